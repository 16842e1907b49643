using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// "SoldierDistance": one level (ZOLTA_LEVEL, 1 to 20) in its own light, seen from the player's start through the
/// player's eyes, with three soldiers in the level's uniform standing 20, 40 and 60 m ahead — for judging whether
/// a soldier reads against that setting's ground. ZOLTA_YAW turns the view (degrees) and ZOLTA_STEP moves the eye forward (metres) when a wall hides the line;
/// ZOLTA_POSE (idle, walk, run, shoot) puts all three in one pose and ZOLTA_TURN turns them (degrees, 90: side on).
/// </summary>
public static class SoldierDistanceScene
{
    public const string Name = "SoldierDistance";
    public static readonly float[] Distances = { 20f, 40f, 60f };

    [SceneBuilder(Name)]
    static void Build()
    {
        int index = int.TryParse(Environment.GetEnvironmentVariable("ZOLTA_LEVEL"), out int n) ? Math.Clamp(n - 1, 0, LevelLayouts.Count - 1) : 0;
        float turn = float.TryParse(Environment.GetEnvironmentVariable("ZOLTA_YAW"), out float y) ? y : 0f;
        float step = float.TryParse(Environment.GetEnvironmentVariable("ZOLTA_STEP"), out float f) ? f : 0f;
        var layout = LevelLayouts.Load(index);
        new SceneObject("Sun").AddComponent<Light>().Intensity = 1.05f;
        var design = LevelBuilder.Build(layout, index, withActors: false);
        design.LevelObj.SetActive(true);

        var start = layout.Start;
        var rotation = MathX.Euler(0, start.Yaw + turn, 0);
        var forward = Vector3.Transform(MathX.Forward, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.FarClip = 800f;
        c.FieldOfView = 60f;
        var eye = start.Position + forward * step;
        cam.Transform.SetPositionAndRotation(eye + new Vector3(0, 1.6f, 0), rotation);

        var pose = Environment.GetEnvironmentVariable("ZOLTA_POSE");
        float facing = float.TryParse(Environment.GetEnvironmentVariable("ZOLTA_TURN"), out float ft) ? ft : 0f;
        var uniform = layout.Soldiers.Count > 0 ? layout.Soldiers[0].Uniform : "";
        for (int i = 0; i < Distances.Length; i++)
        {
            var soldier = LevelBuilder.DefaultSoldier(new SoldierEntry { Uniform = uniform }, null);
            // Side by side a little apart, so the near one never hides the far ones.
            var at = eye + forward * Distances[i] + right * (i - 1) * 2.5f;
            // On the rolling ground where it rises or dips, as a soldier would stand there.
            float ground = layout.Ground?.HeightAt(at.X, at.Z) ?? float.NaN;
            if (float.IsFinite(ground)) at.Y = ground;
            // The gallery tool frames each soldier from this line.
            Log.Debug(FormattableString.Invariant($"SoldierDistance: {Distances[i]:0} m soldier stands {at.Y - eye.Y:0.000} m above the start"));
            soldier.Transform.SetPositionAndRotation(at, MathX.Euler(0, start.Yaw + turn + 180f + facing + (i - 1) * 35f, 0));
            soldier.GetComponent<HumanoidPoser>().State = !string.IsNullOrEmpty(pose) ? pose : i == 1 ? HumanoidPoser.Walk : HumanoidPoser.Idle;
        }
    }
}
