using System.Reflection;

namespace Zolta.Bench;

/// <summary>A figure this machine can report. Each bench lives in its own file.</summary>
public interface IBench
{
    string Name { get; }
    /// <summary>Runs and prints its figures as "name: value unit" lines.</summary>
    void Run();
}

/// <summary>A bench that takes the words after its name (<c>bench -- stress 100 200</c>).</summary>
public interface IBenchWithArgs
{
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0].StartsWith("autoplay")) return AutoplayBench.Run(args);
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        var filter = args.Length > 0 ? args[0] : null;
        foreach (var b in benches)
        {
            if (filter != null && !b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            Console.WriteLine($"== {b.Name}");
            try
            {
                if (b is IBenchWithArgs withArgs) withArgs.Run(args.Skip(1).ToArray());
                else b.Run();
            }
            catch (Exception e) { Console.WriteLine($"  failed: {e.Message}"); }
        }
        return 0;
    }
}
