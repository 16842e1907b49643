using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Sky, fog, ambient light and sun of each setting, so a harbour morning does not look like a desert noon.</summary>
public static class LevelAmbience
{
    static Light _sun;

    /// <summary>Sets the scene's look for a setting and turns the sun (the given light, else the main one) to match.</summary>
    public static void Apply(string setting, Light sun = null)
    {
        _sun = sun;
        RenderSettings.Fog = FogMode.Linear;
        switch (setting)
        {
            case "desert":
                Set(sky: new(0.33f, 0.55f, 0.86f), horizon: new(0.93f, 0.86f, 0.72f), ground: new(0.7f, 0.6f, 0.45f),
                    fog: new(0.9f, 0.84f, 0.72f), ambient: new(0.42f, 0.39f, 0.35f), fogStart: 90f, fogEnd: 430f, sun: new(-0.35f, -0.85f, -0.3f));
                break;
            case "harbour":
                Set(sky: new(0.36f, 0.52f, 0.74f), horizon: new(0.78f, 0.84f, 0.9f), ground: new(0.45f, 0.47f, 0.5f),
                    fog: new(0.74f, 0.8f, 0.86f), ambient: new(0.45f, 0.48f, 0.53f), fogStart: 70f, fogEnd: 380f, sun: new(-0.55f, -0.6f, -0.4f));
                break;
            case "forest":
                Set(sky: new(0.32f, 0.5f, 0.76f), horizon: new(0.74f, 0.8f, 0.78f), ground: new(0.3f, 0.38f, 0.25f),
                    fog: new(0.62f, 0.7f, 0.66f), ambient: new(0.4f, 0.45f, 0.4f), fogStart: 45f, fogEnd: 300f, sun: new(-0.3f, -0.75f, 0.55f));
                break;
            case "city":
                Set(sky: new(0.44f, 0.5f, 0.6f), horizon: new(0.72f, 0.74f, 0.77f), ground: new(0.4f, 0.4f, 0.42f),
                    fog: new(0.66f, 0.68f, 0.71f), ambient: new(0.47f, 0.47f, 0.5f), fogStart: 60f, fogEnd: 360f, sun: new(0.45f, -0.7f, -0.55f));
                break;
            case "mountain":
                Set(sky: new(0.24f, 0.44f, 0.86f), horizon: new(0.8f, 0.86f, 0.95f), ground: new(0.5f, 0.45f, 0.38f),
                    fog: new(0.8f, 0.85f, 0.92f), ambient: new(0.46f, 0.49f, 0.56f), fogStart: 100f, fogEnd: 480f, sun: new(-0.5f, -0.7f, 0.5f));
                break;
            default:
                RenderSettings.Reset();
                break;
        }
    }

    static void Set(Color sky, Color horizon, Color ground, Color fog, Color ambient, float fogStart, float fogEnd, Vector3 sun)
    {
        RenderSettings.SkyTopColor = sky;
        RenderSettings.SkyHorizonColor = horizon;
        RenderSettings.SkyGroundColor = ground;
        RenderSettings.FogColor = fog;
        RenderSettings.AmbientColor = ambient;
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
        RenderSettings.SunDirection = sun;
        var light = _sun.IsAlive() ? _sun : Light.Main;
        if (light.IsAlive()) light.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(sun));
    }
}
