using System.Collections;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

/// <summary>A player on flat ground, with the scene's impact effects and a plain input record.</summary>
internal sealed class FirstPersonScene : IDisposable
{
    public readonly HeadlessRunner H = new();
    public FpsRig Rig;
    public FpsInput Input;
    public ImpactEffects Impacts;

    public FpsPlayer Player => Rig.Player;
    public PlayerWeapons Weapons => Rig.Weapons;
    public SmoothLook Look => Rig.Look;

    public FirstPersonScene(Action<FirstPersonScene> extra = null, Vector3? at = null)
    {
        FpsHooks.HealthSink = null;
        H.Runtime.Build(() =>
        {
            KitBits.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), GameLayers.Terrain);
            Impacts = FpsKitFactory.EnsureImpactEffects();
            Rig = FpsKitFactory.CreatePlayer(at ?? Vector3.Zero, Quaternion.Identity);
            Input = Rig.Root.AddComponent<FpsInput>();
            extra?.Invoke(this);
        });
        H.Frame();
    }

    /// <summary>Eye position of the player (the camera), looking along -Z.</summary>
    public Vector3 Eye => Rig.Camera.Transform.Position;

    /// <summary>Makes weapon <paramref name="id"/> carried, loaded and current at once (no switch).</summary>
    public WeaponBehavior Arm(int id, int reserve = 60)
    {
        var w = Weapons.Behavior(id);
        w.haveWeapon = true;
        w.bulletsLeft = w.bulletsPerClip;
        w.ammo = reserve;
        Weapons.StartSequence(Weapons.SelectWeapon(id));
        H.RunGameSeconds(Weapons.switchHalfTime * 2f + 0.1f);
        Assert.Equal(id, Weapons.currentWeapon);
        return w;
    }

    public void Dispose()
    {
        FpsHooks.HealthSink = null;
        H.Dispose();
    }
}

internal static class KitBits
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>A small body part with a receiver that records what reaches it.</summary>
    public static HitLog Part(string name, Vector3 position, int layer = GameLayers.NPCs, float radius = 0.05f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<HitLog>();
    }
}

/// <summary>Records every kit call that reaches it, in order, into a shared list.</summary>
internal sealed class HitLog : Component, IHitReceiver, IImpactAlertReceiver, IExplosionAlertReceiver
{
    public readonly List<(float dmg, Vector3 dir)> Hits = new();
    public int Alerts, ExplosionAlerts;
    public List<string> Shared;
    /// <summary>Reports the next hit as a kill.</summary>
    public bool KillsOnHit;

    public bool ApplyDamage(float dmg, Vector3 dir)
    {
        Hits.Add((dmg, dir));
        Shared?.Add($"{Name} hit {dmg:0.##}");
        return KillsOnHit;
    }

    public void setAlerted()
    {
        Alerts++;
        Shared?.Add($"{Name} alerted");
    }

    public void AlertFromExplosion()
    {
        ExplosionAlerts++;
        Shared?.Add($"{Name} explosion alert");
    }

    public float Total => Hits.Sum(h => h.dmg);
}

/// <summary>Stands in for the game's state manager, its pick-up panel and its death handler.</summary>
internal sealed class GameSide : Component, IPlayerHealthSink, IPickUpPrompt
{
    public readonly List<string> Calls = new();
    public void setPlayerHealth(float remainingHealth) => Calls.Add($"health {remainingHealth:0.##}");
    public void ShowPickUpControls(bool canShow, string itemInfo) => Calls.Add($"prompt {canShow} {itemInfo}");
    public void Die() => Calls.Add("Die");
    public void PickUpItem() => Calls.Add("PickUpItem " + Name);
}

/// <summary>Something usable, named.</summary>
internal sealed class Usable : Component, IUsableItem
{
    public string ItemName = "";
    public int Used;
    public string getNameOfItem() => ItemName;
    public void PickUpItem() => Used++;
}

/// <summary>A component that only hosts sequences started by others.</summary>
internal sealed class Host : Component
{
}
