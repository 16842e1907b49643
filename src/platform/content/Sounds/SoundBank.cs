namespace Zolta.Content;

/// <summary>
/// Every sound the game uses, made by the synthesiser the first time it is asked for and kept. Effects are
/// mono at 44.1 kHz, loops and music mono at 22.05 kHz. Safe to call from any thread.
/// </summary>
public static class SoundBank
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>Names of the sounds that loop seamlessly (play them on a looping source).</summary>
    public static readonly IReadOnlyList<string> LoopNames = new[] { "heli_rotor", "wind", "menu_music", "gameplay_ambience" };

    /// <summary>Shot sounds by weapon number, from the weapon table.</summary>
    public static readonly IReadOnlyList<string> WeaponNames = WeaponTable.All.Select(w => w.FireSound).ToArray();

    static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        ["knife"] = () => Fx("knife", () => WeaponSounds.Knife(Synth.EffectRate)),
        ["pistol"] = () => Fx("pistol", () => WeaponSounds.Shot(WeaponSounds.Pistol, Synth.EffectRate)),
        ["uzi"] = () => Fx("uzi", () => WeaponSounds.Shot(WeaponSounds.Uzi, Synth.EffectRate)),
        ["shotgun"] = () => Fx("shotgun", () => WeaponSounds.Shot(WeaponSounds.Shotgun, Synth.EffectRate)),
        ["mp5"] = () => Fx("mp5", () => WeaponSounds.Shot(WeaponSounds.Mp5, Synth.EffectRate)),
        ["ak47"] = () => Fx("ak47", () => WeaponSounds.Shot(WeaponSounds.Ak47, Synth.EffectRate)),
        ["m4"] = () => Fx("m4", () => WeaponSounds.Shot(WeaponSounds.M4, Synth.EffectRate)),
        ["sniper"] = () => Fx("sniper", () => WeaponSounds.Shot(WeaponSounds.Sniper, Synth.EffectRate)),
        ["reload"] = () => Fx("reload", () => WeaponSounds.Reload(Synth.EffectRate)),
        ["empty"] = () => Fx("empty", () => WeaponSounds.Empty(Synth.EffectRate)),
        ["explosion"] = () => Fx("explosion", () => EffectSounds.Explosion(Synth.EffectRate)),
        ["grenade_pin"] = () => Fx("grenade_pin", () => EffectSounds.GrenadePin(Synth.EffectRate)),
        ["bullet_impact"] = () => Fx("bullet_impact", () => EffectSounds.BulletImpact(Synth.EffectRate)),
        ["flesh_hit"] = () => Fx("flesh_hit", () => EffectSounds.FleshHit(Synth.EffectRate)),
        ["hurt"] = () => Fx("hurt", () => VoiceSounds.Hurt(Synth.EffectRate)),
        ["enemy_hurt"] = () => Fx("enemy_hurt", () => VoiceSounds.EnemyHurt(Synth.EffectRate)),
        ["enemy_death"] = () => Fx("enemy_death", () => VoiceSounds.EnemyDeath(Synth.EffectRate)),
        ["alert_1"] = () => Fx("alert_1", () => VoiceSounds.Alert1(Synth.EffectRate)),
        ["alert_2"] = () => Fx("alert_2", () => VoiceSounds.Alert2(Synth.EffectRate)),
        ["alert_3"] = () => Fx("alert_3", () => VoiceSounds.Alert3(Synth.EffectRate)),
        ["alert_4"] = () => Fx("alert_4", () => VoiceSounds.Alert4(Synth.EffectRate)),
        ["footstep"] = () => Fx("footstep", () => EffectSounds.Footstep(Synth.EffectRate)),
        ["pickup"] = () => Fx("pickup", () => EffectSounds.Pickup(Synth.EffectRate)),
        ["click"] = () => Fx("click", () => EffectSounds.Click(Synth.EffectRate)),
        ["bullet_time_in"] = () => Fx("bullet_time_in", () => EffectSounds.BulletTimeIn(Synth.EffectRate)),
        ["bullet_time_out"] = () => Fx("bullet_time_out", () => EffectSounds.BulletTimeOut(Synth.EffectRate)),
        ["parachute_open"] = () => Fx("parachute_open", () => EffectSounds.ParachuteOpen(Synth.EffectRate)),
        ["bite"] = () => Fx("bite", () => EffectSounds.Bite(Synth.EffectRate)),
        ["heli_rotor"] = () => Loop("heli_rotor", () => LoopSounds.HeliRotor(Synth.LoopRate)),
        ["wind"] = () => Loop("wind", () => LoopSounds.Wind(Synth.LoopRate)),
        ["gameplay_ambience"] = () => Loop("gameplay_ambience", () => LoopSounds.GameplayAmbience(Synth.LoopRate)),
        ["menu_music"] = () => Loop("menu_music", () => MusicSounds.MenuMusic(Synth.LoopRate)),
        ["level_complete"] = () => Loop("level_complete", () => MusicSounds.LevelComplete(Synth.LoopRate)),
        ["game_over"] = () => Loop("game_over", () => MusicSounds.GameOver(Synth.LoopRate)),
    };

    // Synthesised on the thread pool from the moment they are asked for; a player of the clip waits only for what is left.
    static AudioClip Fx(string name, Func<float[]> s) => AudioClip.Deferred(name, 1, Synth.EffectRate, s);
    static AudioClip Loop(string name, Func<float[]> s) => AudioClip.Deferred(name, 1, Synth.LoopRate, s);

    /// <summary>Every name <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => Recipes.Keys;

    public static bool Has(string name) => name != null && Recipes.ContainsKey(name);

    /// <summary>The clip with that name, made on first use; null (and a warning) for a name no recipe has.</summary>
    public static AudioClip Get(string name)
    {
        Lazy<AudioClip> entry;
        lock (Gate)
        {
            if (name == null || !Recipes.TryGetValue(name, out var make))
            {
                Log.Warning($"SoundBank has no sound named '{name}'");
                return null;
            }
            if (!Cache.TryGetValue(name, out entry)) Cache[name] = entry = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        // Made outside the lock: a sound asked for now does not wait behind a preload making another one.
        return entry.Value;
    }

    /// <summary>Makes a sound afresh, bypassing the cache (benchmarks and tests of the recipes).</summary>
    public static AudioClip Generate(string name)
    {
        if (name == null || !Recipes.TryGetValue(name, out var make)) return null;
        var clip = make();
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
