using System.Numerics;
using Zolta.Engine;

namespace Zolta.Tests.Engine;

/// <summary>Small levels for navigation tests: a ground plane plus a few boxes.</summary>
internal static class NavigationFixtures
{
    public static NavSourceBox Ground(float size = 24f) => NavSourceBox.Plane(Vector3.Zero, size, size);

    public static NavSourceBox Box(float x, float y, float z, float sx, float sy, float sz, float yaw = 0f) =>
        new(new Vector3(x, y, z), new Vector3(sx, sy, sz), MathX.Euler(0, yaw, 0));

    /// <summary>A 10 m wall across the middle (z = 0), 3 m high, from x = -5 to 5.</summary>
    public static NavSourceBox MiddleWall => Box(0, 1.5f, 0, 10f, 3f, 0.3f);

    /// <summary>Four walls enclosing a 4 x 4 room centred at (8, 8), no door.</summary>
    public static NavSourceBox[] SealedRoom(float cx = 8f, float cz = 8f) => new[]
    {
        Box(cx, 1.5f, cz - 2f, 4.3f, 3f, 0.3f),
        Box(cx, 1.5f, cz + 2f, 4.3f, 3f, 0.3f),
        Box(cx - 2f, 1.5f, cz, 0.3f, 3f, 4.3f),
        Box(cx + 2f, 1.5f, cz, 0.3f, 3f, 4.3f),
    };

    public const float RoofTop = 3f;

    /// <summary>
    /// A 6 x 6 roof slab (top at 3 m) on four corner pillars centred at the origin, open underneath, and
    /// optionally a 3 m wide ramp rising along +X from the ground at x = 9 to the roof's edge at x = 3.
    /// </summary>
    public static List<NavSourceBox> RoofOnPillars(bool withRamp)
    {
        var list = new List<NavSourceBox>
        {
            NavSourceBox.Plane(Vector3.Zero, 30f, 30f),
            Box(0, RoofTop - 0.15f, 0, 6f, 0.3f, 6f),
        };
        foreach (var (x, z) in new[] { (-2.8f, -2.8f), (2.8f, -2.8f), (-2.8f, 2.8f), (2.8f, 2.8f) })
            list.Add(Box(x, (RoofTop - 0.3f) / 2f, z, 0.4f, RoofTop - 0.3f, 0.4f));
        if (withRamp)
        {
            // Slope of 26.6 degrees: 6 m of run for 3 m of rise; the box is 0.4 m thick under its top face.
            float run = 6f, rise = RoofTop;
            float len = MathF.Sqrt(run * run + rise * rise);
            float angle = MathF.Atan2(rise, run);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle); // descends toward +X
            var topMid = new Vector3(3f + run / 2f, rise / 2f, 0f);
            var normal = Vector3.Transform(Vector3.UnitY, rot);
            list.Add(new NavSourceBox(topMid - normal * 0.2f, new Vector3(len, 0.4f, 3f), rot));
        }
        return list;
    }

    /// <summary>True when some point of the segment lies inside the box's footprint (with a margin), below its top.</summary>
    public static bool SegmentTouches(Vector3 a, Vector3 b, NavSourceBox box, float margin)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var half = box.Size * 0.5f + new Vector3(margin, 0, margin);
        int n = Math.Max(2, (int)(Vector3.Distance(a, b) / 0.02f));
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)n);
            var l = Vector3.Transform(new Vector3(p.X, box.Center.Y, p.Z) - box.Center, inv);
            if (MathF.Abs(l.X) <= half.X && MathF.Abs(l.Z) <= half.Z) return true;
        }
        return false;
    }
}
