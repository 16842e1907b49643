using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class AutoShootTests
{
    /// <summary>The kit player holding its pistol, a target on the enemy layer straight ahead, auto fire switched on.</summary>
    static (CombatWorld w, AutoShootScript auto) Setup()
    {
        var w = new CombatWorld(withManager: false);
        var target = new SceneObject("Target") { Layer = GameLayers.NPCs };
        target.Transform.Position = new Vector3(0, 1.6f, -12f);
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        var auto = new SceneObject("AutoShoot").AddComponent<AutoShootScript>();
        auto.rayShooter = w.Rig.Camera.SceneObject;
        auto.layer = Layers.MaskOf(GameLayers.NPCs);
        auto.range = 30f;
        auto.autoShootFunc(true);
        return (w, auto);
    }

    [Fact]
    public void Auto_fire_waits_for_the_gun_to_be_found_then_fires_at_the_guns_own_rate_while_the_line_meets_a_target()
    {
        var (w, auto) = Setup();
        using var _ = w;
        var pistol = w.Rig.Weapons.Behavior(1);
        int clip = pistol.bulletsLeft;
        w.H.RunGameSeconds(0.9f);
        Assert.Null(auto.gun);
        Assert.Equal(clip, pistol.bulletsLeft);

        w.H.RunGameSeconds(0.2f);
        Assert.Same(pistol.SceneObject, auto.gun);
        w.H.RunGameSeconds(1f);
        int fired = clip - pistol.bulletsLeft;
        // Asked every frame, the gun still keeps to its fire rate.
        Assert.InRange(fired, 3, (int)MathF.Ceiling(1.1f / pistol.fireRate) + 1);

        w.Rig.Look.yaw += 90f;
        w.Steps(2);
        int left = pistol.bulletsLeft;
        w.H.RunGameSeconds(1f);
        Assert.Equal(left, pistol.bulletsLeft);
    }

    // The line of sight stops where a bullet would: a soldier behind a wall is not under the crosshair.
    [Fact]
    public void Auto_fire_holds_while_a_wall_stands_between_the_crosshair_and_a_target()
    {
        var (w, auto) = Setup();
        using var _ = w;
        var wall = w.Wall(new Vector3(0, 1.6f, -6f), new Vector3(4f, 3f, 0.3f));
        var pistol = w.Rig.Weapons.Behavior(1);
        int clip = pistol.bulletsLeft;
        w.H.RunGameSeconds(2f);
        Assert.Same(pistol.SceneObject, auto.gun);
        Assert.Equal(clip, pistol.bulletsLeft);

        SceneObject.Destroy(wall);
        w.H.RunGameSeconds(0.5f);
        Assert.True(pistol.bulletsLeft < clip);
    }
}
