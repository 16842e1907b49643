/*
 * Checks the HUD through the screen rectangles it lays out, after real weapon switches and held
 * inputs. Each test sets the screen size itself, because the expected pixels derive from it. Zoom
 * and the hit marker are stepped in real time, crosshair movement in game time.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonHudTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_scope_lens_stays_round_and_centred_and_its_surround_covers_the_sides(int w, int h)
    {
        using var s = new FirstPersonScene();
        Screen.SetSize(w, h);
        var hud = s.Rig.Hud;
        s.Arm(7);
        s.Input.zoomHold = true;
        s.H.RunRealSeconds(0.5f);
        Assert.True(hud.ScopeShowing);

        var lens = hud.scopeLens.ScreenRect;
        // The lens is a square as high as the screen: at 1280 x 720 it spans x 280 to 1000, so the
        // side panels must meet it there.
        Assert.Equal(h, lens.Height, 1);
        Assert.Equal(h, lens.Width, 1);
        Assert.Equal(w / 2f, lens.X + lens.Width / 2f, 1);
        var left = hud.scopeLens.Transform.Find("Left").SceneObject.GetComponent<UIRect>().ScreenRect;
        var right = hud.scopeLens.Transform.Find("Right").SceneObject.GetComponent<UIRect>().ScreenRect;
        Assert.True(left.X <= 0f && Math.Abs(left.X + left.Width - lens.X) < 0.5f);
        Assert.True(right.X + right.Width >= w && Math.Abs(right.X - (lens.X + lens.Width)) < 0.5f);
        Assert.All(hud.crosshairBars, b => Assert.False(b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_crosshair_opens_with_the_weapon_spread_and_movement_and_the_hit_marker_fades_in_real_time()
    {
        using var s = new FirstPersonScene();
        Screen.SetSize(1280, 720);
        s.H.Frame();
        var hud = s.Rig.Hud;
        // Distance of one bar's left edge from the screen centre; 640 is half the 1280 set above,
        // so the two must change together.
        float Gap() => MathF.Abs(hud.crosshairBars[3].GetComponent<UIRect>().ScreenRect.X - 640f);
        s.Arm(1);
        float pistol = Gap();
        s.Arm(3);
        float shotgun = Gap();
        s.Input.moveX = 1f;
        s.H.RunGameSeconds(0.5f);
        Assert.True(shotgun > pistol + 20f);
        Assert.True(Gap() > shotgun + 20f);

        // With game time stopped, only a fade that runs on real time can hide the marker again.
        Time.TimeScale = 0f;
        hud.ShowHitMarker();
        s.H.Frame();
        Assert.True(hud.hitMarker.SceneObject.ActiveSelf);
        s.H.RunRealSeconds(0.5f);
        Assert.False(hud.hitMarker.SceneObject.ActiveSelf);
    }
}
