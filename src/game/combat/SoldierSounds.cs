using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The clips a soldier plays: its gun's shot and the alert shouts.</summary>
public static class SoldierSounds
{
    /// <summary>Shot sound name per weapon number.</summary>
    public static readonly IReadOnlyList<string> ShotNames = SoundBank.WeaponNames;
    public static readonly string[] AlertNames = { "alert_1", "alert_2", "alert_3", "alert_4" };

    /// <summary>The shot of the soldier's gun; an unknown gun sounds like the AK47.</summary>
    public static string ShotName(int weapon) => (WeaponTable.ByNumber(weapon) ?? WeaponTable.Ak47).FireSound;

    static readonly RuntimeLocal<Func<string, AudioClip>> _lookup = new(() => SoundBank.Get);

    /// <summary>The current runtime's clip lookup by name (the synthesised sound bank); tests may swap it.</summary>
    public static Func<string, AudioClip> Lookup
    {
        get => _lookup.Value;
        set => _lookup.Value = value;
    }

    public static void Dress(TerroristAI ai, int weapon)
    {
        var get = Lookup;
        if (get == null) return;
        ai.FireSound = get(ShotName(weapon));
        var alerts = new List<AudioClip>();
        foreach (var n in AlertNames)
        {
            var c = get(n);
            if (c != null) alerts.Add(c);
        }
        ai.AlertDialogues = alerts.ToArray();
    }
}
