using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Sky, fog, ambient light and sun of each setting, so a harbour morning does not look like a desert noon.</summary>
public static class LevelAmbience
{
    /// <summary>Sun is the direction the light travels; SunColor times SunIntensity is what it adds at full incidence.</summary>
    public sealed record Look(Color Sky, Color Horizon, Color Ground, Color Fog, Color Ambient, float FogStart, float FogEnd, Vector3 Sun,
        float SunIntensity, Color SunColor);

    // One time of day and weather per setting, far enough apart that two settings never read alike in a thumbnail.
    static readonly Dictionary<string, Look> Looks = new()
    {
        // Hot noon: the sun nearly overhead and white-hot, a deep sky bleaching to a dusty horizon. Pale sand washes
        // out under full sun, so the sun is strong but not full.
        ["desert"] = new(new(0.2f, 0.42f, 0.8f), new(0.96f, 0.88f, 0.7f), new(0.72f, 0.6f, 0.42f),
            new(0.93f, 0.85f, 0.68f), new(0.44f, 0.4f, 0.34f), 70f, 420f, new(-0.2f, -0.95f, -0.25f), 0.82f, new(1f, 0.95f, 0.82f)),
        // Dusk: a low orange sun across the water, a violet sky glowing pink at the horizon, warm haze. The quay's
        // asphalt and containers are dark, so the evening light is generous: strong warm sky light and a sun a
        // little above the cranes, and the quay lamps are lit.
        ["harbour"] = new(new(0.3f, 0.32f, 0.54f), new(1f, 0.68f, 0.48f), new(0.6f, 0.5f, 0.5f),
            new(0.76f, 0.62f, 0.58f), new(0.56f, 0.56f, 0.72f), 60f, 380f, new(-0.78f, -0.38f, -0.5f), 1.4f, new(1f, 0.72f, 0.48f)),
        // Under the canopy: a green-grey sky, pale greenish light and a close green fog among the trees.
        ["forest"] = new(new(0.42f, 0.52f, 0.5f), new(0.66f, 0.72f, 0.62f), new(0.28f, 0.34f, 0.24f),
            new(0.52f, 0.6f, 0.5f), new(0.38f, 0.45f, 0.36f), 30f, 230f, new(-0.3f, -0.75f, 0.55f), 0.82f, new(0.9f, 0.96f, 0.78f)),
        // Cool overcast: a flat grey-blue sky, a weak bluish sun and strong even sky light.
        ["city"] = new(new(0.5f, 0.54f, 0.6f), new(0.7f, 0.72f, 0.76f), new(0.38f, 0.39f, 0.42f),
            new(0.62f, 0.65f, 0.7f), new(0.55f, 0.58f, 0.64f), 45f, 330f, new(0.45f, -0.75f, -0.5f), 0.55f, new(0.8f, 0.86f, 0.96f)),
        // Hazy morning: a low golden sun from the east, a clear blue sky over a white haze in the valleys.
        ["mountain"] = new(new(0.3f, 0.5f, 0.84f), new(0.9f, 0.86f, 0.8f), new(0.46f, 0.42f, 0.38f),
            new(0.86f, 0.83f, 0.78f), new(0.4f, 0.42f, 0.5f), 50f, 420f, new(-0.7f, -0.55f, 0.45f), 1.1f, new(1f, 0.82f, 0.6f)),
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
            light.Intensity = look.SunIntensity;
            light.Color = look.SunColor;
        }
    }
}
