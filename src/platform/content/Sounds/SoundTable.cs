/*
 * Turns the embedded JSON into checked SoundDef objects and renders them to samples. The static
 * initializer reads the resource and hands it to Load, which deserializes it into the private
 * entry classes and passes each entry through Def for checking and copying. A fault in the
 * built-in data therefore surfaces when the static data is first touched, wrapped in a
 * TypeInitializationException. Synthesise later picks the builder by recipe name and relies on
 * those checks instead of repeating them. SoundBank derives its names and recipes from All.
 */
using System.Text.Json;

namespace Zolta.Content;

/// <summary>
/// Every sound of the game, read once from content/sounds.json (built into this assembly). The data names each
/// sound and chooses and parameterises a recipe; the recipes are the synthesiser's builders.
/// </summary>
public static class SoundTable
{
    /// <summary>
    /// Serves both as the manifest resource name and as the prefix of the error messages.
    /// </summary>
    public const string File = "sounds.json";
    /// <summary>
    /// This recipe and the voice one take figures, so they stay out of Builders, and Def and
    /// Synthesise handle them separately.
    /// </summary>
    public const string Gunshot = "gunshot";
    public const string VoiceRecipeName = "voice";

    /// <summary>
    /// Property names match in any letter case and comments are skipped, but a trailing comma still
    /// fails, as the serializer rejects it by default.
    /// </summary>
    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    // Recipes with no figures of their own.
    static readonly Dictionary<string, Func<int, float[]>> Builders = new(StringComparer.Ordinal)
    {
        ["knife"] = WeaponSounds.Knife,
        ["reload"] = WeaponSounds.Reload,
        ["empty"] = WeaponSounds.Empty,
        ["explosion"] = EffectSounds.Explosion,
        ["grenade_pin"] = EffectSounds.GrenadePin,
        ["bullet_impact"] = EffectSounds.BulletImpact,
        ["flesh_hit"] = EffectSounds.FleshHit,
        ["footstep"] = EffectSounds.Footstep,
        ["pickup"] = EffectSounds.Pickup,
        ["click"] = EffectSounds.Click,
        ["bullet_time_in"] = EffectSounds.BulletTimeIn,
        ["bullet_time_out"] = EffectSounds.BulletTimeOut,
        ["parachute_open"] = EffectSounds.ParachuteOpen,
        ["bite"] = EffectSounds.Bite,
        ["heli_rotor"] = LoopSounds.HeliRotor,
        ["wind"] = LoopSounds.Wind,
        ["gameplay_ambience"] = LoopSounds.GameplayAmbience,
        ["menu_music"] = MusicSounds.MenuMusic,
        ["level_complete"] = MusicSounds.LevelComplete,
        ["game_over"] = MusicSounds.GameOver,
    };

    /// <summary>
    /// Keys are case-sensitive, unlike the JSON property names: "Ae" is found, "ae" is not.
    /// </summary>
    static readonly Dictionary<string, Vowel> Vowels = new(StringComparer.Ordinal)
    {
        ["A"] = Vowel.A, ["E"] = Vowel.E, ["I"] = Vowel.I, ["O"] = Vowel.O, ["U"] = Vowel.U, ["Uh"] = Vowel.Uh, ["Ae"] = Vowel.Ae,
    };

    /// <summary>
    /// Static fields are initialized from top to bottom and Load uses Options, Builders and Vowels,
    /// so this field must stay below them; placed higher, it would find the dictionaries still
    /// null.
    /// </summary>
    static readonly SoundDef[] Loaded = Load(ReadEmbedded());

    public static IReadOnlyList<SoundDef> All => Loaded;

    /// <summary>Every recipe a sound may name.</summary>
    public static IEnumerable<string> Recipes => Builders.Keys.Append(Gunshot).Append(VoiceRecipeName);

