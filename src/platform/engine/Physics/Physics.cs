using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Queries and settings of the running game's physics world. Layer masks have bit n set for layer n;
/// the default ray mask is every layer but "Ignore Raycast". Rays and sweeps ignore colliders they start
/// inside, and skip triggers unless asked; overlap tests include triggers unless told otherwise.
/// </summary>
public static class Physics
{
    [ThreadStatic] static Runtime _runtime;
    [ThreadStatic] static PhysicsSystem _system;

    static PhysicsSystem S
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _runtime))
            {
                _runtime = rt;
                _system = rt?.GetSystem<PhysicsSystem>();
            }
            return _system ?? throw new InvalidOperationException("No runtime is running.");
        }
    }

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (the nearest ones if it is too small); returns how many.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, hitTriggers);

    /// <summary>Is anything between the two points? The hit is the one nearest <paramref name="from"/>.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-9f) { hit = default; return false; }
        return S.Raycast(from, d / len, out hit, len, layerMask, hitTriggers);
    }

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = Layers.DefaultRaycastMask) =>
        Linecast(from, to, out _, layerMask);

    /// <summary>Sweeps a sphere along the ray; the hit point lies on the collider met.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false) =>
        S.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Colliders touching or inside the sphere (a new array; use <see cref="OverlapSphereNonAlloc"/> in frame code).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        S.OverlapSphere(center, radius, list, int.MaxValue, layerMask, hitTriggers);
        return list.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All, bool hitTriggers = true) =>
        S.OverlapSphereNonAlloc(center, radius, results, layerMask, hitTriggers);

    /// <summary>Is the sphere's space taken by a solid collider (triggers too only when asked)?</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All, bool hitTriggers = false)
    {
        var s = S;
        var list = s.ScratchColliders;
        list.Clear();
        bool any = s.OverlapSphere(center, radius, list, 1, layerMask, hitTriggers) > 0;
        list.Clear();
        return any;
    }

    /// <summary>The two colliders pass through each other and report no contact (triggers included).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => S.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => S.GetIgnoreCollision(a, b);

    /// <summary>No collider on one layer touches any on the other (0–31).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => S.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => S.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Copies transforms moved since the last sync into the world now, for queries that must see them.</summary>
    public static void SyncTransforms() => S.SyncTransforms();
}
