using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The intro flight as one keyed clip over a level: the helicopter comes in from beyond the map, crosses
/// it, turns behind the drop point and slows to a hover exactly on it, while the view cuts between a
/// watcher on the ground ("Camera1") and two views riding with the helicopter (behind it, then out of its
/// door). Paths in the clip are below the intro's root object.
/// </summary>
public static class IntroFlightPath
{
    public const string HelicopterPath = "IntroHelicopter";
    public const string HelicopterCameraPath = "IntroHelicopter/HelicopterCamera";
    public const string Camera1Path = "Camera1";

    /// <summary>Shot changes (seconds): ground watcher, chase view, ground watcher, door view.</summary>
    public static readonly float[] Cuts = { 0f, 8f, 20f, 28f };
    public static bool GroundShotAt(float t) => t < Cuts[1] || (t >= Cuts[2] && t < Cuts[3]);

    const float SampleStep = 0.2f;
    /// <summary>The last seconds in which the helicopter slows from cruise to a hover.</summary>
    const float SlowDownSeconds = 8f;

    // Views riding with the helicopter, in its own frame (nose towards -Z, door on +X).
    static readonly Vector3 ChasePos = new(11f, 5.5f, 24f), ChaseLook = new(0f, 2f, -3f);
    static readonly Vector3 DoorPos = new(2.5f, 2.4f, 5.2f), DoorLook = new(3.5f, -5f, -12f);

    /// <summary>The ground the flight is laid over.</summary>
    public readonly record struct Area(Vector3 Centre, Vector2 Size, float GroundY);

    /// <summary>Builds the clip for a drop pose over an area; <paramref name="duration"/> is the whole flight.</summary>
    public static AnimationClipData Build(Vector3 drop, float dropYaw, Area area, float duration, Func<Vector3, float> heightAt = null)
    {
        heightAt ??= _ => area.GroundY;
        var path = Waypoints(drop, dropYaw, area);
        var table = ArcTable(path);
        float total = table[^1].s;
        float cruise = total / (duration - SlowDownSeconds * 0.5f);

        var clip = new AnimationClipData("Intro", duration);
        var heliPos = new AnimationTrack(HelicopterPath, AnimationProperty.LocalPosition);
        var heliRot = new AnimationTrack(HelicopterPath, AnimationProperty.LocalEulerAngles);
        int n = (int)MathF.Ceiling(duration / SampleStep);
        var positions = new Vector3[n + 1];
        var times = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            times[i] = MathF.Min(duration, i * SampleStep);
            positions[i] = PointAt(table, Distance(times[i], duration, cruise, total));
        }

        Vector3 prevEuler = default;
        float prevYaw = dropYaw;
        for (int i = 0; i <= n; i++)
        {
            heliPos.Key(times[i], positions[i]);
            var ahead = i < n ? positions[i + 1] - positions[i] : positions[i] - positions[i - 1];
            float dt = i < n ? times[i + 1] - times[i] : times[i] - times[i - 1];
            float speed = dt > 0 ? ahead.Flat().Length() / dt : 0f;
            // At the hover the nose settles on the drop point's heading, so the cut to it does not jump.
            float yaw = speed > 1.5f ? MathF.Atan2(-ahead.X, -ahead.Z) * MathX.Rad2Deg : dropYaw;
            if (i == n) yaw = dropYaw;
            yaw = prevYaw + MathX.DeltaAngle(prevYaw, yaw);
            float yawRate = i == 0 ? 0f : (yaw - prevYaw) / SampleStep;
            float pitch = -MathX.Clamp(speed * 0.45f, 0f, 11f);
            float roll = MathX.Clamp(yawRate * 0.6f, -22f, 22f);
            var euler = new Vector3(pitch, yaw, roll);
            if (i > 0) euler = new Vector3(euler.X, euler.Y, MathX.Lerp(prevEuler.Z, euler.Z, 0.35f));
            heliRot.Key(times[i], euler);
            prevEuler = euler;
            prevYaw = yaw;
        }
        clip.AddTrack(heliPos);
        clip.AddTrack(heliRot);

        AddRidingViews(clip);
        AddGroundViews(clip, drop, dropYaw, area, heightAt, positions, times);

