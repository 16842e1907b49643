using System.Numerics;

namespace Zolta.Engine;

/// <summary>The stock effects of the running scene; all pooled, safe to call every frame.</summary>
public static class Effects
{
    static EffectsSystem Sys => Runtime.Current?.GetSystem<EffectsSystem>();

    public static void MuzzleFlash(Vector3 position, Vector3 direction) => Sys?.MuzzleFlash(position, direction);
    public static void Tracer(Vector3 from, Vector3 to) => Sys?.Tracer(from, to);
    public static void Impact(Vector3 position, Vector3 normal, ImpactKind kind) => Sys?.Impact(position, normal, kind);
    public static void Smoke(Vector3 position) => Sys?.Smoke(position);
    public static void Explosion(Vector3 position, float radius) => Sys?.Explosion(position, radius);
}

/// <summary>Bullet marks, scorches and blood on surfaces: the newest 128 stay.</summary>
public static class Decals
{
    public static int Capacity => EffectsSystem.DecalCapacity;
    public static int Count => Runtime.Current?.FindSystem<EffectsSystem>()?.DecalCount ?? 0;

    /// <summary>A mark at the point, facing along the surface normal; size 0 picks the kind's usual size.</summary>
    public static void Add(Vector3 position, Vector3 normal, DecalKind kind, float size = 0f) =>
        Runtime.Current?.GetSystem<EffectsSystem>().AddDecal(position, normal, kind, size);

    public static void Clear() => Runtime.Current?.FindSystem<EffectsSystem>()?.ClearDecals();
}
