namespace Zolta.Content;

/// <summary>
/// Every sound the game uses (<see cref="SoundTable"/>), made by the synthesiser the first time it is asked for and
/// kept. Effects are mono at 44.1 kHz, loops and music mono at 22.05 kHz. Safe to call from any thread.
/// </summary>
public static class SoundBank
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>Names of the sounds that loop seamlessly (play them on a looping source).</summary>
    public static readonly IReadOnlyList<string> LoopNames = SoundTable.All.Where(s => s.Loops).Select(s => s.Name).ToArray();

    /// <summary>Shot sounds by weapon number, from the weapon table.</summary>
    public static readonly IReadOnlyList<string> WeaponNames = WeaponTable.All.Select(w => w.FireSound).ToArray();

    static readonly Dictionary<string, SoundDef> Recipes = SoundTable.All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    // Synthesised on the thread pool from the moment they are asked for; a player of the clip waits only for what is left.
    static AudioClip Make(SoundDef s) => AudioClip.Deferred(s.Name, 1, s.Rate, () => SoundTable.Synthesise(s));

    /// <summary>Every name <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => Recipes.Keys;

    public static bool Has(string name) => name != null && Recipes.ContainsKey(name);

    /// <summary>The clip with that name, made on first use; null (and a warning) for a name no recipe has.</summary>
    public static AudioClip Get(string name)
    {
        Lazy<AudioClip> entry;
        lock (Gate)
        {
            if (name == null || !Recipes.TryGetValue(name, out var def))
            {
                Log.Warning($"SoundBank has no sound named '{name}'");
                return null;
            }
            if (!Cache.TryGetValue(name, out entry)) Cache[name] = entry = new Lazy<AudioClip>(() => Make(def), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        // Made outside the lock: a sound asked for now does not wait behind a preload making another one.
        return entry.Value;
    }

    /// <summary>Makes a sound afresh, bypassing the cache (benchmarks and tests of the recipes).</summary>
    public static AudioClip Generate(string name)
    {
        if (name == null || !Recipes.TryGetValue(name, out var def)) return null;
        var clip = Make(def);
        _ = clip.Samples;
        return clip;
    }

    /// <summary>Makes every sound now (a loading screen can call this so the first shot does not stall).</summary>
    public static void Preload()
    {
        var clips = Recipes.Keys.Select(Get).ToList();
        foreach (var c in clips) _ = c?.Samples;
    }
}
