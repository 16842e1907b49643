/*
 * Checks how looking at a pickup switches the reticle and prompt, and how the use input reaches
 * the item. Every test builds its scene through one helper, which places a named item straight
 * ahead at a chosen distance. One GameSide on the player records prompts, another on the item's
 * child collider records pick-ups.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonReticleTests
{
    static FirstPersonScene Scene(out GameSide game, out Usable item, float distance = 2f)
    {
        // Lambdas cannot capture out parameters, so the objects are held in locals and handed out
        // after the build.
        GameSide g = null;
        Usable u = null;
        var s = new FirstPersonScene(x =>
        {
            g = x.Rig.Root.AddComponent<GameSide>();
            var pickup = new SceneObject("Pickup") { Layer = GameLayers.Pickup };
            pickup.Transform.Position = new Vector3(0f, 1.62f, -distance);
            u = pickup.AddComponent<Usable>();
            u.ItemName = "AK47";
            // The collider sits on a child, as on a model with several parts.
            var part = new SceneObject("Grip", pickup.Transform) { Layer = GameLayers.Pickup };
            part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            part.AddComponent<GameSide>();
        });
        game = g;
        item = u;
        return s;
    }

    [Fact]
    public void The_prompt_is_told_once_at_start_then_at_each_switch_with_the_item_name()
    {
        using var s = Scene(out var game, out _, distance: 6f);
        // The trailing space is the empty item name of the first call.
        Assert.Equal(new[] { "prompt False " }, game.Calls);

        // Leaves 2 units to the item, down from 6.
        s.Rig.Root.Transform.Position = new Vector3(0f, 0f, -4f);
        s.H.Frames(3);
        Assert.Equal("prompt True AK47", game.Calls[^1]);
        Assert.False(s.Player.reticleNormal);
        Assert.Equal("AK47", s.Player.currentItemText);
        Assert.True(s.Rig.Hud.UseReticleShowing);

        s.Look.SetPointer(new Vector2(300f, 0f));
        s.H.Frame();
        s.Look.SetPointer(Vector2.Zero);
        s.H.Frames(3);
        // The hiding call still carries the last item's name. Three calls in all show that frames
        // without a change send nothing.
        Assert.Equal("prompt False AK47", game.Calls[^1]);
        Assert.Equal(3, game.Calls.Count);
    }

    [Fact]
    public void Nothing_beyond_reach_switches_the_reticle()
    {
        // The collider's near face is at 2.8 here and out of reach, while the default distance of
        // 2 is within it.
        using var s = Scene(out var game, out _, distance: 3f);
        s.H.Frames(5);
        Assert.True(s.Player.reticleNormal);
        Assert.Single(game.Calls);
    }

    [Fact]
    public void Using_sends_PickUpItem_up_from_the_collider_once_per_press()
    {
        using var s = Scene(out _, out var item);
        var grip = item.Transform.GetChild(0).SceneObject.GetComponent<GameSide>();
        s.H.Frame();
        s.Input.usePress = s.Input.useHold = true;
        s.H.Frames(10);
        // The collider sits on the child and the usable item on its parent, so a count here proves
        // that the call travelled upwards.
        Assert.Equal(1, item.Used);
        Assert.Equal(new[] { "PickUpItem Grip" }, grip.Calls);

        // Only the press flag is dropped for a frame; useHold stays true and must not trigger a
        // use by itself.
        s.Input.usePress = false;
        s.H.Frame();
        s.Input.usePress = true;
        s.H.Frame();
        Assert.Equal(2, item.Used);
    }
}
