using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Bench;

/// <summary>
/// The gameplay scene on level 1 in steady play: first looking on while the soldiers patrol (HUD,
/// input bridge, loadout and referee live), then turning through the look pad and firing through the
/// fire button's operation at what is in front. Cost per frame and bytes allocated per frame.
/// </summary>
public sealed class GameplaySceneBench : IBench
{
    public string Name => "gameplay scene frame";

    public void Run()
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", 0);
        GameEntry.Register();
        using var h = new HeadlessRunner(1f / 60f);
        var build = Stopwatch.StartNew();
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        build.Stop();
        Console.WriteLine($"  scene load with the first frame: {build.Elapsed.TotalMilliseconds:F0} ms");

        var controller = SceneObject.FindFirst<GameplayController>();
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        var input = SceneObject.FindFirst<InputControl>();
        var player = input.GetComponent<FpsPlayer>();
        player.invulnerable = true;
        var pad = SceneObject.FindFirst<DragHandeler>().touchPad;
        var pistol = SceneObject.FindFirst<PlayerWeapons>().CurrentWeaponBehavior;
        pistol.maxAmmo = int.MaxValue;
        pistol.ammo = 1_000_000;

        // Warm up: the loadout's grants, first sounds, pools and the HUD's first texts.
        Drive(h, input, pad, 600, fire: false);
        Measure("looking on", h, input, pad, 1800, fire: false);
        Drive(h, input, pad, 300, fire: true);
        Measure("turning and firing", h, input, pad, 1800, fire: true);
    }

    static void Measure(string what, HeadlessRunner h, InputControl input, TouchPad pad, int frames, bool fire)
    {
        var sw = Stopwatch.StartNew();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        Drive(h, input, pad, frames, fire);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        sw.Stop();
        Console.WriteLine($"  {what}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {(double)alloc / frames:F1} bytes allocated per frame");
    }

    static void Drive(HeadlessRunner h, InputControl input, TouchPad pad, int frames, bool fire)
    {
        for (int i = 0; i < frames; i++)
        {
            if (fire)
            {
                // A slow sweep left and right, tapping the trigger of the semi-automatic pistol.
                pad.AddExternalDelta(new Vector2(MathF.Sin(i / 40f) * 2f, 0f));
                input.Fire_UI(i % 8 < 4);
            }
            h.Frame();
        }
        input.Fire_UI(false);
    }
}
