using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Zolta.Engine;

namespace Zolta.Tests.Content;

/// <summary>The engine assembly knows mechanisms only: no soldier, weapon, helicopter or game sound is named in it.</summary>
[Collection(nameof(EngineIsGameAgnosticTests))]
public class EngineIsGameAgnosticTests
{
    // Words of the game's content, singular (a trailing "s" is allowed).
    static readonly string[] ContentWords =
    {
        "soldier", "terrorist", "npc", "enemy", "weapon", "gun", "rifle", "pistol", "shotgun", "sniper", "knife", "uzi",
        "smg", "grenade", "helicopter", "heli", "rotor", "parachute",
    };

    static Regex Words() => new(@"(?<![a-z])(" + string.Join("|", ContentWords
        .Concat(WeaponTable.All.SelectMany(w => new[] { w.Id, w.Model, w.FireSound }).Select(Regex.Escape))
        .Distinct()) + @")s?(?![a-z])", RegexOptions.IgnoreCase);

    // The bank's own sound names (generic ones such as "click" or "empty" are ordinary words and left out).
    static HashSet<string> SoundNames() =>
        SoundBank.Names.Where(n => n.Contains('_') || n.Any(char.IsDigit)).ToHashSet(StringComparer.OrdinalIgnoreCase);

    /// <summary>Splits camel case so "HeliRotor" reads as "heli rotor" and "AK47Shot" as "ak47 shot".</summary>
    static string Spaced(string name) => Regex.Replace(name, @"(?<=[a-z0-9])(?=[A-Z])|(?<=[A-Z])(?=[A-Z][a-z]{2})|_", " ");

    [Fact]
    public void No_type_member_string_or_resource_of_the_engine_names_game_content()
    {
        var engine = typeof(Runtime).Assembly;
        var words = Words();
        var sounds = SoundNames();
        var found = new List<string>();
        void Check(string what, string text)
        {
            var m = words.Match(Spaced(text));
            if (m.Success) found.Add($"{what}: \"{text}\" ({m.Value})");
            else if (sounds.Contains(text)) found.Add($"{what}: \"{text}\" (a game sound)");
        }

        foreach (var r in engine.GetManifestResourceNames()) Check("resource", r);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in engine.GetTypes())
        {
            if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            Check("type", t.FullName);
            foreach (var m in t.GetMembers(all))
            {
                if (m.Name.Contains('<')) continue;
                Check($"member {t.Name}", m.Name);
                if (m is MethodBase mb) foreach (var s in Strings(mb)) Check($"string in {t.Name}.{mb.Name}", s);
            }
        }
        Assert.True(found.Count == 0, "the engine names game content:\n" + string.Join("\n", found.Distinct()));
    }

    /// <summary>The string literals a method's body loads.</summary>
    static IEnumerable<string> Strings(MethodBase method)
    {
        byte[] il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { yield break; }
        if (il == null) yield break;
        for (int i = 0; i < il.Length; i++)
        {
            if (il[i] != OpCodes.Ldstr.Value || i + 4 >= il.Length) continue;
            int token = BitConverter.ToInt32(il, i + 1);
            string s = null;
            try { s = method.Module.ResolveString(token); }
            catch (ArgumentException) { }
            if (s != null) { i += 4; yield return s; }
        }
    }
}