        clip.Active(Camera1Path, (Cuts[0], true), (Cuts[1], false), (Cuts[2], true), (Cuts[3], false));
        clip.Active(HelicopterCameraPath, (Cuts[0], false), (Cuts[1], true), (Cuts[2], false), (Cuts[3], true));
        return clip;
    }

    /// <summary>Where the helicopter is at a time of the flight (the clip sampled).</summary>
    public static Vector3 HelicopterAt(AnimationClipData clip, float t) => Track(clip, HelicopterPath, AnimationProperty.LocalPosition).Evaluate(t, KeyInterpolation.Linear);

    /// <summary>The helicopter's heading (degrees about Y) at a time of the flight.</summary>
    public static float HeadingAt(AnimationClipData clip, float t) =>
        Track(clip, HelicopterPath, AnimationProperty.LocalEulerAngles).Evaluate(t, KeyInterpolation.Linear).Y;

    static AnimationTrack Track(AnimationClipData clip, string path, AnimationProperty p)
    {
        foreach (var t in clip.Tracks) if (t.Path == path && t.Property == p) return t;
        return null;
    }

    static void AddRidingViews(AnimationClipData clip)
    {
        var pos = new AnimationTrack(HelicopterCameraPath, AnimationProperty.LocalPosition) { Interpolation = KeyInterpolation.Step };
        var rot = new AnimationTrack(HelicopterCameraPath, AnimationProperty.LocalEulerAngles) { Interpolation = KeyInterpolation.Step };
        pos.Key(0f, ChasePos);
        rot.Key(0f, LookEuler(ChaseLook - ChasePos));
        pos.Key(Cuts[3], DoorPos);
        rot.Key(Cuts[3], LookEuler(DoorLook - DoorPos));
        clip.AddTrack(pos);
        clip.AddTrack(rot);
    }

    static void AddGroundViews(AnimationClipData clip, Vector3 drop, float dropYaw, Area area, Func<Vector3, float> heightAt,
        Vector3[] heli, float[] times)
    {
        var (r, f) = Frame(dropYaw);
        var centre = new Vector3(area.Centre.X, 0f, area.Centre.Z);
        float a = Vector3.Dot(centre - drop.Flat(), f), b = Vector3.Dot(centre - drop.Flat(), r);
        float reach = 0.45f * MathF.Min(area.Size.X, area.Size.Y);
        // Each watcher stands on the map with the helicopter beyond it, so the map fills the lower part of the
        // picture: first near the drop point as the helicopter comes in over the far edge, then near the far
        // edge as it turns behind the drop point and runs in.
        var first = Stand(Inside(area, drop.Flat() + r * (b + 0.35f * reach) + f * (a - 0.45f * reach)), 12f, heightAt, area.GroundY);
        var second = Stand(Inside(area, drop.Flat() + r * (b - 0.2f * reach) + f * (a + 0.6f * reach)), 14f, heightAt, area.GroundY);

        var pos = new AnimationTrack(Camera1Path, AnimationProperty.LocalPosition) { Interpolation = KeyInterpolation.Step };
        pos.Key(0f, first);
        pos.Key(Cuts[2], second);
        clip.AddTrack(pos);

        var rot = new AnimationTrack(Camera1Path, AnimationProperty.LocalEulerAngles);
        Vector3 prev = default;
        bool any = false;
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            var eye = t < Cuts[2] ? first : second;
            var e = Watch(heli[i] - eye);
            if (any) e = Unwrap(prev, e);
            // A cut: the old aim up to the instant, the new one from it.
            if (any && i > 0 && times[i - 1] < Cuts[2] && t >= Cuts[2])
            {
                rot.Key(Cuts[2] - 0.001f, prev);
                rot.Key(Cuts[2], Unwrap(prev, Watch(HelicopterAtTime(heli, times, Cuts[2]) - second)));
            }
            rot.Key(t, e);
            prev = e;
            any = true;
        }
        clip.AddTrack(rot);
    }

    /// <summary>Aims a little below the helicopter, so the map shares the picture with the sky.</summary>
    static Vector3 Watch(Vector3 toHelicopter)
    {
        var e = LookEuler(toHelicopter + new Vector3(0f, 1.5f, 0f));
        return new Vector3(e.X - WatchBelow, e.Y, 0f);
    }

    const float WatchBelow = 14f;

    static Vector3 HelicopterAtTime(Vector3[] heli, float[] times, float t)
    {
        for (int i = 1; i < times.Length; i++)
            if (times[i] >= t) return Vector3.Lerp(heli[i - 1], heli[i], (t - times[i - 1]) / MathF.Max(1e-4f, times[i] - times[i - 1]));
        return heli[^1];
    }

    static Vector3 Inside(Area area, Vector3 p)
    {
        float hx = 0.5f * area.Size.X - 8f, hz = 0.5f * area.Size.Y - 8f;
        return new Vector3(MathX.Clamp(p.X, area.Centre.X - hx, area.Centre.X + hx), 0f, MathX.Clamp(p.Z, area.Centre.Z - hz, area.Centre.Z + hz));
    }

    static Vector3 Stand(Vector3 flat, float above, Func<Vector3, float> heightAt, float ground) =>
        new(flat.X, MathF.Max(ground, heightAt(flat)) + above, flat.Z);

    static Vector3 LookEuler(Vector3 dir)
    {
        var e = MathX.ToEuler(MathX.LookRotation(Vector3.Normalize(dir)));
        return new Vector3(MathX.Wrap180(e.X), MathX.Wrap180(e.Y), 0f);
    }

    static Vector3 Unwrap(Vector3 prev, Vector3 e) =>
        new(prev.X + MathX.DeltaAngle(prev.X, e.X), prev.Y + MathX.DeltaAngle(prev.Y, e.Y), 0f);

    static (Vector3 right, Vector3 forward) Frame(float yaw)
    {
        var q = MathX.Euler(0f, yaw, 0f);
        return (Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(-Vector3.UnitZ, q));
    }

    /// <summary>The route in the drop point's frame: right, forward, height.</summary>
    static List<Vector3> Waypoints(Vector3 drop, float dropYaw, Area area)
    {
        var (r, f) = Frame(dropYaw);
        var flatDrop = drop.Flat();
        var centre = new Vector3(area.Centre.X, 0f, area.Centre.Z);
        float a = Vector3.Dot(centre - flatDrop, f), b = Vector3.Dot(centre - flatDrop, r);
        float reach = 0.45f * MathF.Min(area.Size.X, area.Size.Y);
        float h = drop.Y;
        var local = new[]
        {
            new Vector3(b + 40f, a + reach + 240f, h + 20f),
            new Vector3(b + 25f, a + 0.6f * reach, h - 5f),
            new Vector3(b, a - 0.1f * reach, h - 10f),
            new Vector3(45f, -35f, h - 8f),
            new Vector3(50f, -85f, h - 5f),
            new Vector3(25f, -110f, h - 3f),
            new Vector3(0f, -85f, h),
            new Vector3(0f, -40f, h),
            new Vector3(0f, 0f, h),
        };
        var world = new List<Vector3>(local.Length);
        foreach (var p in local) world.Add(flatDrop + r * p.X + f * p.Y + new Vector3(0f, p.Z, 0f));
        return world;
    }

    /// <summary>The Catmull-Rom curve through the waypoints, sampled densely, with the distance along it.</summary>
    static (Vector3 p, float s)[] ArcTable(List<Vector3> w)
    {
        const int PerSegment = 40;
        var list = new List<(Vector3, float)>();
        float s = 0f;
        Vector3 last = w[0];
        for (int seg = 0; seg < w.Count - 1; seg++)
        {
            var p0 = w[Math.Max(0, seg - 1)];
            var p1 = w[seg];
            var p2 = w[seg + 1];
            var p3 = w[Math.Min(w.Count - 1, seg + 2)];
            for (int k = seg == 0 ? 0 : 1; k <= PerSegment; k++)
            {
                float u = k / (float)PerSegment;
                var p = CatmullRom(p0, p1, p2, p3, u);
                s += Vector3.Distance(last, p);
                list.Add((p, s));
                last = p;
            }
        }
        return list.ToArray();
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>Distance flown by a time: steady cruise, then an even slow-down to a stop at the end.</summary>
    static float Distance(float t, float duration, float cruise, float total)
    {
        float brake = duration - SlowDownSeconds;
        if (t <= brake) return MathF.Min(total, cruise * t);
        float u = MathX.Clamp01((t - brake) / SlowDownSeconds);
        return MathF.Min(total, cruise * brake + cruise * SlowDownSeconds * (u - 0.5f * u * u));
    }

    static Vector3 PointAt((Vector3 p, float s)[] table, float s)
    {
        if (s <= 0f) return table[0].p;
        int lo = 0, hi = table.Length - 1;
        if (s >= table[hi].s) return table[hi].p;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid].s <= s) lo = mid; else hi = mid;
        }
        float span = table[hi].s - table[lo].s;
        return Vector3.Lerp(table[lo].p, table[hi].p, span > 1e-5f ? (s - table[lo].s) / span : 0f);
    }
}
