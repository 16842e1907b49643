/*
 * Spawns a copy of an inactive player rig and checks that the copy's player, view, HUD, weapon,
 * grenade and camera references resolve under its own root. It then fires the copy and reads both
 * the target and the template, so state shared between the two rigs would show.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonTemplateTests
{
    [Fact]
    public void A_copy_of_the_player_rig_points_into_itself_and_plays_on_its_own()
    {
        using var h = new HeadlessRunner();
        FpsRig template = null;
        HitLog target = null;
        h.Runtime.Build(() =>
        {
            KitBits.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), GameLayers.Terrain);
            FpsKitFactory.EnsureImpactEffects();
            template = FpsKitFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
            template.Root.SetActive(false);
            // Straight ahead of the copy, which stands at x = 10 and faces -Z. The box spans x 8.5
            // to 11.5, so a shot fired straight ahead from the template's place at x = 0 would
            // miss it.
            var part = KitBits.Box("Body", new Vector3(10f, 1.6f, -6f), new Vector3(3, 3, 0.5f), GameLayers.NPCs);
            target = part.SceneObject.AddComponent<HitLog>();
        });
        var copy = SceneObject.Spawn(template.Root, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var input = copy.AddComponent<FpsInput>();
        copy.SetActive(true);
        h.Frame();

        var player = copy.GetComponent<FpsPlayer>();
        var weapons = copy.GetComponentInChildren<PlayerWeapons>();
        Assert.Same(player, weapons.player);
        Assert.True(weapons.view.IsChildOf(copy.Transform));
        Assert.True(weapons.hud.Transform.IsChildOf(copy.Transform));
        Assert.All(weapons.weaponOrder, w => Assert.True(w.Transform.IsChildOf(copy.Transform)));
        Assert.True(weapons.grenadeTemplate.Transform.IsChildOf(copy.Transform));
        Assert.True(player.cameraRig.IsChildOf(copy.Transform));

        input.fireHold = true;
        h.Frame();
        Assert.Single(target.Hits);
        // The round must come out of the copy's clip and leave the template's full.
        Assert.Equal(template.Weapons.Behavior(1).bulletsPerClip, template.Weapons.Behavior(1).bulletsLeft);
    }
}
