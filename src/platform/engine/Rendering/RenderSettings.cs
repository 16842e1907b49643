using System.Numerics;

namespace Zolta.Engine;

public enum FogMode { Off, Linear, Exponential }

/// <summary>
/// One runtime's scene-wide look: ambient light, distance fog and the sky gradient. Reset to these defaults
/// whenever a scene unloads, so each scene builder sets what it wants.
/// </summary>
public sealed class SceneLook
{
    public Color AmbientColor;
    public FogMode Fog;
    public Color FogColor;
    /// <summary>Exponential fog: visibility falls as e^-(density × distance)².</summary>
    public float FogDensity;
    /// <summary>Linear fog: clear up to FogStart, full at FogEnd (metres).</summary>
    public float FogStart, FogEnd;
    public Color SkyTopColor, SkyHorizonColor, SkyGroundColor;

    Vector3 _sunDirection;

    public SceneLook() => Reset();

    /// <summary>The direction sunlight travels when the scene has no main light.</summary>
    public Vector3 FallbackSunDirection
    {
        get => _sunDirection;
        set => _sunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : new Vector3(0, -1, 0);
    }

    public void Reset()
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
    public float FogAmount(float distance) => Fog switch
    {
        FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : MathX.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
        FogMode.Exponential => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        _ => 0f,
    };
}

/// <summary>The current runtime's <see cref="SceneLook"/> (with no runtime running, a look of the process's own).</summary>
public static class RenderSettings
{
    static readonly SceneLook Detached = new();

    static SceneLook L => Runtime.Current?.Look ?? Detached;

    public static Color AmbientColor { get => L.AmbientColor; set => L.AmbientColor = value; }
    public static FogMode Fog { get => L.Fog; set => L.Fog = value; }
    public static Color FogColor { get => L.FogColor; set => L.FogColor = value; }
    public static float FogDensity { get => L.FogDensity; set => L.FogDensity = value; }
    public static float FogStart { get => L.FogStart; set => L.FogStart = value; }
    public static float FogEnd { get => L.FogEnd; set => L.FogEnd = value; }
    public static Color SkyTopColor { get => L.SkyTopColor; set => L.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => L.SkyHorizonColor; set => L.SkyHorizonColor = value; }
    public static Color SkyGroundColor { get => L.SkyGroundColor; set => L.SkyGroundColor = value; }

    /// <summary>The direction sunlight travels: the main light's when there is one.</summary>
    public static Vector3 SunDirection
    {
        get
        {
            var l = Light.Main;
            return l != null ? l.Direction : L.FallbackSunDirection;
        }
        set => L.FallbackSunDirection = value;
    }

    public static Color SunColor
    {
        get
        {
            var l = Light.Main;
            return l != null ? l.Color * l.Intensity : new Color(1f, 0.96f, 0.88f);
        }
    }

    public static void Reset() => L.Reset();

    /// <summary>How much fog covers a point this far away: 0 clear, 1 fully fogged.</summary>
    public static float FogAmount(float distance) => L.FogAmount(distance);
}
