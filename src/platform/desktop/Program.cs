namespace Zolta.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Zolta Commando: the desktop host is being built.");
        return 0;
    }
}
