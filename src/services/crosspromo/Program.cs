/*
 * Runs an admin command when the first argument names one, and otherwise builds the service and
 * runs it until it stops; a catalogue or database failure becomes one line on standard error and
 * exit code 2.
 */
namespace Zolta.CrossPromo;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && AdminCommands.IsCommand(args[0])) return AdminCommands.Run(args, Console.Out, Console.Error);
        try
        {
            using var app = CrossPromoServer.Build(args);
            app.Run();
            return 0;
        }
        catch (CatalogueException e)
        {
            Console.Error.WriteLine($"crosspromo: {e.Message}");
            return 2;
        }
        catch (System.Data.Common.DbException e)
        {
            Console.Error.WriteLine($"crosspromo: the catalogue database could not be opened: {e.Message}");
            return 2;
        }
    }
}
