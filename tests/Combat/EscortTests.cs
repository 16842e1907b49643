/*
 * Checks the escort's hand-over from running character to helicopter, and the trigger that
 * switches on a climb zone. Build lays out a runner, a stop zone on its path and the objects the
 * swap turns on or off. One test lets the runner reach the zone by navigation; another calls
 * OnTriggerEnter directly to control what is entered and how often. The climb test needs only a
 * gate and a walker.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class EscortTests
{
    sealed class Scene
    {
        public NPCPlayerMove Move;
        public Animator Runner, Fade, Helicopter, Door;
        public SceneObject Player1, Player2, HeliCamera, StartCamera;
        public Collider Stop, Other;
    }

    /// <summary>
    /// Declares each named bool on a fresh controller with a single state, so the tests can read
    /// back what the escort code sets without real animations.
    /// </summary>
    static Animator WithBools(SceneObject o, params string[] bools)
    {
        var c = new AnimatorController(o.Name);
        foreach (var b in bools) c.AddParameter(b, AnimatorParameterType.Bool);
        c.AddState("Idle");
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    static Scene Build(CombatWorld w)
    {
        var s = new Scene();
        w.H.Runtime.Build(() =>
        {
            var runner = new SceneObject("Runner");
            runner.Transform.Position = new Vector3(0, 0, 10);
            runner.AddComponent<NavMeshAgent>().Speed = 6f;
            // The runner carries the trigger; the stop zone's own box is left as an ordinary
            // collider.
            runner.AddComponent<SphereCollider>().IsTrigger = true;
            s.Move = runner.AddComponent<NPCPlayerMove>();
            s.Player1 = new SceneObject("player1", runner.Transform);
            s.Runner = WithBools(s.Player1, "idle", "run");
            s.Player2 = new SceneObject("player2");
            // Starts hidden, so its becoming active marks the moment of the swap.
            s.Player2.SetActive(false);
            var heli = new SceneObject("Helicopter");
            s.Helicopter = WithBools(heli, "flyNow");
            var fade = new SceneObject("Fade");
            s.Fade = WithBools(fade, "fade");
            s.HeliCamera = new SceneObject("HelicopterCamera");
            s.HeliCamera.SetActive(false);
            s.StartCamera = new SceneObject("StartCamera");
            var door = new SceneObject("Door") { Tag = NPCPlayerMove.DoorTag };
            s.Door = WithBools(door, "open");
            // The door's animator starts disabled, and the tests take its being enabled as the
            // sign that the stop zone was reached.
            s.Door.Enabled = false;

            var stop = new SceneObject("StopZone") { Tag = NPCPlayerMove.StopTag };
            stop.Transform.Position = new Vector3(0, 1, 0);
            // The box covers z from -0.5 to 0.5, between the runner's start at z = 10 and its
            // target at z = -10, so the runner must pass through it.
            s.Stop = stop.AddComponent<BoxCollider>();
            ((BoxCollider)s.Stop).Size = new Vector3(4, 2, 1);
            var other = new SceneObject("Crate");
            // Carries no stop tag, so entering it must start nothing.
            s.Other = other.AddComponent<BoxCollider>();

            s.Move.target = new SceneObject("Target").Transform;
            s.Move.target.Position = new Vector3(0, 0, -10);
            s.Move.player1 = s.Player1;
            s.Move.player2 = s.Player2;
            s.Move.helicopter = heli;
            s.Move.helicopterCamera = s.HeliCamera;
            s.Move.fadeImage = fade;
            s.Move.startCamera = s.StartCamera;
        });
        return s;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Reaching_the_stop_zone_opens_the_door_fades_and_swaps_to_the_helicopter_two_game_seconds_later(float timeScale)
    {
        using var w = new CombatWorld(withPlayer: false, withManager: false);
        var s = Build(w);
        w.H.Frame();
        Assert.True(s.Runner.GetBool("idle"));
        Assert.True(s.Runner.GetBool("run"));
        Time.TimeScale = timeScale;

        Assert.True(w.H.RunUntil(() => s.Door.Enabled, 10f));
        var reached = Time.RealTimeSinceStartup;
        Assert.False(s.Runner.GetBool("run"));
        Assert.True(s.Fade.GetBool("fade"));
        // The door and fade react at once, but the characters are not swapped until the delay has
        // passed.
        Assert.False(s.Player2.ActiveSelf);

        Assert.True(w.H.RunUntil(() => s.Player2.ActiveSelf, 10f));
        // The delay runs on game time: two real seconds at scale 1, four at scale 0.5. The 0.05 s
        // margin is three frames of 1/60 s.
        Assert.InRange(Time.RealTimeSinceStartup - reached, 2f / timeScale - 0.05f, 2f / timeScale + 0.05f);
        Assert.False(s.Player1.ActiveSelf);
        Assert.False(s.Fade.GetBool("fade"));
        Assert.True(s.HeliCamera.ActiveSelf);
        Assert.False(s.StartCamera.ActiveSelf);
        Assert.True(s.Helicopter.GetBool("flyNow"));
    }

    [Fact]
    public void Only_the_stop_zone_starts_the_swap_and_entering_it_twice_repeats_it()
    {
        using var w = new CombatWorld(withPlayer: false, withManager: false);
        var s = Build(w);
        // With its target under its feet the runner stays clear of the stop zone, so only the
        // direct calls below count as entries.
        s.Move.target.Position = s.Move.Transform.Position;
        w.H.Frame();

        s.Move.OnTriggerEnter(s.Other);
        // Longer than the two-second delay, so a swap wrongly started by the crate would have
        // shown by now.
        w.H.RunGameSeconds(3f);
        Assert.False(s.Door.Enabled);
        Assert.False(s.Player2.ActiveSelf);

        s.Move.OnTriggerEnter(s.Stop);
        w.H.RunGameSeconds(2.1f);
        Assert.True(s.Player2.ActiveSelf);
        // Undoes two results of the first swap; otherwise the final checks would pass on leftovers
        // without a second swap.
        s.HeliCamera.SetActive(false);
        s.Helicopter.SetBool("flyNow", false);

        s.Move.OnTriggerEnter(s.Stop);
        Assert.True(s.Fade.GetBool("fade"));
        w.H.RunGameSeconds(2.1f);
        Assert.True(s.HeliCamera.ActiveSelf);
        Assert.True(s.Helicopter.GetBool("flyNow"));
    }

    [Fact]
    public void The_climb_trigger_switches_its_zone_on_at_the_first_entry_and_never_off()
    {
        using var w = new CombatWorld(withPlayer: false, withManager: false);
        var zone = new SceneObject("ClimbZone").AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Enabled = false;
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, 0);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The gate reaches one unit either side of the origin, so the walker at x = 10 begins well
        // outside it.
        box.Size = new Vector3(2, 2, 2);
        gate.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = zone;

        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(10, 0, 0);
        // Raises the mover's centre to y = 1, the height of the gate's centre.
        walker.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
        w.Steps(3);
        Assert.False(zone.Enabled);
        walker.Transform.Position = Vector3.Zero;
        // The walker is placed rather than walked, so a few frames must run for the overlap to be
        // noticed.
        w.Steps(3);
        Assert.True(zone.Enabled);
        // Leaving the gate must not switch the zone off again.
        walker.Transform.Position = new Vector3(10, 0, 0);
        w.Steps(3);
        Assert.True(zone.Enabled);
    }
}
