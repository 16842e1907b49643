using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The one way a gun becomes a thing in the world: the held model without hands or sway, on the pickup layer,
/// in the weapon's pickup box, carrying whatever pickup component the caller names (the kit's own or the game's).
/// </summary>
public static class PickupBuilder
{
    /// <summary>The held model of <paramref name="weapon"/> with the hands and sleeves hidden and the view sway off.</summary>
    public static SceneObject LooseGun(WeaponDef weapon)
    {
        var model = Models.FirstPersonGun(weapon);
        foreach (var part in new[] { "Hands", "Sleeves" })
            model.Transform.Find(part)?.SceneObject.SetActive(false);
        var motion = model.GetComponent<ViewModelMotion>();
        if (motion != null) motion.Enabled = false;
        return model;
    }

    /// <summary>
    /// A pickup of <paramref name="weapon"/> named <paramref name="namePrefix"/> + its model: a box collider on the
    /// pickup layer and either a rigid body (<paramref name="physical"/>: a dropped gun falls) or the gun lying on
    /// its side on its spot; the loose gun under it; then <typeparamref name="T"/> on the root.
    /// </summary>
    public static T Gun<T>(WeaponDef weapon, Transform parent, string namePrefix, bool physical) where T : Component, new()
    {
        var o = new SceneObject(namePrefix + weapon.Model, parent) { Layer = GameLayers.Pickup };
        var box = o.AddComponent<BoxCollider>();
        box.Size = weapon.PickupSize;
        box.Center = weapon.PickupCenter;
        if (physical)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            rb.Drag = 0.1f;
        }
        else
        {
            // On its left side, the box's lowest face on the spot: the gun lies on the ground, not above it.
            o.Transform.LocalPosition = new Vector3(0f, weapon.PickupSize.X * 0.5f - weapon.PickupCenter.X, 0f);
            o.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        }
        var model = LooseGun(weapon);
        model.Transform.SetParent(o.Transform, false);
        SetLayer(model.Transform, GameLayers.Pickup);
        return o.AddComponent<T>();
    }

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
