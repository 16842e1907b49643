using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Scenes for looking at one level without the rest of the game: "LevelPreview" sees it through the player's
/// eyes at the start pose, "LevelOverview" from above and behind. The level is the one in the environment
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
            var centre = new Vector3(0, 0, 0);
            cam.Transform.Position = start.Position - forward * 25f + new Vector3(0, 45f, 0);
            cam.Transform.LookAt(Vector3.Lerp(start.Position, centre, 0.7f));
        }
        else
        {
            cam.Transform.Position = start.Position + new Vector3(0, 1.6f, 0);
            // Sniper levels look down from their perch at the far targets.
            cam.Transform.Rotation = MathX.Euler(design.isSniperLevel ? -8f : 0f, start.Yaw, 0);
            c.FieldOfView = design.isSniperLevel ? 40f : 60f;
        }
        design.LevelObj.SetActive(true);
    }
}
