using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Turns geometry pieces into solid boxes. A piece turns about its centre, which sits half its height above
/// its Position; buildings and ramps are laid out in their own frame and turn by their yaw only.
/// </summary>
public static class LevelGeometry
{
    public const float Wall = 0.3f;
    public const float DoorWidth = 2.4f;
    public const float DoorHeight = 2.4f;
    public const float StairsWidth = 2.6f;
    /// <summary>Horizontal run of a building's outside ramp per unit of rise (about 29 degrees).</summary>
    public const float StairsRunPerRise = 1.8f;
    public const float RampThickness = 0.3f;
    /// <summary>Tree trunks: only they block; the canopy is above head height.</summary>
    public const float TrunkWidth = 0.6f;

    public static List<LevelSolid> Expand(LevelLayout layout)
    {
        var list = new List<LevelSolid>(layout.Geometry.Count * 2);
        for (int i = 0; i < layout.Geometry.Count; i++) Expand(layout.Geometry[i], i, list);
        return list;
    }

    public static void Expand(GeometryPiece p, int index, List<LevelSolid> into)
    {
        switch (p.Kind)
        {
            case "building": Building(p, index, into); break;
            case "ramp": Ramp(p.Position, p.Size, p.Rotation.Y, p.Material, "ramp", "ramp", index, into); break;
            case "tree":
                into.Add(new LevelSolid(p.Position + new Vector3(0, p.Size.Y / 2, 0), new Vector3(TrunkWidth, p.Size.Y, TrunkWidth),
                    MathX.Euler(p.Rotation), p.Kind, "trunk", "wood", false, index));
                break;
            default:
                into.Add(new LevelSolid(p.Position + new Vector3(0, p.Size.Y / 2, 0), p.Size, MathX.Euler(p.Rotation),
                    p.Kind, p.Kind, p.Material, WalkableTop(p.Kind), index));
                break;
        }
    }

    /// <summary>Props whose tops nobody should stand on.</summary>
    static bool WalkableTop(string kind) => kind is not ("fence" or "barrel" or "tent" or "tree");

    static void Building(GeometryPiece p, int index, List<LevelSolid> into)
    {
        float w = p.Size.X, h = p.Size.Y, d = p.Size.Z, t = Wall;
        float dh = MathF.Min(DoorHeight, h - 0.3f);
        var yaw = MathX.Euler(0, p.Rotation.Y, 0);
        var doors = p.Doors ?? Array.Empty<string>();
        var mat = p.Material;
        var roofMat = mat is "metal" or "rust" ? mat : "concrete";

        void Add(float lx, float ly, float lz, float sx, float sy, float sz, string part, string material)
        {
            var c = p.Position + Vector3.Transform(new Vector3(lx, ly, lz), yaw);
            into.Add(new LevelSolid(c, new Vector3(sx, sy, sz), yaw, "building", part, material, true, index));
        }

        void WallRun(string side, float cx, float cz, float length, bool alongX)
        {
            bool door = Array.IndexOf(doors, side) >= 0;
            if (!door)
            {
                if (alongX) Add(cx, h / 2, cz, length, h, t, "wall", mat);
                else Add(cx, h / 2, cz, t, h, length, "wall", mat);
                return;
            }
            float seg = (length - DoorWidth) / 2;
            float off = DoorWidth / 2 + seg / 2;
            for (float s = -1; s <= 1; s += 2)
            {
                if (alongX) Add(cx + s * off, h / 2, cz, seg, h, t, "wall", mat);
                else Add(cx, h / 2, cz + s * off, t, h, seg, "wall", mat);
            }
            float lh = h - dh;
            if (lh > 0.01f)
            {
                if (alongX) Add(cx, dh + lh / 2, cz, DoorWidth, lh, t, "lintel", mat);
                else Add(cx, dh + lh / 2, cz, t, lh, DoorWidth, "lintel", mat);
            }
        }

        WallRun("front", 0, -d / 2 + t / 2, w, true);
        WallRun("back", 0, d / 2 - t / 2, w, true);
        WallRun("left", -w / 2 + t / 2, 0, d - 2 * t, false);
        WallRun("right", w / 2 - t / 2, 0, d - 2 * t, false);
        Add(0, h + t / 2, 0, w, t, d, "roof", roofMat);

        if (p.Stairs != null)
        {
            float top = h + t;
            var (lx, lz, run, heading) = StairsLayout(w, d, top, p.Stairs);
            var basePos = p.Position + Vector3.Transform(new Vector3(lx, 0, lz), yaw);
            Ramp(basePos, new Vector3(StairsWidth, top, run), p.Rotation.Y + heading, "concrete", "building", "stairs", index, into);
        }
    }

    /// <summary>Local footprint centre, run and heading of a building's outside ramp: it climbs toward the wall.</summary>
    public static (float x, float z, float run, float heading) StairsLayout(float w, float d, float top, string side)
    {
        float run = top * StairsRunPerRise;
        float lateral = StairsWidth / 2 + Wall;
        return side switch
        {
            "front" => (w / 2 - lateral, -d / 2 - run / 2, run, 180f),
            "back" => (-(w / 2 - lateral), d / 2 + run / 2, run, 0f),
            "left" => (-w / 2 - run / 2, -(d / 2 - lateral), run, 270f),
            _ => (w / 2 + run / 2, d / 2 - lateral, run, 90f),
        };
    }

    /// <summary>
    /// A slab whose top rises from the base at the back of its footprint (+Z in its frame) to Size.Y at the
    /// front (its heading). Size is width, rise and run.
    /// </summary>
    static void Ramp(Vector3 basePos, Vector3 size, float yawDegrees, string material, string kind, string part, int index, List<LevelSolid> into)
    {
        float rise = size.Y, run = size.Z;
        float a = MathF.Atan2(rise, run);
        float length = MathF.Sqrt(rise * rise + run * run);
        var rot = MathX.Euler(a * MathX.Rad2Deg, yawDegrees, 0);
        var yaw = MathX.Euler(0, yawDegrees, 0);
        var normal = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
        var local = new Vector3(0, rise / 2, 0) - normal * (RampThickness / 2);
        into.Add(new LevelSolid(basePos + Vector3.Transform(local, yaw), new Vector3(size.X, RampThickness, length), rot,
            kind, part, material, true, index));
    }
}
