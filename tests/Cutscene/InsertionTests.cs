using System.Numerics;
using Zolta.Engine;
using Zolta.Game;
using Zolta.Tests.Menus;

namespace Zolta.Tests.Cutscene;

public class InsertionTests
{
    static CutSceneController Load(MenuFixture f, int level)
    {
        Prefs.SetInt("SelectedLevel", level);
        f.Runner.LoadScene(CutSceneScene.Name);
        f.Runner.Frame();
        return SceneObject.FindFirst<CutSceneController>();
    }

    static SceneObject Helicopter() => SceneObject.FindWithTag(CutSceneController.HelicopterTag);

    static Animator Rig() => Helicopter().Transform.GetChild(1).SceneObject.GetComponent<Animator>();

    static Transform Flyer() => SceneObject.FindWithTag(CutSceneController.FlyerTag)?.Transform;

    [Fact]
    public void The_intro_flies_for_40_seconds_fades_for_one_and_hands_over_to_the_helicopter_at_the_drop_point()
    {
        using var f = new MenuFixture(1f / 30f);
        var c = Load(f, 2);
        var fade = c.fadeImage.GetComponent<Animator>();

        f.Runner.RunGameSeconds(39.9f);
        Assert.False(fade.GetBool("fade"));
        Assert.True(c.helicopter.ActiveSelf);
        Assert.Null(Helicopter());

        f.Runner.RunGameSeconds(0.2f);
        Assert.True(fade.GetBool("fade"));
        Assert.False(c.jumpButton.ActiveSelf);

        f.Runner.RunGameSeconds(1f);
        Assert.False(fade.GetBool("fade"));
        Assert.True(c.flyHelicopter.ActiveSelf);
        Assert.True(c.jumpButton.ActiveSelf);
        Assert.False(c.openParachuteBtn.ActiveSelf);
        Assert.False(c.helicopterCamera.ActiveSelf);
        Assert.False(c.helicopter.ActiveSelf);
        Assert.False(c.camera1.ActiveSelf);
        var heli = Helicopter();
        Assert.NotSame(c.flyHelicopter, heli);
        Assert.True(Rig().GetBool("idle"));
        var drop = LevelLayouts.Load(2).Drop;
        Assert.True(Vector3.Distance(drop.Position, heli.Transform.Position) < 0.01f);
        Assert.Same(Camera.Main, SceneObject.Find("Drop Camera").GetComponent<Camera>());
        // The copy is drawn like the helicopter it was made from.
        var drawn = RenderWorld.For(f.Runner.Runtime).DynamicRenderers;
        Assert.Contains(drawn, r => r.Transform.IsChildOf(heli.Transform));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(19)]
    public void The_selected_level_picks_the_drop_point(int level)
    {
        using var f = new MenuFixture(1f / 20f);
        var c = Load(f, level);
        Assert.Equal(level, c.selectedLevel);
        Assert.Equal(20, c.playerPositions.Length);

        f.Runner.RunGameSeconds(41.1f);

        Assert.Equal(LevelLayouts.Load(level).Drop.Position, c.playerPositions[level].Transform.Position);
        Assert.True(Vector3.Distance(c.playerPositions[level].Transform.Position, Helicopter().Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_jump_plays_out_over_1_4_seconds_and_the_parachute_then_falls_free_under_drag_to_the_ground()
    {
        using var f = new MenuFixture(1f / 30f);
        var c = Load(f, 0);
        f.Runner.RunGameSeconds(41.1f);
        var heli = Helicopter();
        var doorJumper = heli.Transform.GetChild(2).SceneObject;
        var falling = Flyer().GetChild(0).SceneObject;

        c.jumpNow();
        Assert.False(c.jumpButton.ActiveSelf);
        Assert.True(c.openParachuteBtn.ActiveSelf);
        Assert.True(Rig().GetBool("jump"));
        Assert.False(Rig().GetBool("helifly"));
        f.Runner.RunGameSeconds(0.45f);
        Assert.True(Rig().GetBool("helifly"));
        Assert.True(doorJumper.ActiveSelf);
        f.Runner.RunGameSeconds(1f);
        Assert.False(doorJumper.ActiveSelf);
        Assert.True(falling.ActiveSelf);

        var flyer = Flyer();
        var chute = flyer.GetChild(1);
        c.openParachuteButton();
        Assert.False(c.openParachuteBtn.ActiveSelf);
        Assert.False(heli.ActiveSelf);
        Assert.False(flyer.SceneObject.ActiveSelf);
        Assert.Null(flyer.Parent);
        Assert.Null(chute.Parent);
        Assert.True(chute.SceneObject.ActiveSelf);

        // Drag 1 and the canopy's lift settle the fall at a few metres a second.
        f.Runner.RunGameSeconds(4f);
        float speed = -chute.SceneObject.GetComponent<Rigidbody>().Velocity.Y;
        Assert.InRange(speed, 3f, 7f);
        Assert.Equal(1f, chute.SceneObject.GetComponent<Rigidbody>().Drag);
        Assert.True(f.Runner.RunUntil(() => Scenes.ActiveName == RemoveableScript.LandingScene, 30f));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Opening_the_parachute_during_the_jump_opens_it_at_once_and_the_jump_goes_no_further()
    {
        using var f = new MenuFixture(1f / 30f);
        var c = Load(f, 0);
        f.Runner.RunGameSeconds(41.1f);
        var rig = Rig();
        var flyer = Flyer();
        var falling = flyer.GetChild(0).SceneObject;
        var chute = flyer.GetChild(1).SceneObject;

        c.jumpNow();
        f.Runner.RunGameSeconds(0.2f);
        c.openParachuteButton();
        Assert.True(chute.ActiveSelf);
        Assert.Null(Helicopter());

        f.Runner.RunGameSeconds(1.5f);
        Assert.False(rig.GetBool("helifly"));
        Assert.False(falling.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Touching_anything_but_the_terrain_does_not_end_the_insertion()
    {
        using var f = new MenuFixture(1f / 30f);
        var c = Load(f, 0);
        f.Runner.RunGameSeconds(41.1f);
        var chute = Flyer().GetChild(1);
        var below = Helicopter().Transform.Position + new Vector3(0f, -6f, 0f);
        var roof = new SceneObject("Roof");
        roof.Transform.Position = below;
        roof.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);

        c.openParachuteButton();
        f.Runner.RunGameSeconds(5f);

        Assert.Equal(CutSceneScene.Name, Scenes.ActiveName);
        Assert.True(chute.Position.Y > below.Y);
    }

    [Fact]
    public void Space_presses_the_button_that_is_showing()
    {
        using var f = new MenuFixture(1f / 30f);
        var c = Load(f, 0);
        f.Runner.RunGameSeconds(41.1f);

        f.Press(Key.Space);
        Assert.True(c.openParachuteBtn.ActiveSelf);
        f.Press(Key.Space);
        Assert.False(c.openParachuteBtn.ActiveSelf);
        Assert.Null(Helicopter());
    }

    [Fact]
    public void Every_levels_drop_point_is_above_open_ground_tagged_terrain()
    {
        using var f = new MenuFixture();
        f.Runner.Runtime.Build(() => { });
        for (int i = 0; i < LevelLayouts.Count; i++)
        {
            var layout = LevelLayouts.Load(i);
            var level = LevelBuilder.Build(layout, i, null, withActors: false).LevelObj;
            level.GetComponent<LevelRoot>().BakeOnEnable = false;
            level.SetActive(true);
            f.Runner.Frame();

            // The parachute's width around the drop point: it must land on the ground, not on a roof.
            foreach (var offset in new[] { Vector3.Zero, new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, -0.5f) })
            {
                Assert.True(Physics.Raycast(layout.Drop.Position + offset, -Vector3.UnitY, out var hit, 200f), $"level {i + 1}: nothing under the drop point");
                Assert.True(hit.Collider.CompareTag("Terrain"), $"level {i + 1}: the drop point is above '{hit.Collider.Name}'");
            }
            SceneObject.Destroy(level);
            f.Runner.Frame();
        }
    }
}
