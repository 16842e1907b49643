/*
 * Stateless helpers for angles, rotations and vectors on top of System.Numerics. Angles are in
 * degrees at the interface and converted to radians just around the trigonometry. The angle
 * functions build on Wrap360 and Wrap180, and RotateTowards on the quaternion Angle. Degenerate
 * input such as a zero direction or an empty range mostly has its own early result, to keep NaN
 * out of the output.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Math helpers. World convention: right-handed, Y up, forward is -Z, right is +X.
/// Euler angles are degrees (pitch about X, yaw about Y, roll about Z), applied roll, pitch, then yaw.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Forward = -Vector3.UnitZ;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees in [0, 360), inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // R = Ry * Rx * Rz; pitch from the Y component of the rotated forward.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // sinX is the sine of the pitch, so pitch comes out within ±90 before wrapping. A steeper
        // one returns as another triple for the same rotation: (120, 0, 0) gives (60, 180, 180).
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Looking almost straight up or down, yaw and roll turn about the same axis and cannot
            // be told apart. Roll is set to 0 and yaw takes the whole turn: (90, 30, 10) comes
            // back as (90, 20, 0).
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -30 stays -30 here and becomes 330 below.
        a %= 360f;
        if (a < 0) a += 360f;
        // Adding 360 to a tiny negative angle can round to 360 itself, which would leave the
        // range.
        if (a >= 359.9999f) a = 0f;
        return a;
    }

    /// <summary>Angle in (-180, 180].</summary>
    public static float Wrap180(float a)
    {
        a = Wrap360(a);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>Rotation whose forward (-Z) points along <paramref name="dir"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        if (dir.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(dir);
        var r = Vector3.Cross(up, -f);
        // The cross product vanishes when dir is parallel to up, so Z stands in for up; if dir
        // lies along Z as well, X serves as right.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, -f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        // Already of unit length, since -f and r are perpendicular unit vectors.
        var u = Vector3.Cross(-f, r);
        // Columns: right, up, back (+Z).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, -f.X, -f.Y, -f.Z, 0, 0, 0, 0, 1);
        // System.Numerics transforms row vectors, so right, up and back fill the rows of m.
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 dir) => LookRotation(dir, Vector3.UnitY);

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
    public static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// An empty range gives 0 instead of dividing by zero. A descending range works: (10, 0, 2.5)
    /// gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target within reach prevents overshoot.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>
    /// Shortest signed turn from a to b: 350 to 10 gives 20, not -340.
    /// </summary>
    public static float DeltaAngle(float a, float b) => Wrap180(b - a);

    /// <summary>
    /// The result is not wrapped: from 350 to 10 at t = 1 it is 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Flattens the slope at both ends; 0.25 becomes 0.15625.
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. The cap at 1 keeps rounding
        // from pushing Acos into NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        // Slerp takes a fraction of the turn: 30 of 90 degrees is a third. The cap at 1 stops it
        // at the target.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// The axis need not be of unit length, but must not be zero.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l = v.Length();
        return l > max && l > 0 ? v / l * max : v;
    }

    /// <summary>
    /// Drops the height without restoring the length, so a steep direction comes out short.
    /// </summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0, v.Z);
}
