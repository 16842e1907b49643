using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Bench;

/// <summary>
/// The real gameplay scene in steady play on a few levels (the first, a sniper level, the one with the most
/// soldiers): once looking on while the soldiers patrol, once with every soldier alerted and the player
/// sweeping and firing without pause, so effects, decals, tracers, sounds and the AI all run.
/// Figures per level and case: mean and 99th-percentile frame cost, bytes allocated per frame, GC counts.
/// </summary>
public sealed class GameplayFrameBench : IBench
{
    public string Name => "gameplay frame";

    const int SettleFrames = 300, MeasuredFrames = 600;

    public void Run()
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        var mission = MissionTable.Load()[0];
        LevelLayouts.LoadAll();

        int sniper = -1, busiest = 0, most = -1;
        for (int i = 0; i < LevelLayouts.Count; i++)
        {
            if (sniper < 0 && i < mission.Levels.Length && mission.Levels[i].isSniperLevel) sniper = i;
            int n = LevelLayouts.Load(i).Soldiers.Count;
            if (n > most) { most = n; busiest = i; }
        }

        var levels = new List<int> { 0 };
        if (sniper > 0) levels.Add(sniper);
        if (!levels.Contains(busiest)) levels.Add(busiest);

        // One warm pass so the first level's figures do not carry the JIT.
        RunLevel(0, report: false);
        foreach (var level in levels) RunLevel(level, report: true);
        Prefs.Close();
    }

    static void RunLevel(int level, bool report)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", level);
        using var h = new HeadlessRunner(1f / 60f);
        // The headless recorder remembers every sound; the desktop output does not, so neither does the bench.
        h.Runtime.GetSystem<AudioSystem>().Backend = new SilentAudio();
        // The host makes its render and effect systems before the first scene; so does the bench.
        h.Runtime.GetSystem<RenderWorld>();
        h.Runtime.GetSystem<EffectsSystem>();
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();

        var controller = SceneObject.FindFirst<GameplayController>();
        var objective = controller._levelObjectivePanel.IsAlive() ? controller._levelObjectivePanel.GetComponent<LevelObjective>() : null;
        objective?.CloseBtn.OnClick.Invoke();
        var input = SceneObject.FindFirst<InputControl>();
        input.GetComponent<FpsPlayer>().invulnerable = true;
        var pad = SceneObject.FindFirst<DragHandeler>().touchPad;
        var weapons = SceneObject.FindFirst<PlayerWeapons>();

        h.RunRealSeconds(5f);
        var calm = Measure(h, input, pad, weapons, fire: false);

        foreach (var s in SceneObject.FindAll<TerroristAI>()) s.setAlert();
        Drive(h, input, pad, weapons, SettleFrames, fire: true);
        var busy = Measure(h, input, pad, weapons, fire: true);

        if (!report) return;
        int soldiers = SceneObject.FindAll<TerroristAI>().Length;
        Console.WriteLine($"  level {level + 1} ({soldiers} soldiers left), {MeasuredFrames} frames of 1/60 s");
        Print("looking on", calm);
        Print("all alerted, firing", busy);
    }

    readonly record struct Figures(double MeanUs, double P99Us, double MaxUs, double BytesPerFrame, int Gen0, int Gen1, int Gen2, int Shots);

    static void Print(string what, Figures f) =>
        Console.WriteLine($"    {what,-20} mean {f.MeanUs,7:F0} µs  p99 {f.P99Us,7:F0} µs  max {f.MaxUs,7:F0} µs  {f.BytesPerFrame,8:F0} B/frame  GC {f.Gen0}/{f.Gen1}/{f.Gen2}  {f.Shots} shots");

    static Figures Measure(HeadlessRunner h, InputControl input, TouchPad pad, PlayerWeapons weapons, bool fire)
    {
        var costs = new double[MeasuredFrames];
        var ui = UISystem.For(h.Runtime);
        ui.CollectDrawList(DrawList);
        int ammo0 = Ammo(weapons);
        int shots = 0;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            Steer(input, pad, weapons, i, fire);
            sw.Restart();
            h.Frame();
            // The host collects the HUD's draw list every frame it draws.
            ui.CollectDrawList(DrawList);
            sw.Stop();
            costs[i] = sw.Elapsed.TotalMicroseconds;
            int ammo = Ammo(weapons);
            if (ammo < ammo0) shots += ammo0 - ammo;
            ammo0 = ammo;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        var figures = new Figures(costs.Average(), Percentile(costs, 0.99), costs.Max(), (double)alloc / MeasuredFrames,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, shots);
        input.Fire_UI(false);
        return figures;
    }

    static void Drive(HeadlessRunner h, InputControl input, TouchPad pad, PlayerWeapons weapons, int frames, bool fire)
    {
        for (int i = 0; i < frames; i++)
        {
            Steer(input, pad, weapons, i, fire);
            h.Frame();
        }
        input.Fire_UI(false);
    }

    static void Steer(InputControl input, TouchPad pad, PlayerWeapons weapons, int i, bool fire)
    {
        if (!fire) return;
        // A slow sweep left and right; the trigger is held, released briefly so semi-automatic guns fire too.
        pad.AddExternalDelta(new Vector2(MathF.Sin(i / 40f) * 2f, 0f));
        input.Fire_UI(i % 6 != 5);
        var gun = weapons.CurrentWeaponBehavior;
        if (gun != null && gun.ammo < 10) { gun.maxAmmo = int.MaxValue; gun.ammo = 1_000_000; }
    }

    static readonly List<UIDrawItem> DrawList = new();

    static int Ammo(PlayerWeapons weapons) => weapons.CurrentWeaponBehavior is { } gun ? gun.ammo + gun.bulletsLeft : 0;

    static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
