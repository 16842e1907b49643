using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;

namespace Zolta.Bench;

/// <summary>
/// The kit's frame in steady play on its firing range: the player walking and strafing while firing an
/// automatic rifle at the walls and targets (shots, impacts with their alert sweeps, marks, recoil, reloads,
/// the use ray), then the same with bullet time. Cost per frame and bytes allocated per frame.
/// </summary>
public sealed class FirstPersonBench : IBench
{
    public string Name => "first-person kit frame";

    /// <summary>A device that plays nothing and keeps no record (the headless recorder would count its own log).</summary>
    sealed class SilentOutput : IAudioBackend
    {
        readonly float[] _ends = new float[64];
        float _clock;
        int _next;
        public int Play(AudioClip clip, bool loop, float gain, float pan, float pitch)
        {
            _next = _next % _ends.Length + 1;
            _ends[_next - 1] = loop ? float.MaxValue : _clock + clip.Length;
            return _next;
        }
        public void Update(int voice, float gain, float pan, float pitch) { }
        public void SetPaused(int voice, bool paused) { }
        public void Stop(int voice) => _ends[voice - 1] = 0f;
        public bool IsPlaying(int voice) => voice > 0 && _ends[voice - 1] > _clock;
        public void SetMasterMute(bool mute) { }
        public void Advance(float realSeconds) => _clock += realSeconds;
    }

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        h.Runtime.GetSystem<AudioSystem>().Backend = new SilentOutput();
        FpsRig rig = null;
        FpsInput input = null;
        h.Runtime.Build(() =>
        {
            rig = FpsKitRange.Build(npcsShootBack: false);
            input = rig.Root.AddComponent<FpsInput>();
        });
        var rifle = rig.Weapons.Behavior(WeaponTable.Ak47.Number);
        rifle.maxAmmo = int.MaxValue;
        rifle.ammo = 1_000_000;
        rig.Weapons.StartSequence(rig.Weapons.SelectWeapon(WeaponTable.Ak47.Number));
        input.fireHold = true;
        // Warm up: first sounds are synthesised, pools fill, the marks' ring wraps.
        Drive(h, rig, input, 1800);

        Measure("walking and firing", h, rig, input, 3000);
        input.bulletTimePress = true;
        Drive(h, rig, input, 120);
        Measure("the same in bullet time", h, rig, input, 3000);
    }

    static void Measure(string what, HeadlessRunner h, FpsRig rig, FpsInput input, int frames)
    {
        var rifle = rig.Weapons.CurrentWeaponBehavior;
        int shots0 = rifle.ammo + rifle.bulletsLeft;
        var sw = Stopwatch.StartNew();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        Drive(h, rig, input, frames);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        sw.Stop();
        int shots = shots0 - (rifle.ammo + rifle.bulletsLeft);
        Console.WriteLine($"  {what}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {(double)alloc / frames:F1} bytes allocated per frame, {shots} shots");
    }

    static void Drive(HeadlessRunner h, FpsRig rig, FpsInput input, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float t = i / 60f;
            input.moveX = MathF.Sin(t * 0.7f);
            input.moveY = 0.3f * MathF.Cos(t * 0.5f);
            rig.Look.SetPointer(new Vector2(MathF.Sin(t * 0.9f) * 6f, MathF.Cos(t * 1.3f) * 2f));
            // Keep the player in the range.
            var p = rig.Root.Transform.Position;
            if (MathF.Abs(p.X) > 8f || p.Z < -20f || p.Z > 2f) rig.Mover.Warp(new Vector3(0f, p.Y, 0f));
            h.Frame();
        }
    }
}
