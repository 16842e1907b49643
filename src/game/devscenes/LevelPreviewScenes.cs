using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Scenes for looking at one level without the rest of the game: "LevelPreview" sees it through the player's
/// eyes at the start pose, "LevelOverview" from high above, the whole map in view. The level is the one in the environment
/// variable ZOLTA_LEVEL (level number, 1 to 20), else the saved "SelectedLevel".
/// </summary>
public static class LevelPreviewScenes
{
    public const string Preview = "LevelPreview";
    public const string Overview = "LevelOverview";

    static int SelectedIndex()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("ZOLTA_LEVEL"), out int number)) return Math.Clamp(number - 1, 0, LevelLayouts.Count - 1);
        return Math.Clamp(Prefs.IsOpen ? Prefs.GetInt(PrefKeys.SelectedLevel) : 0, 0, LevelLayouts.Count - 1);
    }

    [SceneBuilder(Preview)]
    static void BuildPreview() => Build(overview: false);

    [SceneBuilder(Overview)]
    static void BuildOverview() => Build(overview: true);

    static void Build(bool overview)
    {
        int index = SelectedIndex();
        var layout = LevelLayouts.Load(index);
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        var design = LevelBuilder.Build(layout, index);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.FarClip = 800f;
        var start = layout.Start;
        var forward = Vector3.Transform(MathX.Forward, start.Rotation);
        if (overview)
        {
            // High behind the start, steep enough to see the whole map, far corners included, in one view.
            float extent = MapExtent(layout);
            var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
            var centre = new Vector3(0, 0, 0);
            cam.Transform.Position = centre - flat * extent * 0.62f + new Vector3(0, extent * 0.78f, 0);
            cam.Transform.LookAt(centre - flat * extent * 0.06f);
            c.FieldOfView = 60f;
            c.FarClip = extent * 3f;
        }
        else
        {
            cam.Transform.Position = start.Position + new Vector3(0, 1.6f, 0);
            // Sniper levels look down from their perch at the far targets.
            cam.Transform.Rotation = MathX.Euler(design.isSniperLevel ? -8f : 0f, start.Yaw, 0);
            c.FieldOfView = design.isSniperLevel ? 40f : 60f;
        }
        if (overview)
        {
            // Seen from this far the setting's fog would hide the level; keep its colour, push it back.
            design.LevelObj.GetComponent<LevelRoot>().ApplyAmbience = false;
            LevelAmbience.Apply(layout.Setting, sun.GetComponent<Light>());
            RenderSettings.FogStart *= 2.5f;
            RenderSettings.FogEnd *= 2.5f;
        }
        design.LevelObj.SetActive(true);
    }

    /// <summary>The larger side of the level's ground, or 150 m for a level without one.</summary>
    static float MapExtent(LevelLayout layout)
    {
        foreach (var p in layout.Geometry)
            if (p.Tag == "Terrain") return MathF.Max(p.Size.X, p.Size.Z);
        return 150f;
    }
}
