using System.Diagnostics;
using Zolta.Engine;

namespace Zolta.Bench;

/// <summary>Time to make each synthesised sound on first use (the goal: milliseconds per effect, under half a second for the music).</summary>
public sealed class SynthBench : IBench
{
    public string Name => "synthesiser";

    public void Run()
    {
        foreach (var n in SoundBank.Names) SoundBank.Generate(n); // compile every recipe first
        double total = 0, worstEffect = 0;
        string worstName = "";
        foreach (var n in SoundBank.Names)
        {
            var sw = Stopwatch.StartNew();
            var clip = SoundBank.Generate(n);
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            if (clip.Length <= 1.05f && ms > worstEffect) { worstEffect = ms; worstName = n; }
            Console.WriteLine($"  {n,-18} {clip.Length,6:F2} s  {ms,7:F1} ms");
        }
        Console.WriteLine($"  slowest effect: {worstName} {worstEffect:F1} ms");
        Console.WriteLine($"  every sound: {total:F0} ms");
    }
}
