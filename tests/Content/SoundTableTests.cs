/*
 * Holds the sound table to three things: the samples it generates, the names the game asks for,
 * and the refusal of broken data. Stored prints give one generated test per sound and also fix the
 * full set of names. A regex scan of the source collects the sound names written in code, and
 * names that come from tables are added to them. The loader tests feed small JSON texts to
 * SoundTable.Load and look for the fault in the message of its FormatException.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Zolta.Game;

namespace Zolta.Tests.Content;

/// <summary>Checks over content/sounds.json, the one sound table.</summary>
public class SoundTableTests
{
    // Rate, sample count and SHA-256 of the samples of every sound as the hand-written recipes made them before
    // the table existed (sound-prints.txt): the data must make the very same samples.
    static readonly Dictionary<string, string> Prints = File.ReadAllLines(Path.Combine(SourceTree.Root, "tests", "Content", "sound-prints.txt"))
        .Where(l => l.Length > 0).ToDictionary(l => l[..l.IndexOf(' ')], l => l[(l.IndexOf(' ') + 1)..], StringComparer.Ordinal);

    /// <summary>
    /// Makes one case per printed sound, so a failure names the sound. A sound in the table without
    /// a print gets no case here; the comparison of names below catches it.
    /// </summary>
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
        // Hashes the raw bytes of the samples, so the smallest change in a single sample gives
        // another hash. The text compared must keep the file's form: rate, count and upper-case
        // hex, parted by single spaces.
        var hash = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(clip.Samples.AsSpan())));
        Assert.Equal(Prints[name], $"{clip.SampleRate} {clip.Samples.Length} {hash}");
    }

    [Fact]
    public void The_table_holds_exactly_the_sounds_printed_and_names_each_once()
    {
        var names = SoundTable.All.Select(s => s.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        // Both sides are sorted, so the order in the table is free, but a name missing or added on
        // either side fails. The loop names further down are compared in their given order.
        Assert.Equal(Prints.Keys.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        Assert.All(SoundTable.All, s => Assert.Contains(s.Recipe, SoundTable.Recipes));
        Assert.Equal(new[] { "heli_rotor", "wind", "gameplay_ambience", "menu_music" }, SoundBank.LoopNames);
    }

    // Sound names written in the game's code: arguments of the bank and the kit's player, and sound fields' defaults.
    static readonly Regex Asked = new(@"(?:SoundBank\.\w+|KitSounds\.\w+)\([^;]*|\w*[Ss]ound\w*\s*=\s*""[a-z0-9_]+""|AlertNames\s*=\s*\{[^}]*\}");
    /// <summary>
    /// Applied only inside the text that Asked has matched. It takes quoted names that start with a
    /// lower-case letter and hold only lower-case letters, digits and underscores, so strings with
    /// spaces or capitals are passed over.
    /// </summary>
    static readonly Regex Literal = new(@"""([a-z][a-z0-9_]*)""");

    [Fact]
    public void Every_sound_the_game_asks_for_is_in_the_table()
    {
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in SourceTree.CSharpFiles("src"))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}Sounds{Path.DirectorySeparatorChar}")) continue; // the bank itself
            // Two passes are needed because one call can hold several names: Asked takes a call up
            // to its semicolon, so both branches of a conditional argument are inside, and Literal
            // then picks out each name.
            foreach (Match m in Asked.Matches(File.ReadAllText(file)))
                foreach (Match l in Literal.Matches(m.Value)) asked.Add(l.Groups[1].Value);
        }
        // These names reach the bank through data and not through literals in a call, so the scan
        // can't be relied on to find them.
        foreach (var w in WeaponTable.All.Append(WeaponTable.Grenade)) asked.Add(w.FireSound);
        foreach (var n in SoldierSounds.AlertNames) asked.Add(n);
        Assert.Contains("bullet_time_out", asked); // the scan sees names passed through a condition
        Assert.Contains("menu_music", asked);
        // Comparing with an empty array makes a failure show the missing names.
        Assert.Equal(Array.Empty<string>(), asked.Where(n => !SoundBank.Has(n)).ToArray());
    }

    /// <summary>
    /// A complete set of gunshot figures that loads as it stands. The range cases swap pieces of
    /// this text, so its spacing and numbers must stay in step with their "good" strings.
    /// </summary>
    const string Gun = @"""gun"": { ""length"": 0.5, ""crack"": 1, ""crackTau"": 0.004, ""bodyFrom"": 9000, ""bodyTo"": 800, ""bodyTau"": 0.03,
        ""bodyLevel"": 0.9, ""thumpFrom"": 185, ""thumpTo"": 60, ""thumpGlide"": 0.013, ""thumpTau"": 0.09, ""thumpLevel"": 0.8,
        ""tailCutoff"": 1100, ""tailTau"": 0.2, ""tailLevel"": 0.3, ""mechanism"": 0.3, ""drive"": 2.6, ""echoDelay"": 0, ""echoLevel"": 0, ""seed"": 15 }";
    /// <summary>
    /// Two contour points at 0 and 0.3 within a length of 0.4; the cases below break one figure at
    /// a time.
    /// </summary>
    const string Voice = @"""voice"": { ""length"": 0.4, ""growl"": 0.3, ""drive"": 1.2, ""seed"": 61,
        ""contour"": [ { ""time"": 0, ""vowel"": ""Uh"", ""pitch"": 150, ""loudness"": 0 }, { ""time"": 0.3, ""vowel"": ""O"", ""pitch"": 100, ""loudness"": 0 } ] }";

    static string File1(string entry) => $@"{{ ""sounds"": [ {entry} ] }}";

    /// <summary>
    /// The faults run from the whole file down to one entry: no sounds, a repeated or missing name,
    /// an unknown recipe, a bad rate, figures missing or given to a recipe that takes none. The
    /// last text breaks off midway, and even that must surface as a FormatException.
    /// </summary>
    [Theory]
    [InlineData(@"{ ""sounds"": [] }", "no sounds")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"", ""recipe"": ""click"" }, { ""name"": ""a"", ""recipe"": ""knife"" } ] }", "'a' is named twice")]
    [InlineData(@"{ ""sounds"": [ { ""recipe"": ""click"" } ] }", "sound 0 has no name")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"", ""recipe"": ""kazoo"" } ] }", "no known recipe ('kazoo')")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"" } ] }", "no known recipe")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"", ""recipe"": ""click"", ""rate"": 48000 } ] }", "rate 48000")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"", ""recipe"": ""gunshot"" } ] }", "no \"gun\" figures")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"", ""recipe"": ""voice"" } ] }", "no \"voice\" figures")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"", ""recipe"": ""click"", ""voice"": {} } ] }", "takes none")]
    [InlineData(@"{ ""sounds"": [ { ""name"": ""a"" ", "JSON")]
    public void A_broken_sounds_file_is_refused_naming_the_fault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => SoundTable.Load(json));
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// An echo delay of 0.6 is longer than the sound's 0.5. The closing quote in "crack" keeps the
    /// swap away from "crackTau".
    /// </summary>
    [Theory]
    [InlineData(@"""length"": 0.5", @"""length"": 0", "length 0")]
    [InlineData(@"""bodyFrom"": 9000", @"""bodyFrom"": 30000", "bodyFrom 30000")]
    [InlineData(@"""thumpTau"": 0.09", @"""thumpTau"": -1", "thumpTau -1")]
    [InlineData(@"""drive"": 2.6", @"""drive"": 0", "drive 0")]
    [InlineData(@"""echoDelay"": 0,", @"""echoDelay"": 0.6,", "echoDelay 0.6")]
    [InlineData(@"""crack"": 1,", @"""crack"": 5,", "crack 5")]
    public void A_gunshot_figure_out_of_range_is_refused(string good, string bad, string fault)
    {
        var json = File1($@"{{ ""name"": ""g"", ""recipe"": ""gunshot"", {Gun} }}");
        // The untouched text must load first, so that the exception below can only come from the
        // swapped figure.
        Assert.Single(SoundTable.Load(json));
        var e = Assert.Throws<FormatException>(() => SoundTable.Load(json.Replace(good, bad)));
        Assert.Contains($"'g' {fault}", e.Message);
    }

    /// <summary>
    /// Points are counted from 0. The loudness pattern includes the opening of the next point, so
    /// only the first one changes, and the last case cuts out the second point to leave just one.
    /// </summary>
    [Theory]
    [InlineData(@"""growl"": 0.3", @"""growl"": 2", "growl 2")]
    [InlineData(@"""vowel"": ""O""", @"""vowel"": ""Y""", "unknown vowel 'Y'")]
    [InlineData(@"""time"": 0.3", @"""time"": 0.9", "contour point 1 time 0.9")]
    [InlineData(@"""pitch"": 150", @"""pitch"": 5000", "contour point 0 pitch 5000")]
    [InlineData(@"""loudness"": 0 }, {", @"""loudness"": 1.5 }, {", "contour point 0 loudness 1.5")]
    [InlineData(@", { ""time"": 0.3, ""vowel"": ""O"", ""pitch"": 100, ""loudness"": 0 }", "", "at least two points")]
    public void A_voice_figure_out_of_range_is_refused(string good, string bad, string fault)
    {
        var json = File1($@"{{ ""name"": ""v"", ""recipe"": ""voice"", {Voice} }}");
        Assert.Single(SoundTable.Load(json));
        // Without this, a pattern that no longer occurs would leave the text unchanged and the
        // failure would point at the loader.
        Assert.Contains(good, json);
        var e = Assert.Throws<FormatException>(() => SoundTable.Load(json.Replace(good, bad)));
        Assert.Contains(fault, e.Message);
    }
}
