using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// How hard the first level's soldiers hit, measured in play in the real gameplay scene: the health a
/// standing player loses per second in the open in front of one alerted guard, what he loses in a minute
/// behind the crates, and the longest run the alerted walker makes between two stops. The bench places the
/// player and alerts the guard itself (it measures the soldiers, not a way to play). ZOLTA_BENCH_CONTENT
/// points it at another content folder, to compare a change with what was there before.
/// </summary>
public sealed class FairnessBench : IBench
{
    public string Name => "fairness";

    public void Run()
    {
        var other = Environment.GetEnvironmentVariable("ZOLTA_BENCH_CONTENT");
        if (!string.IsNullOrEmpty(other)) GameContent.Root = other;
        Console.WriteLine($"  content: {GameContent.Root}");
        float open = Exposure(new Vector3(-6f, 0f, 38f), 20f);
        Console.WriteLine($"  level 1, in the open 20 m in front of the alerted guard: {open / 20f:F1} health a second (20 s)");
        float crate = Exposure(new Vector3(-9f, 0f, 31.7f), 60f);
        Console.WriteLine($"  level 1, standing behind the crates, the guard alerted: {crate:F0} health lost in 60 s");
        var walker = LevelLayouts.Load(0).Soldiers.First(s => s.StartBehave == StartBehave.WALKER);
        float longest = 0f;
        var w = walker.Waypoints;
        for (int i = 0; i < w.Length; i++) longest = MathF.Max(longest, Vector3.Distance(w[i], w[(i + 1) % w.Length]));
        Console.WriteLine($"  level 1, the walker's longest run between stops: {longest:F0} m");
        for (int i = 0; i < LevelLayouts.Count; i++)
        {
            var s = LevelLayouts.Load(i).Soldiers;
            float dps = s.Max(x => x.PlayerDamageApply / MathF.Max(x.FireRate, 0.02f));
            if (i == 0 || i == LevelLayouts.Count - 1)
                Console.WriteLine($"  level {i + 1}: the hardest-hitting soldier costs {dps:F1} health a second in the open");
        }
    }

    /// <summary>Health lost over the given game seconds, standing at a spot with the level 1 guard alerted.</summary>
    static float Exposure(Vector3 spot, float seconds)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt(PrefKeys.SelectedLevel, 0);
        GameEntry.Register();
        using var h = new HeadlessRunner(1f / 60f, 7);
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        SceneObject.FindFirst<GameplayController>()._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        var player = SceneObject.FindFirst<FpsPlayer>();
        player.Mover.Warp(spot);
        h.Frames(2);
        var guard = SceneObject.FindAll<TerroristAI>().OrderBy(a => Vector3.Distance(a.Transform.Position, new Vector3(-6f, 0f, 18f))).First();
        guard.setAlert();
        float before = GameManager.instance.playerHealth;
        h.RunGameSeconds(seconds);
        return before - GameManager.instance.playerHealth;
    }
}
