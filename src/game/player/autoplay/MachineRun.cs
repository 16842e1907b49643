using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>One machine play of a level: the outcome and what the referee counted along the way.</summary>
public sealed record MachineResult(int Level, string Name, bool Won, float Seconds, int Shots, int Hits, int HeadShots,
    float HealthLeft, int TargetsLeft)
{
    public string Row(int deaths) =>
        $"{Level,3}  {Name,-16} {(Won ? "won" : "lost"),-5} {Seconds,7:F1} {Shots,6} {Hits,5} {HeadShots,5} {HealthLeft,7:F0} {deaths,6}";

    public const string Header = "  #  level            result    secs  shots  hits heads  health deaths";
}

/// <summary>
/// Plays one level of the real gameplay scene headless with a <see cref="MachinePlayer"/>. The save holds
/// what a player reaching that level would have: the levels before it won, and the guns their rewards
/// bought in the order a player would want them. Counting (shots, hits, head shots) watches the guns
/// and the soldiers from outside; the player itself sees none of it.
/// </summary>
public static class MachineRun
{
    // What the rewards of the levels before buy, in this order, while the cash lasts.
    static readonly (string key, int price)[] Purchases =
    {
        (PrefKeys.MP5, 1500), (PrefKeys.Grenades, 1000), (PrefKeys.AK47, 2500), (PrefKeys.M4Rifle, 3500),
    };

    public static MachineResult Play(int levelIndex, int seed, float maxGameSeconds = 300f)
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        var mission = MissionTable.Load()[0];
        Prefs.SetInt(PrefKeys.SelectedLevel, levelIndex);
        Prefs.SetInt(PrefKeys.TotalLevels, levelIndex + 1);
        int cash = 0;
        for (int i = 0; i < levelIndex; i++) cash += mission.Levels[i].reward;
        foreach (var (key, price) in Purchases)
        {
            if (cash < price) break;
            Prefs.SetInt(key, 1);
            cash -= price;
        }
        Prefs.SetInt(PrefKeys.TotalCash, cash);

        using var h = new HeadlessRunner(1f / 60f, seed);
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        // The briefing's close button, as a tap would press it.
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        bool sniper = mission.Levels[levelIndex].isSniperLevel;
        var bot = new MachinePlayer(sniper, seed);
        var weapons = SceneObject.FindFirst<PlayerWeapons>();
        var manager = GameManager.instance;
        var tally = new Tally(weapons);

        float seconds = 0f;
        int frames = (int)(maxGameSeconds * 60f);
        bool won = false, lost = false;
        float lastHealth = 100f;
        bool trace = Environment.GetEnvironmentVariable("ZOLTA_AUTOPLAY_TRACE") == "1";
        for (int f = 0; f < frames && !won && !lost; f++)
        {
            bot.Think(h.FrameTime * MathF.Max(Time.TimeScale, 0f));
            h.Frame();
            tally.Count();
            if (trace && f % 60 == 0) Console.WriteLine(bot.Describe() + $" targets={manager.totalTarget}");
            if (trace && manager.playerHealth < lastHealth)
                foreach (var ai in SceneObject.FindAll<TerroristAI>())
                    if (ai.muzzle.IsAlive() && ai.muzzle.ActiveSelf && !ai.isDead)
                        Console.WriteLine($"  hit by {ai.Name} at {ai.Transform.Position} {ai._StartBehave}/{ai._AlertBehave} d={Vector3.Distance(ai.Transform.Position, weapons.Transform.Position):F0} player at {weapons.Transform.Position} muzzle {ai.muzzle.Transform.Position.Y - ai.Transform.Position.Y:F2} hit {ai.OnHit.Collider?.SceneObject.Name} at {ai.OnHit.Point}");
            lastHealth = manager.playerHealth;
            if (manager.totalTarget > 0) seconds += Time.DeltaTime;
            won = controller._levelComplete.ActiveSelf;
            lost = controller._levelFailed.ActiveSelf;
        }
        string name = LevelLayouts.Load(levelIndex)?.Name ?? $"Level {levelIndex + 1}";
        return new MachineResult(levelIndex + 1, name, won, seconds, tally.Shots, tally.Hits, tally.HeadShots,
            manager.IsAlive() ? MathF.Max(0f, manager.playerHealth) : 0f, manager.IsAlive() ? manager.totalTarget : -1);
    }

    /// <summary>Shots by the rounds leaving the clips; hits and head shots by the soldiers' health falling.</summary>
    sealed class Tally
    {
        readonly PlayerWeapons _weapons;
        readonly int[] _clip;
        readonly Dictionary<TerroristAI, float> _health = new();
        public int Shots, Hits, HeadShots;

        public Tally(PlayerWeapons weapons)
        {
            _weapons = weapons;
            _clip = new int[weapons.weaponOrder.Length];
            for (int i = 0; i < _clip.Length; i++) _clip[i] = weapons.Behavior(i)?.bulletsLeft ?? 0;
            foreach (var ai in SceneObject.FindAll<TerroristAI>()) _health[ai] = ai.Health;
        }

        public void Count()
        {
            for (int i = 0; i < _clip.Length; i++)
            {
                var w = _weapons.Behavior(i);
                int now = w?.bulletsLeft ?? 0;
                if (now < _clip[i]) Shots += _clip[i] - now;
                _clip[i] = now;
            }
            foreach (var ai in SceneObject.FindAll<TerroristAI>())
            {
                if (!_health.TryGetValue(ai, out float before)) { _health[ai] = ai.Health; continue; }
                if (ai.Health >= before) continue;
                Hits++;
                if (before - ai.Health >= Damage.HeadShotDamage - 0.01f) HeadShots++;
                _health[ai] = ai.Health;
            }
        }
    }
}
