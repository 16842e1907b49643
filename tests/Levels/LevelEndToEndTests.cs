using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Levels;

/// <summary>A whole level played by a scripted player that uses only the controls a person has.</summary>
public class LevelEndToEndTests
{
    /// <summary>
    /// Aims by turning the look the way a dragging finger does (the look pad's movement, passed by the drag
    /// handler to the smooth look's pointer), walks with the directional holds and pulls the trigger with
    /// the fire button's operation.
    /// </summary>
    sealed class ScriptedPlayer
    {
        readonly InputControl _input;
        readonly SmoothLook _look;
        readonly TouchPad _pad;
        readonly Transform _eye;
        bool _triggerDown;

        public ScriptedPlayer()
        {
            _input = SceneObject.FindFirst<InputControl>();
            _look = _input.SceneObject.GetComponentInChildren<SmoothLook>();
            _pad = SceneObject.FindFirst<DragHandeler>().touchPad;
            _eye = SceneObject.FindWithTag(Camera.MainCameraTag).Transform;
            // Aim down the sights for the whole fight: a tighter spread at range.
            _input.Zoom_UI(true);
        }

        /// <summary>One frame's decisions, made before the frame runs.</summary>
        public void Think()
        {
            var target = NearestSoldier(out var head);
            if (target == null) { Release(); return; }
            var to = head - _eye.Position;
            float flat = new Vector2(to.X, to.Z).Length();
            float yaw = MathF.Atan2(to.X, -to.Z) * MathX.Rad2Deg;
            float pitch = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
            float dYaw = MathX.DeltaAngle(_look.yaw, yaw), dPitch = pitch - _look.pitch;
            float perUnit = 0.1f * _look.sensitivity * MathF.Max(Time.TimeScale, 0.01f);
            _pad.AddExternalDelta(new Vector2(dYaw, dPitch) / perUnit);

            bool onTarget = MathF.Abs(dYaw) < 0.6f && MathF.Abs(dPitch) < 0.6f && InSight(target);
            // Close in on what cannot be hit from here, or is too far for a pistol to hit often.
            _input.forwardHold = flat > (onTarget ? 20f : 10f);
            // Semi-automatic guns want the trigger let go between shots.
            _triggerDown = onTarget && !_triggerDown;
            _input.Fire_UI(_triggerDown);
        }

        void Release()
        {
            _input.forwardHold = false;
            _input.Fire_UI(false);
        }

        TerroristAI NearestSoldier(out Vector3 head)
        {
            head = default;
            TerroristAI best = null;
            float bestD = float.MaxValue;
            foreach (var ai in SceneObject.FindAll<TerroristAI>())
            {
                if (ai.isDead || !ai.IsActiveAndEnabled) continue;
                var h = HeadOf(ai);
                float d = Vector3.Distance(h, _eye.Position) - (InSight(ai) ? 1000f : 0f);
                if (d < bestD) { bestD = d; best = ai; head = h; }
            }
            return best;
        }

        static Vector3 HeadOf(TerroristAI ai)
        {
            foreach (var c in ai.GetComponentsInChildren<Collider>())
                if (c.SceneObject.Tag == "Head") return c.Bounds.Center;
            return ai.Transform.Position + new Vector3(0f, 1.6f, 0f);
        }

        bool InSight(TerroristAI ai)
        {
            var head = HeadOf(ai);
            var to = head - _eye.Position;
            int mask = Layers.DefaultRaycastMask & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Weapon);
            return Physics.Raycast(_eye.Position, Vector3.Normalize(to), out var hit, to.Length() + 1f, mask)
                && hit.Collider.GetComponentInParent<TerroristAI>() == ai;
        }
    }

    [Fact]
    public void A_scripted_player_clears_level_one_and_is_paid_and_the_next_level_unlocks()
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", 0);
        Prefs.SetInt("TotalLevels", 1);
        GameEntry.Register();
        using var h = new HeadlessRunner();
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        var bot = new ScriptedPlayer();
        var manager = GameManager.instance;

        bool done = false;
        double lastKillAt = -1;
        float slowest = 1f;
        for (int frame = 0; frame < 60 * 150 && !done; frame++)
        {
            bot.Think();
            h.Frame();
            if (lastKillAt < 0 && manager.totalTarget <= 0) lastKillAt = h.Runtime.TimeState.RealTime;
            slowest = MathF.Min(slowest, Time.TimeScale);
            done = controller._levelComplete.ActiveSelf;
            Assert.False(controller._levelFailed.ActiveSelf, $"the player died with {manager.totalTarget} targets left");
        }

        Assert.True(done, $"level not complete: {manager.totalTarget} targets left, health {manager.playerHealth}");
        Assert.Equal(GameState.Completed, manager.gameState);
        Assert.InRange(h.Runtime.TimeState.RealTime - lastKillAt, 2.99, 3.1);
        Assert.True(slowest < 0.9f, "the last kill played in slow motion");
        Assert.Equal("0", controller.TargetTxt.Text);
        Assert.Equal(GameData.Instance.getSelectedLevel(0, 0).reward, Prefs.GetInt("TotalCash"));
        Assert.Equal(2, Prefs.GetInt("TotalLevels"));
    }
}
