using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Zolta.Tests.Content;

/// <summary>Every sound the bank makes, against prints of its samples.</summary>
public class SoundTableTests
{
    // Rate, sample count and SHA-256 of the samples of every sound as the hand-written recipes made them before
    // the table existed (sound-prints.txt): the data must make the very same samples.
    static readonly Dictionary<string, string> Prints = File.ReadAllLines(Path.Combine(SourceTree.Root, "tests", "Content", "sound-prints.txt"))
        .Where(l => l.Length > 0).ToDictionary(l => l[..l.IndexOf(' ')], l => l[(l.IndexOf(' ') + 1)..], StringComparer.Ordinal);

    public static TheoryData<string> PrintedNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in Prints.Keys) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(PrintedNames))]
    public void Each_sound_comes_out_sample_for_sample_as_before(string name)
    {
        var clip = SoundBank.Generate(name);
        Assert.NotNull(clip);
        var hash = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(clip.Samples.AsSpan())));
        Assert.Equal(Prints[name], $"{clip.SampleRate} {clip.Samples.Length} {hash}");
    }
}
