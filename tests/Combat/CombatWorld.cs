using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Combat;

/// <summary>
/// A flat walkable field with the kit's player (its input record is the game's input bridge), the level's
/// referee and soldiers made by the game's own soldier factory.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public readonly HeadlessRunner H;
    public FpsRig Rig;
    public InputControl Input;
    public GameManager Manager;
    public OffScreenIndicator Indicator;
    public readonly List<NavSourceBox> Nav = new();

    public const float FieldSize = 120f;

    public CombatWorld(bool withPlayer = true, bool withManager = true, Vector3? playerAt = null, int targets = 5, float frameTime = 1f / 60f)
    {
        Prefs.OpenInMemory();
        H = new HeadlessRunner(frameTime);
        SoldierSounds.Lookup = FakeClip;
        H.Runtime.Build(() =>
        {
            var ground = new SceneObject("Ground") { Tag = "Terrain", Layer = GameLayers.Terrain };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(FieldSize, 1f, FieldSize);
            Nav.Add(NavSourceBox.Plane(Vector3.Zero, FieldSize, FieldSize));
            Indicator = new SceneObject("OffScreenIndicator").AddComponent<OffScreenIndicator>();
            if (withPlayer)
            {
                Rig = FpsKitFactory.CreatePlayer(playerAt ?? Vector3.Zero, Quaternion.Identity);
                Input = Rig.Root.AddComponent<InputControl>();
            }
            if (withManager)
            {
                Manager = new SceneObject("GameManager").AddComponent<GameManager>();
                Manager.currentLevel = new Level { target = targets };
                Manager.totalTarget = targets;
            }
        });
        NavMesh.Bake(new NavBakeSettings(), Nav);
    }

    /// <summary>A solid box that blocks rays and walking (rebakes the navigation mesh).</summary>
    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        Nav.Add(new NavSourceBox(center, size, Quaternion.Identity, walkable: false));
        NavMesh.Bake(new NavBakeSettings(), Nav);
        return o;
    }

    /// <summary>A soldier from the factory at a point, with waypoints (world positions) and a behaviour.</summary>
    public TerroristAI Soldier(Vector3 at, StartBehave start = StartBehave.IDLE, AlertBehave alert = AlertBehave.WAYPOINTS,
        Vector3[] waypoints = null, Action<SoldierEntry> tune = null, float yaw = 0f)
    {
        var entry = new SoldierEntry { Position = at, Yaw = yaw, StartBehave = start, AlertBehave = alert, Waypoints = waypoints ?? Array.Empty<Vector3>() };
        // A small zone, so only tests about the zone walk the player into it.
        entry.DetectionZone = new Vector3(2f, 2f, 2f);
        tune?.Invoke(entry);
        TerroristAI ai = null;
        H.Runtime.Build(() =>
        {
            var root = SoldierFactory.Make(entry, null);
            ai = root.GetComponent<TerroristAI>();
            if (entry.Waypoints.Length > 0)
            {
                var wps = new SceneObject(root.Name + "_WayPoints").Transform;
                for (int i = 0; i < entry.Waypoints.Length; i++)
                    new SceneObject("WayPoint_" + i, wps).Transform.Position = entry.Waypoints[i];
                ai.wayPoints = wps;
            }
        });
        return ai;
    }

    public FpsPlayer Player => Rig.Player;

    public RecordingAudioBackend Audio => H.Runtime.GetSystem<AudioSystem>().Recorder;

    public int PlayedCount(string clipName)
    {
        int n = 0;
        foreach (var p in Audio.Played) if (p.ClipName == clipName) n++;
        return n;
    }

    public int PlayedCount(Func<string, bool> match)
    {
        int n = 0;
        foreach (var p in Audio.Played) if (match(p.ClipName)) n++;
        return n;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) H.Frame();
    }

    static readonly Dictionary<string, AudioClip> Clips = new();

    /// <summary>Short silent clips named like the real ones: tests count what is played, not how it sounds.</summary>
    public static AudioClip FakeClip(string name)
    {
        if (!Clips.TryGetValue(name, out var c))
            Clips[name] = c = AudioClip.FromPcm(name, new float[2205], 1, 22050);
        return c;
    }

    public void Dispose()
    {
        SoldierSounds.Lookup = SoundBank.Get;
        H.Dispose();
        Prefs.Close();
    }
}
