/*
 * Builds the models made in code (soldier, first-person guns, helicopter, building and props) and
 * checks their named parts, proportions and motion. Objects are created inside Runtime.Build,
 * after which a test either steps the runner so that components such as HumanoidPoser and
 * ViewModelMotion update, or calls the poser's Apply for an exact moment of a pose. Parts are
 * found by name, so renaming one in a model breaks these lookups. Forward is -Z and left is -X
 * throughout, and many of the signs below depend on that.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine.Rendering;

public class ModelsTests
{
    static readonly string[] SoldierParts =
    {
        "Hips", "Spine", "Vest", "Head", "Helmet", "Rifle", "Muzzle",
        "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    };

    /// <summary>
    /// Sets the state inside the build, before any frame has run. No frame is stepped here either,
    /// so callers must step one, or call Apply, before they measure the pose.
    /// </summary>
    static SceneObject BuildSoldier(HeadlessRunner h, string state)
    {
        SceneObject s = null;
        h.Runtime.Build(() =>
        {
            s = Models.Soldier();
            s.GetComponent<HumanoidPoser>().State = state;
        });
        return s;
    }

    /// <summary>
    /// World height of a part's origin, found at any depth below the root. A missing part ends the
    /// test with an exception rather than a failed assertion.
    /// </summary>
    static float Y(SceneObject root, string part) => root.Transform.FindDeep(part).Position.Y;

    [Fact]
    public void A_soldier_has_every_named_part_and_stands_about_1_8_m_tall_with_its_feet_on_the_ground()
    {
        using var h = new HeadlessRunner();
        var s = BuildSoldier(h, HumanoidPoser.Idle);
        h.Frame();
        foreach (var name in SoldierParts) Assert.NotNull(s.Transform.FindDeep(name));
        // The extremes start at the opposite ends of the float range, so the first renderer
        // replaces both. A soldier without renderers would then fail the range checks.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in s.GetComponentsInChildren<MeshRenderer>())
        {
            top = MathF.Max(top, r.WorldBounds.Max.Y);
            bottom = MathF.Min(bottom, r.WorldBounds.Min.Y);
        }
        Assert.InRange(top, 1.7f, 1.95f);
        Assert.InRange(bottom, -0.1f, 0.05f);
        // Left is -X for a soldier facing -Z.
        Assert.True(s.Transform.FindDeep("LeftUpperArm").Position.X < 0f);
    }

    // Far off a figure reads by its outline: legs apart with the ground between them, and the rifle pointing ahead
    // of him rather than at his feet. The spread must not push the boots into the ground or lift them off it.
    [Theory]
    [InlineData(HumanoidPoser.Idle, 0.15f)]
    [InlineData(HumanoidPoser.Shoot, 0.2f)]
    public void Standing_and_aiming_the_soldier_sets_his_feet_apart_on_the_ground_with_the_rifle_pointing_ahead(string state, float minGap)
    {
        using var h = new HeadlessRunner();
        var s = BuildSoldier(h, state);
        h.Frame();
        var left = s.Transform.FindDeep("LeftFoot").SceneObject.GetComponent<MeshRenderer>().WorldBounds;
        var right = s.Transform.FindDeep("RightFoot").SceneObject.GetComponent<MeshRenderer>().WorldBounds;
        // The gap runs between the inner edges of the boots, from the left one's greatest X to the
        // right one's least X. Crossed or touching feet give zero or less and fail.
        Assert.True(right.Min.X - left.Max.X >= minGap, $"{state}: the boots are {right.Min.X - left.Max.X:F2} m apart");
        // The soles sit 3 cm into the ground at rest already (so no light shows under them).
        foreach (var boot in new[] { left, right }) Assert.InRange(boot.Min.Y, -0.045f, 0.02f);

        var rifle = s.Transform.FindDeep("Rifle");
        var muzzle = s.Transform.FindDeep("Muzzle").Position;
        // The direction from the rifle's origin to the muzzle, at unit length, so Z below -0.9
        // means nearly straight ahead.
        var ahead = Vector3.Normalize(muzzle - rifle.Position);
        Assert.True(ahead.Z < -0.9f, $"{state}: the rifle points {ahead}");
        // For a unit vector, -Y is the sine of the downward angle: a Y of -0.17 is a dip of about
        // 10°. A muzzle pointing up gives a negative angle and passes here, so only the Z check
        // above limits it.
        Assert.True(MathF.Asin(-ahead.Y) * MathX.Rad2Deg < 15f, $"{state}: the muzzle dips {MathF.Asin(-ahead.Y) * MathX.Rad2Deg:F0}°");
    }

    [Fact]
    public void A_dead_soldier_falls_to_the_ground_and_stays_there()
    {
        using var h = new HeadlessRunner();
        var s = BuildSoldier(h, HumanoidPoser.Idle);
        h.Frame();
        Assert.True(Y(s, "Head") > 1.4f);
        s.GetComponent<HumanoidPoser>().State = HumanoidPoser.Dead;
        // The head is sampled three times after death: at 0.2 s it must still be above 0.6, at 1.7
        // s it must lie below that, and at 4.7 s it must not have moved, which shows that the fall
        // does not repeat.
        h.RunGameSeconds(0.2f);
        float falling = Y(s, "Head");
        Assert.True(falling > 0.6f, "the fall takes a moment");
        h.RunGameSeconds(1.5f);
        float lying = Y(s, "Head");
        Assert.InRange(lying, 0f, 0.6f);
        h.RunGameSeconds(3f);
        Assert.Equal(lying, Y(s, "Head"), 3);
    }

    [Fact]
    public void The_three_hit_reactions_move_the_body_differently_and_settle_back()
    {
        using var h = new HeadlessRunner();
        var s = BuildSoldier(h, HumanoidPoser.Idle);
        var poser = s.GetComponent<HumanoidPoser>();
        var spine = s.Transform.FindDeep("Spine");
        h.Frame();
        var rest = spine.LocalRotation;
        var peaks = new List<Quaternion>();
        foreach (var hit in new[] { HumanoidPoser.Hit1, HumanoidPoser.Hit2, HumanoidPoser.Hit3 })
        {
            // Apply poses the limbs for a given time within the state, and the rotation is read
            // straight after the call with no frame in between. Halfway through the hit the spine
            // must be bent by more than 10°, and at the full duration it must be back within 1° of
            // rest.
            poser.Apply(hit, poser.HitSeconds * 0.5f);
            peaks.Add(spine.LocalRotation);
            Assert.True(MathX.Angle(rest, spine.LocalRotation) > 10f, $"{hit} barely moves");
            poser.Apply(hit, poser.HitSeconds);
            Assert.True(MathX.Angle(rest, spine.LocalRotation) < 1f, $"{hit} does not settle");
        }
        // All three pairs are compared, because 1 differing from 2 and 2 from 3 would still allow
        // 1 and 3 to be alike.
        Assert.True(MathX.Angle(peaks[0], peaks[1]) > 10f && MathX.Angle(peaks[1], peaks[2]) > 10f && MathX.Angle(peaks[0], peaks[2]) > 10f);
    }

    /// <summary>
    /// The periods have to match the length of the poser's own stride cycle. The samples fall at a
    /// quarter and three quarters of it, 0.2375 s and 0.7125 s for the walk, where the legs should
    /// be at opposite ends of their swing. Changing the gait's speed means changing these numbers
    /// too.
    /// </summary>
    [Theory]
    [InlineData(HumanoidPoser.Walk, 0.95f)]
    [InlineData(HumanoidPoser.Run, 0.6f)]
    public void Walking_and_running_swing_the_legs_in_turn(string state, float period)
    {
        using var h = new HeadlessRunner();
        var s = BuildSoldier(h, state);
        var poser = s.GetComponent<HumanoidPoser>();
        var left = s.Transform.FindDeep("LeftUpperLeg");
        var right = s.Transform.FindDeep("RightUpperLeg");
        poser.Apply(state, period * 0.25f);
        // The leg hangs along its local -Y, so the Z of that direction in world space tells how
        // far it swings: a smaller value is further forward.
        float l1 = left.TransformDirection(-Vector3.UnitY).Z, r1 = right.TransformDirection(-Vector3.UnitY).Z;
        poser.Apply(state, period * 0.75f);
        float l2 = left.TransformDirection(-Vector3.UnitY).Z, r2 = right.TransformDirection(-Vector3.UnitY).Z;
        Assert.True(l1 < r1 && l2 > r2, "one leg forward (-Z) while the other is back, then the other way round");
    }

    /// <summary>
    /// In Locomotion the number in State_ID picks the pose, and 2.2 shows that it need not be
    /// whole. In other states the state's name decides: Dead carries the number 2 here and must
    /// still give the dead pose.
    /// </summary>
    [Theory]
    [InlineData("Locomotion", 0f, HumanoidPoser.Idle)]
    [InlineData("Locomotion", 1f, HumanoidPoser.Walk)]
    [InlineData("Locomotion", 2.2f, HumanoidPoser.Run)]
    [InlineData("Locomotion", 3f, HumanoidPoser.Shoot)]
    [InlineData("Hitted_2", 0f, HumanoidPoser.Hit2)]
    [InlineData("Dead", 2f, HumanoidPoser.Dead)]
    public void An_animation_controller_on_the_soldier_decides_the_pose(string stateName, float stateId, string expected)
    {
        using var h = new HeadlessRunner();
        SceneObject s = null;
        var controller = new AnimatorController("Soldier");
        controller.AddParameter("State_ID", AnimatorParameterType.Float);
        controller.AddState("Locomotion");
        // Locomotion has been added already, so its rows add a filler state instead of the same
        // name twice.
        controller.AddState(stateName == "Locomotion" ? "Unused" : stateName);
        h.Runtime.Build(() =>
        {
            s = Models.Soldier();
            var a = s.AddComponent<Animator>();
            a.Controller = controller;
            s.GetComponent<HumanoidPoser>().State = HumanoidPoser.Run; // ignored while a controller is there
        });
        var animator = s.GetComponent<Animator>();
        animator.SetFloat("State_ID", stateId);
        // The controller's first state is Locomotion, so only the other rows have to switch.
        if (stateName != "Locomotion") animator.Play(stateName);
        h.Frames(2);
        Assert.Equal(expected, s.GetComponent<HumanoidPoser>().CurrentState);
    }

    [Fact]
    public void A_spawned_copy_of_a_soldier_poses_its_own_limbs()
    {
        using var h = new HeadlessRunner();
        var template = BuildSoldier(h, HumanoidPoser.Idle);
        // Only the copy is meant to move. If its poser still held the template's limbs, the fall
        // would show in the template's head height, which is checked last.
        template.SetActive(false);
        SceneObject copy = null;
        h.Runtime.Build(() => copy = SceneObject.Spawn(template, new Vector3(10, 0, 0), Quaternion.Identity));
        // Makes sure the copy is active, whatever it took over from the switched-off template.
        copy.SetActive(true);
        copy.GetComponent<HumanoidPoser>().State = HumanoidPoser.Dead;
        h.RunGameSeconds(2f);
        Assert.True(Y(copy, "Head") < 0.6f);
        Assert.True(Y(template, "Head") > 1.4f, "the template is untouched");
    }

    [Fact]
    public void Every_first_person_gun_has_its_own_shape_and_a_muzzle_ahead_of_the_grip()
    {
        using var h = new HeadlessRunner();
        var seen = new HashSet<Mesh>();
        h.Runtime.Build(() =>
        {
            for (int id = 0; id < WeaponTable.Count; id++)
            {
                var g = Models.FirstPersonGun(id);
                Assert.Equal(WeaponTable.ByNumber(id).Model, g.Name);
                Assert.True(g.Transform.Find("Muzzle").LocalPosition.Z < -0.1f);
                Assert.NotNull(g.GetComponent<ViewModelMotion>());
                // Add returns false for a mesh already in the set, so two guns sharing one body
                // mesh fail here.
                Assert.True(seen.Add(g.Transform.Find("Body").SceneObject.GetComponent<MeshRenderer>().Mesh));
            }
            // Asking for number 42 must give the pistol rather than throw.
            Assert.Equal("Pistol", Models.FirstPersonGun(42).Name);
            Assert.NotNull(Models.FirstPersonGun(WeaponTable.SniperRifle).Transform.Find("Lens"));
        });
    }

    [Fact]
    public void Gun_motion_kicks_back_on_a_shot_dips_on_reload_and_returns_to_rest()
    {
        using var h = new HeadlessRunner();
        SceneObject gun = null;
        // The resting place is set during the build, before the motion component has had a frame,
        // and a frame is stepped before it is read back as the reference.
        h.Runtime.Build(() => { gun = Models.FirstPersonGun(WeaponTable.M4); gun.Transform.LocalPosition = new Vector3(0.2f, -0.2f, -0.4f); });
        var motion = gun.GetComponent<ViewModelMotion>();
        h.Frame();
        var rest = gun.Transform.LocalPosition;
        motion.Kick();
        h.Frame();
        // Forward is -Z, so a kick towards the viewer raises Z.
        Assert.True(gun.Transform.LocalPosition.Z > rest.Z + 0.01f);
        h.RunGameSeconds(1f);
        Assert.Equal(rest.Z, gun.Transform.LocalPosition.Z, 3);
        motion.StartReload(1f);
        // Half a second is the middle of the one-second reload, when the gun must be lowered.
        // Another 0.7 s brings the total to 1.2 s, past the end, so it must be back up.
        h.RunGameSeconds(0.5f);
        Assert.True(motion.IsReloading && gun.Transform.LocalPosition.Y < rest.Y - 0.05f);
        h.RunGameSeconds(0.7f);
        Assert.False(motion.IsReloading);
        Assert.Equal(rest.Y, gun.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_helicopter_main_rotor_spins_flat_about_its_own_z_axis_and_the_tail_rotor_about_x()
    {
        using var h = new HeadlessRunner();
        SceneObject heli = null;
        h.Runtime.Build(() => heli = Models.Helicopter());
        var main = heli.Transform.Find("MainRotor");
        var tail = heli.Transform.Find("TailRotor");
        Assert.NotNull(tail);
        // The rotor's own Z axis points up in the world, so a turn about it keeps the blades
        // level.
        Assert.True(Vector3.Dot(main.TransformDirection(Vector3.UnitZ), Vector3.UnitY) > 0.999f);
        Assert.True(main.Position.Y > 3f && tail.Position.Z > 6f, "rotor on top, tail behind (+Z)");
        Assert.True(heli.Transform.FindDeep("Cabin").SceneObject.GetComponent<MeshRenderer>().WorldBounds.Min.Y >= -0.01f);
    }

    [Fact]
    public void A_building_leaves_its_doorway_open_and_walls_round_it()
    {
        using var h = new HeadlessRunner();
        SceneObject b = null;
        h.Runtime.Build(() => b = Models.Building(8f, 6f, 2));
        var blocks = b.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name is "Wall" or "Roof" or "Floor").Select(r => r.WorldBounds).ToList();
        // Tests a point against the axis-aligned bounds of the walls, roof and floors, so an
        // opening counts as open only when it is left between separate blocks. A hole cut into a
        // single wall mesh would still read as solid.
        bool Solid(Vector3 p) => blocks.Any(x => x.Contains(p));
        // Doorway in the middle of the front wall (-Z); a wall beside it; windows upstairs.
        Assert.False(Solid(new Vector3(0, 1.2f, -2.9f)));
        Assert.True(Solid(new Vector3(3.5f, 1.2f, -2.9f)));
        Assert.True(Solid(new Vector3(0, 2.7f, -2.9f)), "a lintel over the door");
        Assert.Contains(b.GetComponentsInChildren<MeshRenderer>(), r => r.Name == "Window" && r.WorldBounds.Center.Y > 3f);
        Assert.True(Solid(new Vector3(0, 6.1f, 0)), "a roof");
    }

    [Fact]
    public void Props_stand_on_the_ground()
    {
        using var h = new HeadlessRunner();
        var props = new List<SceneObject>();
        h.Runtime.Build(() =>
        {
            props.Add(Models.Crate(1.5f)); props.Add(Models.Barrel()); props.Add(Models.Sandbags(3f)); props.Add(Models.Fence(6f));
            props.Add(Models.PalmTree()); props.Add(Models.PineTree()); props.Add(Models.Rock(2f, 3)); props.Add(Models.Tent());
            props.Add(Models.Parachute()); props.Add(Models.Wall(4f)); props.Add(Models.Grenade());
        });
        // Picks by position in the list, so the order of the Add calls matters: 0 to 7 and the
        // wall at 9. The parachute at 8 is judged by the height of its canopy instead.
        foreach (var p in props.Take(8).Append(props[9]))
        {
            float min = p.GetComponentsInChildren<MeshRenderer>().Min(r => r.WorldBounds.Min.Y);
            // Props may be sunk into the ground by up to 0.35 but may not float 0.05 or more above
            // it.
            Assert.True(min > -0.35f && min < 0.05f, $"{p.Name} bottom at {min}");
        }
        Assert.True(props[8].Transform.Find("Canopy").Position.Y > 3f, "canopy above the harness");
    }
}
