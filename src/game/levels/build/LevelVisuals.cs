using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The look of level geometry: each solid gets a model or a block under it, in the shared materials, so the
/// static batcher merges a level into few meshes. Visual parts carry no colliders.
/// </summary>
public static class LevelVisuals
{
    // Painted steel: bright enough under the metal texture to read as red, blue and green in the dusk light.
    static readonly Color ContainerRed = new(0.86f, 0.3f, 0.2f);
    static readonly Color ContainerBlue = new(0.3f, 0.46f, 0.78f);
    static readonly Color ContainerGreen = new(0.36f, 0.62f, 0.38f);

    /// <summary>The render material for a surface name of the level data, and the tint it is drawn with.</summary>
    public static (Material material, Color tint) Surface(string name) => name switch
    {
        "container_red" => (Materials.Get("Metal"), ContainerRed),
        "container_blue" => (Materials.Get("Metal"), ContainerBlue),
        "container_green" => (Materials.Get("Metal"), ContainerGreen),
        "cloth" => (Materials.Get("Sandbag"), Color.White),
        _ => (Materials.Get(name), Color.White),
    };

    /// <summary>The render material name a surface maps to (for data checks).</summary>
    public static string SurfaceMaterialName(string name) => name switch
    {
        "container_red" or "container_blue" or "container_green" => "Metal",
        "cloth" => "Sandbag",
        _ => name,
    };

    /// <summary>Puts the visual parts of one solid under its object (which sits at the solid's centre).</summary>
    public static void Dress(in LevelSolid s, GeometryPiece piece, SceneObject o)
    {
        var t = o.Transform;
        var size = s.Size;
        var foot = new Vector3(0, -size.Y / 2, 0);
        switch (s.Part)
        {
            case "crate":
                Attach(Models.Crate(1f), t, foot, size);
                break;
            case "barrel":
                Attach(Models.Barrel(), t, foot, new Vector3(size.X / 0.6f, size.Y / 0.9f, size.Z / 0.6f));
                break;
            case "sandbags":
                Attach(Models.Sandbags(size.X), t, foot, new Vector3(1f, size.Y / 0.65f, size.Z / 0.33f));
                break;
            case "fence":
                Attach(Models.Fence(size.X), t, foot + new Vector3(-size.X / 2, 0, 0), new Vector3(1f, size.Y / 1.3f, 1f));
                break;
            case "tent":
                Attach(Models.Tent(), t, foot, new Vector3(size.X / 2f, size.Y / 1.6f, size.Z / 3f));
                break;
            case "rock":
            {
                var rock = Models.Rock(1f, piece.Position.GetHashCode() & 31);
                // A rock in sand or earth is a dune or a hummock of the ground itself.
                if (piece.Material is not (null or "rock"))
                {
                    var r = rock.GetComponentInChildren<MeshRenderer>();
                    (r.Material, r.Tint) = Surface(piece.Material);
                }
                Attach(rock, t, foot, new Vector3(size.X, size.Y / 0.6f, size.Z));
                break;
            }
            case "trunk":
            {
                float h = piece.Size.Y;
                var tree = piece.Name == "palm" ? Models.PalmTree(h) : Models.PineTree(h);
                Attach(tree, t, foot, Vector3.One);
                break;
            }
            case "cylinder" when piece.Name is "LampPost" or "QuayLamp":
                Lamp(t, size, piece.Name == "QuayLamp");
                break;
            case "cylinder":
                Block("Cylinder", t, Vector3.Zero, new Vector3(size.X, size.Y / 2f, size.Z), piece.Material, Meshes.Cylinder);
                break;
            case "wall":
                Block("Wall", t, Vector3.Zero, size, piece.Material);
                Windows(t, size);
                break;
            default:
                switch (piece.Name)
                {
                    case "Car" or "Wreck": Car(t, size, s.Material, piece.Name == "Wreck"); break;
                    case "Bus": Bus(t, size, s.Material); break;
                    default: Block(s.Part, t, Vector3.Zero, size, s.Material); break;
                }
                break;
        }
    }

    static void Attach(SceneObject model, Transform parent, Vector3 localPosition, Vector3 scale)
    {
        model.Transform.SetParent(parent, false);
        model.Transform.LocalPosition = localPosition;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = scale;
    }

