/*
 * Holds the grenade input in a headless scene and follows the thrown grenade frame by frame until
 * its fuse ends; a second test holds the same input with no ammo.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonGrenadeTests
{
    [Fact]
    public void A_grenade_flies_in_an_arc_and_explodes_when_its_fuse_runs_out()
    {
        HitLog target = null;
        using var s = new FirstPersonScene(x =>
        {
            // A wall stops it from rolling away.
            KitBits.Box("Wall", new Vector3(0f, 2f, -16f), new Vector3(20f, 4f, 1f));
            target = KitBits.Part("Target", new Vector3(0f, 0.3f, -12f), radius: 0.3f);
        });
        var g = s.Weapons.grenadeWeapon;
        g.haveWeapon = true;
        g.ammo = 2;
        s.Input.grenadeHold = true;
        // Thirty frames are half a second of holding, long enough for a repeated throw to show as
        // ammo below 1.
        s.H.Frames(30);
        Assert.Equal(1, g.ammo); // held: one throw only

        var grenade = SceneObject.FindFirst<Grenade>();
        Assert.NotNull(grenade);
        float y0 = grenade.Transform.Position.Y, top = y0;
        float z0 = grenade.Transform.Position.Z;
        // The clock starts when the grenade is found, not when it leaves the hand, so the range
        // below accepts an explosion slightly short of the full fuse.
        float start = Time.GameTime;
        while (!grenade.Exploded && Time.GameTime - start < 5f)
        {
            s.H.Frame();
            // The position is read only while the grenade is alive, because the frame just run may
            // have ended it.
            if (grenade.IsAlive()) top = MathF.Max(top, grenade.Transform.Position.Y);
            if (Time.GameTime - start < grenade.fuse - 0.1f) Assert.False(grenade.Exploded);
        }
        Assert.True(grenade.Exploded);
        Assert.True(top > y0 + 0.2f);
        Assert.InRange(Time.GameTime - start, grenade.fuse - 0.3f, grenade.fuse + 0.1f);
        Assert.Single(target.Hits);
    }

    [Fact]
    public void Without_grenades_nothing_is_thrown()
    {
        using var s = new FirstPersonScene();
        s.Weapons.grenadeWeapon.haveWeapon = true;
        s.Weapons.grenadeWeapon.ammo = 0;
        s.Input.grenadeHold = true;
        s.H.Frames(30);
        Assert.Null(SceneObject.FindFirst<Grenade>());
    }
}