    public static SoundDef ByName(string name)
    {
        // A scan in file order with case-sensitive comparison; an unknown or null name falls
        // through to null.
        foreach (var s in Loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The samples of that sound, made now.</summary>
    public static float[] Synthesise(SoundDef s) => s.Recipe switch
    {
        Gunshot => WeaponSounds.Shot(s.Gun.Value, s.Rate),
        VoiceRecipeName => VoiceSounds.Voice(s.Voice, s.Rate),
        _ => Builders[s.Recipe](s.Rate),
    };

    static string ReadEmbedded()
    {
        // The lookup returns null for a missing resource, so the failure is raised here with the
        // assembly's name rather than later in the reader.
        using var st = typeof(SoundTable).Assembly.GetManifestResourceStream(File)
            ?? throw new InvalidOperationException($"{File} is not built into {typeof(SoundTable).Assembly.GetName().Name}");
        using var r = new StreamReader(st);
        return r.ReadToEnd();
    }

    /// <summary>Parses and checks a sounds file (tests feed it broken ones). Throws <see cref="FormatException"/> naming the fault.</summary>
    public static SoundDef[] Load(string json)
    {
        FileData data;
        try { data = JsonSerializer.Deserialize<FileData>(json, Options); }
        catch (JsonException e) { throw new FormatException($"{File}: {e.Message}", e); }
        // A document that is just the JSON literal null deserializes to null and is reported here,
        // like a missing or empty list.
        if (data?.Sounds == null || data.Sounds.Length == 0) throw new FormatException($"{File}: no sounds");
        // Names must be unique because SoundBank keys a dictionary by them, which would throw on a
        // repeat. The comparison is ordinal, so "Click" and "click" count as two sounds.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = new SoundDef[data.Sounds.Length];
        for (int i = 0; i < all.Length; i++)
        {
            // A null element in the list is reported by its zero-based index, as there is no name
            // to quote yet.
            var e = data.Sounds[i] ?? throw new FormatException($"{File}: sound {i} is empty");
            if (string.IsNullOrWhiteSpace(e.Name)) throw new FormatException($"{File}: sound {i} has no name");
            if (!seen.Add(e.Name)) throw new FormatException($"{File}: '{e.Name}' is named twice");
            all[i] = Def(e);
        }
        return all;
    }

    /// <summary>
    /// Checks run in order and the first fault ends the load, so one bad sound rejects the whole
    /// file. What gets through satisfies Synthesise: a gunshot has its Gun, a voice has its Voice,
    /// and any other recipe is a key of Builders.
    /// </summary>
    static SoundDef Def(Entry e)
    {
        // It always throws, and the code after each call depends on that: the null checks below go
        // straight on to use the value.
        void Fail(string what) => throw new FormatException($"{File}: '{e.Name}' {what}");
        void Range(string what, float v, float min, float max)
        {
            // Both ends are allowed. Testing for "inside" and negating it also rejects NaN, which
            // would slip past a test for v < min or v > max.
            if (!(v >= min && v <= max)) Fail($"{what} {v} is outside {min}..{max}");
        }
        if (e.Rate != Synth.EffectRate && e.Rate != Synth.LoopRate) Fail($"rate {e.Rate} is neither {Synth.EffectRate} nor {Synth.LoopRate}");
        // The highest frequency a given rate can represent, used as the ceiling for the gunshot's
        // filter figures: a rate of 44100 allows up to 22050 Hz.
        float nyquist = e.Rate / 2f;
        if (e.Recipe == Gunshot)
        {
            var g = e.Gun;
            if (g == null) Fail("is a gunshot with no \"gun\" figures");
            if (e.Voice != null) Fail("is a gunshot with \"voice\" figures");
            Range("length", g.Length, 0.01f, 5f);
            // A figure left out of the JSON reads as 0, which this range accepts, so these levels
            // may be omitted.
            foreach (var (what, v) in new[] { ("crack", g.Crack), ("bodyLevel", g.BodyLevel), ("thumpLevel", g.ThumpLevel),
                         ("tailLevel", g.TailLevel), ("mechanism", g.Mechanism), ("echoLevel", g.EchoLevel) })
                Range(what, v, 0f, 2f);
            // Zero is excluded here, so leaving out any of these times is an error, as it is for
            // the frequencies and the drive below.
            foreach (var (what, v) in new[] { ("crackTau", g.CrackTau), ("bodyTau", g.BodyTau), ("thumpGlide", g.ThumpGlide),
                         ("thumpTau", g.ThumpTau), ("tailTau", g.TailTau) })
                Range(what, v, 0.0001f, 2f);
            foreach (var (what, v) in new[] { ("bodyFrom", g.BodyFrom), ("bodyTo", g.BodyTo), ("tailCutoff", g.TailCutoff) })
                Range(what, v, 20f, nyquist);
            Range("thumpFrom", g.ThumpFrom, 20f, 1000f);
            Range("thumpTo", g.ThumpTo, 20f, 1000f);
            Range("drive", g.Drive, 0.1f, 10f);
            // The upper bound is the sound's own length, which has already been checked: with a
            // length of 0.8, a delay of 0.9 is refused.
            Range("echoDelay", g.EchoDelay, 0f, g.Length);
            // Gun takes its figures by position, nineteen floats in a row before the seed, so two
            // swapped arguments would still compile and only change the sound.
            return new SoundDef
            {
                Name = e.Name, Recipe = e.Recipe, Rate = e.Rate, Loops = e.Loops,
                Gun = new WeaponSounds.Gun(g.Length, g.Crack, g.CrackTau, g.BodyFrom, g.BodyTo, g.BodyTau, g.BodyLevel,
                    g.ThumpFrom, g.ThumpTo, g.ThumpGlide, g.ThumpTau, g.ThumpLevel, g.TailCutoff, g.TailTau, g.TailLevel,
                    g.Mechanism, g.Drive, g.EchoDelay, g.EchoLevel, g.Seed),
            };
        }
        if (e.Recipe == VoiceRecipeName)
        {
            var v = e.Voice;
            if (v == null) Fail("is a voice with no \"voice\" figures");
            if (e.Gun != null) Fail("is a voice with \"gun\" figures");
            Range("length", v.Length, 0.01f, 5f);
            Range("growl", v.Growl, 0f, 1f);
            Range("drive", v.Drive, 0.1f, 10f);
            Range("reverb", v.Reverb, 0f, 1f);
            if (v.Contour == null || v.Contour.Length < 2) Fail("needs a contour of at least two points");
            var contour = new VoicePoint[v.Contour.Length];
            for (int i = 0; i < contour.Length; i++)
            {
                var p = v.Contour[i] ?? throw new FormatException($"{File}: '{e.Name}' contour point {i} is empty");
                // Each point's time must lie between the previous point's and the voice's length,
                // so the contour never runs backwards. With a length of 0.5, times 0, 0.2, 0.2,
                // 0.5 pass, while 0.1 after 0.2 fails.
                Range($"contour point {i} time", p.Time, i == 0 ? 0f : v.Contour[i - 1].Time, v.Length);
                if (p.Vowel == null || !Vowels.TryGetValue(p.Vowel, out var vowel)) Fail($"contour point {i} has an unknown vowel '{p.Vowel}'");
                Range($"contour point {i} pitch", p.Pitch, 40f, 800f);
                Range($"contour point {i} loudness", p.Loudness, 0f, 1f);
                Range($"contour point {i} breath", p.Breath, 0f, 1f);
                contour[i] = new VoicePoint(p.Time, vowel, p.Pitch, p.Loudness, p.Breath);
            }
            return new SoundDef
            {
                Name = e.Name, Recipe = e.Recipe, Rate = e.Rate, Loops = e.Loops,
                Voice = new VoiceRecipe(v.Length, contour, v.Growl, v.Drive, v.Seed, v.Reverb),
            };
        }
        if (e.Recipe == null || !Builders.ContainsKey(e.Recipe)) Fail($"names no known recipe ('{e.Recipe}')");
        // Figures on a recipe that would ignore them are refused, so a wrong recipe name does not
        // go unnoticed.
        if (e.Gun != null || e.Voice != null) Fail($"gives figures to '{e.Recipe}', which takes none");
        return new SoundDef { Name = e.Name, Recipe = e.Recipe, Rate = e.Rate, Loops = e.Loops };
    }

    sealed class FileData
    {
        public Entry[] Sounds { get; set; }
    }

    /// <summary>
    /// Mirrors one JSON object before any check. Gun and Voice stay null when absent, which is how
    /// Def tells which figures were given.
    /// </summary>
    sealed class Entry
    {
        public string Name { get; set; }
        public string Recipe { get; set; }
        /// <summary>
        /// A sound that states no rate gets the effect rate; a loop meant for the lower one has to
        /// say so.
        /// </summary>
        public int Rate { get; set; } = Synth.EffectRate;
        public bool Loops { get; set; }
        public GunEntry Gun { get; set; }
        public VoiceEntry Voice { get; set; }
    }

    sealed class GunEntry
    {
        public float Length { get; set; }
        public float Crack { get; set; }
        public float CrackTau { get; set; }
        public float BodyFrom { get; set; }
        public float BodyTo { get; set; }
        public float BodyTau { get; set; }
        public float BodyLevel { get; set; }
        public float ThumpFrom { get; set; }
        public float ThumpTo { get; set; }
        public float ThumpGlide { get; set; }
        public float ThumpTau { get; set; }
        public float ThumpLevel { get; set; }
        public float TailCutoff { get; set; }
        public float TailTau { get; set; }
        public float TailLevel { get; set; }
        public float Mechanism { get; set; }
        public float Drive { get; set; }
        public float EchoDelay { get; set; }
        public float EchoLevel { get; set; }
        public uint Seed { get; set; }
    }

    sealed class VoiceEntry
    {
        public float Length { get; set; }
        public float Growl { get; set; }
        public float Drive { get; set; }
        public uint Seed { get; set; }
        public float Reverb { get; set; }
        public PointEntry[] Contour { get; set; }
    }

    sealed class PointEntry
    {
        public float Time { get; set; }
        public string Vowel { get; set; }
        public float Pitch { get; set; }
        public float Loudness { get; set; }
        /// <summary>
        /// Unlike the other figures, an omitted breath reads as 0.1 rather than 0.
        /// </summary>
        public float Breath { get; set; } = 0.1f;
    }
}