    static void Block(string name, Transform parent, Vector3 center, Vector3 size, string surface, Mesh mesh = null)
    {
        var (material, tint) = Surface(surface);
        var o = Models.Part(name, parent, center, mesh ?? Meshes.Cube, material, null, size);
        if (tint != Color.White) o.GetComponent<MeshRenderer>().Tint = tint;
    }

    /// <summary>A car inside its box: body, cabin with dark glass, four wheels (a wreck has no glass left).</summary>
    static void Car(Transform t, Vector3 size, string surface, bool wreck)
    {
        float h = size.Y, w = size.X, l = size.Z;
        float wheel = h * 0.42f;
        Block("Body", t, new Vector3(0, -h / 2 + wheel * 0.5f + h * 0.22f, 0), new Vector3(w, h * 0.44f, l), surface);
        Block("Cabin", t, new Vector3(0, -h / 2 + wheel * 0.5f + h * 0.44f + h * 0.17f, l * 0.05f), new Vector3(w * 0.86f, h * 0.34f, l * 0.5f), surface);
        if (!wreck)
            Models.Part("Glass", t, new Vector3(0, -h / 2 + wheel * 0.5f + h * 0.44f + h * 0.17f, l * 0.05f), Meshes.Cube, Materials.Get("Window"), null,
                new Vector3(w * 0.88f, h * 0.24f, l * 0.46f));
        var tyre = Materials.Get("Black");
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Models.Part("Wheel", t, new Vector3(x * (w / 2 - 0.12f), -h / 2 + wheel / 2, z * l * 0.32f), Meshes.Cylinder, tyre,
                MathX.Euler(0, 0, 90), new Vector3(wheel, 0.12f, wheel));
    }

    static void Bus(Transform t, Vector3 size, string surface)
    {
        Block("Body", t, new Vector3(0, 0.2f, 0), new Vector3(size.X, size.Y - 0.4f, size.Z), surface);
        var glass = Materials.Get("Window");
        Models.Part("Windows", t, new Vector3(0, size.Y * 0.2f, 0), Meshes.Cube, glass, null, new Vector3(size.X + 0.04f, size.Y * 0.22f, size.Z * 0.86f));
        var tyre = Materials.Get("Black");
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Models.Part("Wheel", t, new Vector3(x * (size.X / 2 - 0.15f), -size.Y / 2 + 0.45f, z * size.Z * 0.34f), Meshes.Cylinder, tyre,
                MathX.Euler(0, 0, 90), new Vector3(0.9f, 0.15f, 0.9f));
    }

    /// <summary>A post with an arm and a lamp head; a lit one (the dusk quay) glows.</summary>
    static void Lamp(Transform t, Vector3 size, bool lit)
    {
        Block("Post", t, Vector3.Zero, new Vector3(size.X * 0.6f, size.Y / 2f, size.Z * 0.6f), "metal", Meshes.Cylinder);
        Models.Part("Arm", t, new Vector3(0, size.Y / 2 - 0.1f, -0.5f), Meshes.Cube, Materials.Get("DarkMetal"), null, new Vector3(0.1f, 0.1f, 1.1f));
        Models.Part("Lamp", t, new Vector3(0, size.Y / 2 - 0.2f, -1.0f), Meshes.Cube, Materials.Get(lit ? "Lamp" : "White"), null,
            new Vector3(0.3f, 0.12f, 0.5f));
    }

    /// <summary>Dark window panes through a wall segment, one every few metres, a row per storey.</summary>
    static void Windows(Transform wall, Vector3 size)
    {
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        float thick = (alongX ? size.Z : size.X) + 0.04f;
        int across = (int)(length / 3.2f);
        int storeys = size.Y >= 2.8f ? Math.Max(1, (int)(size.Y / 3f)) : 0;
        if (across < 1 || storeys < 1) return;
        var glass = Materials.Get("Window");
        for (int f = 0; f < storeys; f++)
            for (int i = 0; i < across; i++)
            {
                float along = -length / 2 + length * (i + 0.5f) / across;
                float y = -size.Y / 2 + f * 3f + 1.9f;
                var c = alongX ? new Vector3(along, y, 0) : new Vector3(0, y, along);
                var s = alongX ? new Vector3(1.1f, 1.1f, thick) : new Vector3(thick, 1.1f, 1.1f);
                Models.Part("Window", wall, c, Meshes.Cube, glass, null, s);
            }
    }
}
