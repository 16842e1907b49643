/*
 * Plays a real sniper level headlessly up to its last target and offers the shot to the
 * bullet-camera assist. LastTarget loads the level, leaves one target to kill and casts a ray at a
 * soldier's body; the tests pass that hit to TakeOver and check whether it accepts. An accepted
 * flight is then followed through the kill to the level-complete panel.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Combat;

/// <summary>The bullet-camera assist: off by default, and on a sniper level's last target it flies, kills once and gives time back.</summary>
public class BulletCameraAssistTests : IDisposable
{
    const int SniperLevel = 2;
    readonly HeadlessRunner H = new();

    public BulletCameraAssistTests()
    {
        Prefs.OpenInMemory();
        // Stored before LastTarget loads the scene, which then has to come up as a sniper level.
        Prefs.SetInt("SelectedLevel", SniperLevel);
        GameEntry.Register();
    }

    public void Dispose()
    {
        // A flight slows the global clock, so it is put back even when a test stops halfway.
        Time.TimeScale = 1f;
        H.Dispose();
        Prefs.OpenInMemory();
    }

    (BulletCameraAssist assist, TerroristAI soldier, RaycastHit hit, Vector3 dir, Vector3 from) LastTarget()
    {
        H.LoadScene(ZoltaGameScene.Name);
        H.Frame();
        SceneObject.FindFirst<GameplayController>()._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        H.Frames(3);
        Assert.True(GameManager.instance.currentLevel.isSniperLevel);
        // With one target left to count, the soldier picked next is the last one.
        GameManager.instance.totalTarget = 1;
        var soldier = SceneObject.FindFirst<TerroristAI>();
        var part = soldier.SceneObject.GetComponentsInChildren<Damage>().First(d => d.SceneObject.CompareTag("Body"));
        var centre = part.SceneObject.GetComponent<Collider>().Bounds.Center;
        var dir = Vector3.Normalize(new Vector3(0.3f, -0.1f, 1f));
        // Starts 40 units back along the slanted direction, inside the ray's 60-unit reach.
        var from = centre - dir * 40f;
        Assert.True(Physics.Raycast(from, dir, out var hit, 60f, Layers.MaskOf(GameLayers.NPCs)));
        return (SceneObject.FindFirst<BulletCameraAssist>(), soldier, hit, dir, from);
    }

    [Fact]
    public void Off_by_default_the_last_shot_lands_as_usual()
    {
        var (assist, _, hit, dir, from) = LastTarget();
        Assert.False(assist.TakeOver(hit, dir, from));
        Assert.False(assist.Flying);
    }

    [Fact]
    public void On_a_sniper_levels_last_target_the_bullet_flies_in_slow_time_kills_once_and_time_comes_back()
    {
        GameSettings.BulletCamera = true;
        var (assist, soldier, hit, dir, from) = LastTarget();
        Assert.True(assist.TakeOver(hit, dir, from));
        Assert.True(assist.Flying);
        Assert.True(Time.TimeScale < 1f);
        Assert.Same(assist.bulletCamera, Camera.Main);
        Assert.True(H.RunUntil(() => soldier.isDead, 20f), "the bullet reaches the soldier");
        // The count goes from 1 to 0; a kill counted twice would not leave zero.
        Assert.Equal(0, GameManager.instance.totalTarget);
        Assert.True(H.RunUntil(() => !assist.Flying, 20f));
        Assert.NotSame(assist.bulletCamera, Camera.Main);
        Assert.True(H.RunUntil(() => SceneObject.FindFirst<GameplayController>()._levelComplete.ActiveSelf, 20f));
        Assert.Equal(GameState.Completed, GameManager.instance.gameState);
    }

    [Fact]
    public void Only_the_last_target_gets_the_camera()
    {
        GameSettings.BulletCamera = true;
        var (assist, _, hit, dir, from) = LastTarget();
        // Must follow LastTarget, which sets the count to 1.
        GameManager.instance.totalTarget = 2;
        Assert.False(assist.TakeOver(hit, dir, from));
    }
}
