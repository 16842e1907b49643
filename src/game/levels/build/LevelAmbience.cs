using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Sky, fog, ambient light and sun of each setting, so a harbour morning does not look like a desert noon.</summary>
public static class LevelAmbience
{
    public sealed record Look(Color Sky, Color Horizon, Color Ground, Color Fog, Color Ambient, float FogStart, float FogEnd, Vector3 Sun, float SunIntensity);

    static readonly Dictionary<string, Look> Looks = new()
    {
        ["desert"] = new(new(0.33f, 0.55f, 0.86f), new(0.93f, 0.86f, 0.72f), new(0.7f, 0.6f, 0.45f),
            new(0.9f, 0.84f, 0.72f), new(0.42f, 0.39f, 0.35f), 90f, 430f, new(-0.35f, -0.85f, -0.3f), 0.78f),
        ["harbour"] = new(new(0.36f, 0.52f, 0.74f), new(0.78f, 0.84f, 0.9f), new(0.45f, 0.47f, 0.5f),
            new(0.74f, 0.8f, 0.86f), new(0.42f, 0.45f, 0.5f), 70f, 380f, new(-0.55f, -0.6f, -0.4f), 0.85f),
        ["forest"] = new(new(0.32f, 0.5f, 0.76f), new(0.74f, 0.8f, 0.78f), new(0.3f, 0.38f, 0.25f),
            new(0.62f, 0.7f, 0.66f), new(0.4f, 0.45f, 0.4f), 45f, 300f, new(-0.3f, -0.75f, 0.55f), 1.0f),
        ["city"] = new(new(0.44f, 0.5f, 0.6f), new(0.72f, 0.74f, 0.77f), new(0.4f, 0.4f, 0.42f),
            new(0.66f, 0.68f, 0.71f), new(0.47f, 0.47f, 0.5f), 60f, 360f, new(0.45f, -0.7f, -0.55f), 0.9f),
        ["mountain"] = new(new(0.24f, 0.44f, 0.86f), new(0.8f, 0.86f, 0.95f), new(0.5f, 0.45f, 0.38f),
            new(0.8f, 0.85f, 0.92f), new(0.46f, 0.49f, 0.56f), 100f, 480f, new(-0.5f, -0.7f, 0.5f), 1.0f),
    };

    /// <summary>The look of a setting, or null for one the table does not know.</summary>
    public static Look For(string setting) => setting != null && Looks.TryGetValue(setting, out var l) ? l : null;

    /// <summary>
    /// Sets the scene's look for a setting and turns the sun to match: the given light, else the scene's first
    /// light (found even while the scene is still being built and the light is not yet enabled).
    /// </summary>
    public static void Apply(string setting, Light sun = null)
    {
        var look = For(setting);
        if (look == null) { RenderSettings.Reset(); return; }
        RenderSettings.Fog = FogMode.Linear;
        RenderSettings.SkyTopColor = look.Sky;
        RenderSettings.SkyHorizonColor = look.Horizon;
        RenderSettings.SkyGroundColor = look.Ground;
        RenderSettings.FogColor = look.Fog;
        RenderSettings.AmbientColor = look.Ambient;
        RenderSettings.FogStart = look.FogStart;
        RenderSettings.FogEnd = look.FogEnd;
        RenderSettings.SunDirection = look.Sun;
        var light = sun.IsAlive() ? sun : SceneObject.FindFirst<Light>();
        if (light.IsAlive())
        {
            light.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look.Sun));
            // Pale ground (sand, concrete) washes out under full sun.
            light.Intensity = look.SunIntensity;
        }
    }
}
