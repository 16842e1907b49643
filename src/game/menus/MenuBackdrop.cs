/*
 * Assembles the menu's 3D scene under one root object and hands that root back. Build sets the
 * global ambience and fog first, then adds ground, helicopter, figures and props, and ends with
 * the camera. Place seats the ready-made models, while Radar builds its own small hierarchy from
 * parts. Nothing here runs per frame: the motion comes from the components attached to the rotors,
 * the radar's mounts and the camera pivot. Positions are local to the root, so moving the root
 * carries the whole scene with it.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The main menu's 3D backdrop: a desert forward base at dusk (a helicopter idling on its pad, a soldier on
/// guard, crates, sandbags, a tent, palms and a turning radar) seen by a camera that orbits on touch.
/// The camera sits left of the scene's centre so the diorama shows to the right of the menu buttons.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// Creates new objects on every call and also changes the shared RenderSettings, so removing
    /// the returned root does not put the previous fog back. The caller owns the root.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Backdrop");
        var sun = new SceneObject("Sun", root.Transform).AddComponent<Light>();
        LevelAmbience.Apply("desert", sun);
        // Set after LevelAmbience.Apply so that these two distances are the ones that remain,
        // whatever the desert ambience chose.
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 260f;

        var ground = Models.Part("Ground", root.Transform, Vector3.Zero, MeshFactory.Plane(400f, 400f, 8), Materials.Get("Sand"));
        ground.Tag = "Untagged";
        // Pad, mark and helicopter share the centre (3, -3) and must be moved together. The pad is
        // raised to 0.02 and the mark to 0.05, which keeps their faces off the ground plane at 0,
        // where they would flicker.
        Models.Part("Helipad", root.Transform, new Vector3(3f, 0.02f, -3f), MeshFactory.Cylinder(0.04f, 5.5f, 32), Materials.Get("Concrete"));
        Models.Part("Helipad Mark", root.Transform, new Vector3(3f, 0.05f, -3f), MeshFactory.Box(new Vector3(0.5f, 0.02f, 4f)), Materials.Get("White"));

        var heli = Models.Helicopter();
        // The parent is set before the local position and rotation, so the values below are read
        // in the root's space.
        heli.Transform.SetParent(root.Transform, false);
        heli.Transform.LocalPosition = new Vector3(3f, 0.05f, -3f);
        heli.Transform.LocalRotation = MathX.Euler(0f, -35f, 0f);
        var wings = heli.AddComponent<HelicopterWingsRotation>();
        // The rotors are looked up by child name, so renaming MainRotor or TailRotor in the model
        // leaves the matching field null instead of failing here.
        wings.HeliCopterWing1 = heli.Transform.Find("MainRotor")?.SceneObject;
        wings.HeliCopterWing2 = heli.Transform.Find("TailRotor")?.SceneObject;
        // Degrees per frame: an idle turn that does not strobe.
        wings.yAxisSpeed = 13;
        wings.xAxisSpeed = 29;

        var guard = Models.Soldier(name: "Guard");
        guard.Transform.SetParent(root.Transform, false);
        guard.Transform.LocalPosition = new Vector3(-1.2f, 0f, 3.2f);
        guard.Transform.LocalRotation = MathX.Euler(0f, 200f, 0f);
        var second = Models.Soldier(new Color(0.7f, 0.68f, 0.56f), name: "Pilot");
        second.Transform.SetParent(root.Transform, false);
        second.Transform.LocalPosition = new Vector3(-2.6f, 0f, -1.5f);
        second.Transform.LocalRotation = MathX.Euler(0f, 140f, 0f);

        Place(Models.Crate(1.1f), root, new Vector3(-4.2f, 0f, 1.2f), 12f);
        // Stacked on the crate above: its height of 1.1 equals that crate's size, so resizing the
        // lower one means changing this Y too.
        Place(Models.Crate(0.9f), root, new Vector3(-4.1f, 1.1f, 1.3f), 40f);
        Place(Models.Crate(1f), root, new Vector3(-5.4f, 0f, 0.2f), -8f);
        Place(Models.Barrel(new Color(0.55f, 0.2f, 0.15f)), root, new Vector3(-3.2f, 0f, 2.4f), 0f);
        Place(Models.Barrel(new Color(0.3f, 0.38f, 0.25f)), root, new Vector3(-2.7f, 0f, 2.8f), 0f);
        Place(Models.Sandbags(4f), root, new Vector3(0.5f, 0f, 5.6f), 0f);
        Place(Models.Sandbags(3f), root, new Vector3(-3.2f, 0f, 5.1f), 35f);
        Place(Models.Tent(), root, new Vector3(-6f, 0f, -9f), 25f);
        Place(Models.PalmTree(7f), root, new Vector3(14f, 0f, -3f), 0f);
        Place(Models.PalmTree(6f), root, new Vector3(12f, 0f, -12f), 80f);
        Place(Models.PalmTree(8f), root, new Vector3(-4f, 0f, -22f), 160f);
        Place(Models.Rock(2.5f, 3), root, new Vector3(11f, 0f, 2f), 0f);
        Place(Models.Rock(1.6f, 7), root, new Vector3(8.5f, 0f, 4.5f), 0f);
        Place(Models.Fence(8f), root, new Vector3(2f, 0f, -12f), 0f);

        Radar(root.Transform, new Vector3(10f, 0f, -9f));

        // The pivot stays at the root's origin and the camera hangs from it at an offset, so
        // turning the pivot swings the camera round the scene. The horizontal orbit radius is the
        // length of (-4.2, 12.5), about 13.2 units.
        var pivot = new SceneObject("Menu Camera Pivot", root.Transform);
        pivot.AddComponent<RotateCameraOnTouch>();
        var cam = new SceneObject("Main Camera", pivot.Transform) { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(-4.2f, 2.9f, 12.5f);
        cam.Transform.LocalRotation = MathX.Euler(-9f, -6f, 0f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        // Reaches past the whole ground plane: its corners lie about 283 units from the centre,
        // and the camera is some 13 units off it. Fog is already full at 260, so the plane's edge
        // does not stand out.
        c.FarClip = 600f;
        cam.AddComponent<AudioListener>();
        return root;
    }

    /// <summary>
    /// Puts a finished model under the root, turned only about the vertical axis by yaw degrees. It
    /// overwrites the model's own local position and rotation, so a model that needs a tilt has to
    /// be placed by hand.
    /// </summary>
    static void Place(SceneObject o, SceneObject root, Vector3 position, float yaw)
    {
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
    }

    // A mast with a turning dish and a blinking beacon: the spinners of the base.
    static void Radar(Transform parent, Vector3 at)
    {
        var mast = new SceneObject("Radar", parent);
        mast.Transform.LocalPosition = at;
        // The box is 5 units tall and placed at half that height, so it stands on the ground and
        // ends just below the dish mount at 5.1.
        Models.Part("Mast", mast.Transform, new Vector3(0f, 2.5f, 0f), MeshFactory.Box(new Vector3(0.3f, 5f, 0.3f)), Materials.Get("DarkMetal"));
        // The spin goes on an empty mount, not on the dish, so the dish keeps its own offset and
        // its 12 degree tilt while the mount turns.
        var head = new SceneObject("Dish Mount", mast.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 5.1f, 0f);
        head.AddComponent<Rotate>();
        Models.Part("Dish", head.Transform, new Vector3(0f, 0.4f, 0.25f), MeshFactory.Box(new Vector3(2.2f, 0.9f, 0.12f)), Materials.Get("Metal"),
            MathX.Euler(-12f, 0f, 0f));
        var beacon = new SceneObject("Beacon", mast.Transform);
        beacon.Transform.LocalPosition = new Vector3(0f, 6.1f, 0f);
        beacon.AddComponent<SimpleRotation>().speed = 240f;
        // The lamp sits 0.12 off the axis of its spinning parent, so it is carried round the mast
        // top. The blinking look comes from that motion; no light is switched on or off here.
        Models.Part("Lamp", beacon.Transform, new Vector3(0.12f, 0f, 0f), MeshFactory.Box(new Vector3(0.2f, 0.18f, 0.18f)), Materials.Get("Red"));
        var vane = new SceneObject("Wind Vane", mast.Transform);
        vane.Transform.LocalPosition = new Vector3(0f, 4.2f, 0.3f);
        vane.Transform.LocalRotation = MathX.Euler(0f, 0f, 0f);
        vane.AddComponent<Rotate1>().speed = 180f;
        // Two crossed bars under one spinning parent, so they turn together as a single four-armed
        // fan.
        Models.Part("Blades", vane.Transform, Vector3.Zero, MeshFactory.Box(new Vector3(1.1f, 0.12f, 0.04f)), Materials.Get("White"));
        Models.Part("Blades2", vane.Transform, Vector3.Zero, MeshFactory.Box(new Vector3(0.12f, 1.1f, 0.04f)), Materials.Get("White"));
    }
}
