/*
 * Checks the order of work within a frame by having components and systems write to a shared list
 * as they run. The Step classes differ only in their declared run order; Add makes one and hands
 * it the test's list, and Updates picks the labels of a single phase back out. The later tests use
 * a probe system and a probe component to record the phases of a frame, and compare the runtime's
 * systems with its order table.
 */
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine;

/// <summary>The declared order of a frame: systems in the runtime's table, components by their declared run order.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Writes one letter for the phase, a space, and then the label. Updates depends on this
    /// layout, as it reads the first character and cuts off two.
    /// </summary>
    abstract class Step : Component
    {
        public List<string> Log;
        public string Label = "";
        public override void Update() => Log.Add("U " + Label);
        public override void LateUpdate() => Log.Add("L " + Label);
        public override void FixedUpdate() => Log.Add("F " + Label);
    }

    sealed class Plain : Step { }

    [RunOrder(FrameOrder.DeviceInput)]
    sealed class Device : Step { }

    [RunOrder(FrameOrder.InputBridge)]
    class Bridge : Step { }

    /// <summary>
    /// Declares no order of its own and must take the one on Bridge, so the attribute has to be
    /// looked up through base classes.
    /// </summary>
    sealed class DerivedBridge : Bridge { }

    [RunOrder(FrameOrder.Kit)]
    sealed class Kit : Step { }

    /// <summary>
    /// Orders are numbers, so a reader can be placed just after the stage it depends on and still
    /// ahead of components that declare nothing.
    /// </summary>
    [RunOrder(FrameOrder.Kit + 1)]
    sealed class KitReader : Step { }

    static T Add<T>(List<string> log, string label) where T : Step, new()
    {
        // Outside a build the component is already awake when its list is set. That does no harm
        // here, because Step first uses the list in its frame callbacks.
        var c = new SceneObject(label).AddComponent<T>();
        c.Log = log;
        c.Label = label;
        return c;
    }

    static List<string> Updates(List<string> log, char kind) =>
        log.Where(l => l[0] == kind).Select(l => l[2..]).ToList();

    [Fact]
    public void Declared_stages_run_in_order_whatever_order_the_components_were_made_in()
    {
        var log = new List<string>();
        // The frame is as long as a physics step, so the single frame below gives each component
        // one FixedUpdate as well.
        using var h = new HeadlessRunner(frameTime: 1f / 50f);
        h.Runtime.Build(() =>
        {
            // Made in the worst order: every reader before the stage that writes for it.
            Add<Plain>(log, "game1");
            Add<KitReader>(log, "weapon");
            Add<Kit>(log, "kit");
            Add<DerivedBridge>(log, "bridge");
            Add<Plain>(log, "game2");
            Add<Device>(log, "device");
        });
        h.Frame();
        // The two plain components declare nothing, so they come last and keep the order they were
        // made in.
        var expected = new[] { "device", "bridge", "kit", "weapon", "game1", "game2" };
        Assert.Equal(expected, Updates(log, 'U'));
        Assert.Equal(expected, Updates(log, 'L'));
        Assert.Equal(expected, Updates(log, 'F'));
    }

    [Fact]
    public void A_component_enabled_later_takes_its_declared_place_from_the_next_frame()
    {
        var log = new List<string>();
        using var h = new HeadlessRunner();
        Add<Plain>(log, "a");
        Add<Kit>(log, "kit");
        h.Frame();
        var late = Add<Device>(log, "device");
        var plain = Add<Plain>(log, "b");
        h.Frame();
        log.Clear();
        h.Frame();
        Assert.Equal(new[] { "device", "kit", "a", "b" }, Updates(log, 'U'));

        // Switched off and on again it keeps its place; equal stages keep the order they were enabled in.
        late.Enabled = false;
        plain.Enabled = false;
        h.Frame();
        // The plain one is switched on before the device, the reverse of their places, so the
        // result shows that the declared order outranks the order of enabling.
        plain.Enabled = true;
        late.Enabled = true;
        h.Frame();
        log.Clear();
        h.Frame();
        Assert.Equal(new[] { "device", "kit", "a", "b" }, Updates(log, 'U'));
    }

    sealed class Spawner : Step
    {
        public Func<Step> Make;
        public override void Update()
        {
            // Logs itself before making anything, and Make is cleared after one use, so exactly
            // one component appears in the middle of one pass.
            base.Update();
            if (Make == null) return;
            Make();
            Make = null;
        }
    }

    [Fact]
    public void An_early_component_made_during_Update_neither_repeats_nor_skips_anyone_in_that_pass()
    {
        var log = new List<string>();
        using var h = new HeadlessRunner();
        Add<Plain>(log, "a");
        var s = Add<Spawner>(log, "spawner");
        Add<Plain>(log, "c");
        h.Frame();
        log.Clear();
        s.Make = () => Add<Device>(log, "device");
        h.Frame();
        // The device belongs in front of everyone. Put into the list mid-pass it would shift the
        // rest along and the spawner would be visited twice, so it must wait for the next frame.
        Assert.Equal(new[] { "a", "spawner", "c" }, Updates(log, 'U'));
        log.Clear();
        h.Frame();
        Assert.Equal(new[] { "device", "a", "spawner", "c" }, Updates(log, 'U'));
    }

    /// <summary>
    /// Between them this system and PhaseComponent log each phase under its enum name, so renaming
    /// or adding a phase shows up in the comparison.
    /// </summary>
    sealed class PhaseProbe : EngineSystem
    {
        public List<string> Log = new();
        public override void BeginFrame() => Log.Add(nameof(FramePhase.BeginFrame));
        public override void FixedStep(float dt) => Log.Add(nameof(FramePhase.FixedStep));
        public override void BeforeUpdate() => Log.Add(nameof(FramePhase.BeforeUpdate));
        public override void AfterLateUpdate() => Log.Add(nameof(FramePhase.AfterLateUpdate));
        public override void EndOfFrame() => Log.Add(nameof(FramePhase.EndOfFrame));
    }

    sealed class PhaseComponent : Component
    {
        public List<string> Log;
        public override void FixedUpdate() => Log.Add(nameof(FramePhase.FixedUpdate));
        public override void Update() => Log.Add(nameof(FramePhase.Update));
        public override void LateUpdate() => Log.Add(nameof(FramePhase.LateUpdate));
    }

    [Fact]
    public void One_frame_with_one_physics_step_passes_every_phase_once_in_the_order_of_the_enum()
    {
        using var h = new HeadlessRunner(frameTime: 1f / 50f);
        h.Runtime.TimeState.FixedDeltaTime = 1f / 50f;
        var probe = h.Runtime.GetSystem<PhaseProbe>();
        new SceneObject("c").AddComponent<PhaseComponent>().Log = probe.Log;
        h.Frame();
        // The first frame is thrown away, so only a settled frame with one physics step is
        // compared.
        probe.Log.Clear();
        h.Frame();
        // Enum.GetNames goes by numeric value, so the numbering of the enum itself is what the
        // frame is held to.
        Assert.Equal(Enum.GetNames<FramePhase>(), probe.Log);
    }

    sealed class LateSystem : EngineSystem { }

    [Fact]
    public void Engine_systems_run_in_the_runtime_order_not_the_order_a_scene_first_asks_for_them()
    {
        using var h = new HeadlessRunner();
        var rt = h.Runtime;
        rt.GetSystem<LateSystem>();
        rt.GetSystem<RenderWorld>();
        rt.GetSystem<AudioSystem>();
        rt.GetSystem<UISystem>();
        rt.GetSystem<AnimationSystem>();
        rt.GetSystem<NavigationSystem>();
        rt.GetSystem<EffectsSystem>();
        rt.GetSystem<PhysicsSystem>();
        rt.GetSystem<InputSystem>();
        var order = rt.Systems.Select(s => s.GetType()).ToList();
        // LateSystem is asked for first but is missing from the table, so it must go behind all
        // the listed systems.
        Assert.Equal(Runtime.SystemOrder.Append(typeof(LateSystem)), order);
    }
}
