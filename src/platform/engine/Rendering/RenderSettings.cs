using System.Numerics;

namespace Zolta.Engine;

public enum FogMode { Off, Linear, Exponential }

/// <summary>
/// Scene-wide look: ambient light, distance fog and the sky gradient. Reset to these defaults whenever
/// a scene unloads, so each scene builder sets what it wants.
/// </summary>
public static class RenderSettings
{
    public static Color AmbientColor;
    public static FogMode Fog;
    public static Color FogColor;
    /// <summary>Exponential fog: visibility falls as e^-(density × distance)².</summary>
    public static float FogDensity;
    /// <summary>Linear fog: clear up to FogStart, full at FogEnd (metres).</summary>
    public static float FogStart, FogEnd;
    public static Color SkyTopColor, SkyHorizonColor, SkyGroundColor;

    static Vector3 _sunDirection;

    /// <summary>The direction sunlight travels: the main light's when there is one.</summary>
    public static Vector3 SunDirection
    {
        get
        {
            var l = Light.Main;
            return l != null ? l.Direction : _sunDirection;
        }
        set => _sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : new Vector3(0, -1, 0);
    }

    public static Color SunColor
    {
        get
        {
            var l = Light.Main;
            return l != null ? l.Color * l.Intensity : new Color(1f, 0.96f, 0.88f);
        }
    }

    static RenderSettings() => Reset();

    public static void Reset()
    {
        AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        Fog = FogMode.Linear;
        FogColor = new Color(0.72f, 0.78f, 0.84f);
        FogDensity = 0.006f;
        FogStart = 60f;
        FogEnd = 320f;
        SkyTopColor = new Color(0.3f, 0.5f, 0.8f);
        SkyHorizonColor = new Color(0.75f, 0.82f, 0.88f);
        SkyGroundColor = new Color(0.45f, 0.43f, 0.38f);
        _sunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));
    }

    /// <summary>How much fog covers a point this far away: 0 clear, 1 fully fogged.</summary>
    public static float FogAmount(float distance) => Fog switch
    {
        FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : MathX.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
        FogMode.Exponential => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        _ => 0f,
    };
}
