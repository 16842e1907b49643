/*
 * Run sets up one listener and 24 soldiers, each with a looping hum and a Shooter that moves it
 * and fires one-shots through the same source. A warm-up fills the recorder's history, then 5000
 * frames are timed with the thread's allocation counter read around them. The Shooters run inside
 * the measured frames, so their cost is included.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>Cost per frame of 48 moving 3D voices with one-shots coming and going, and bytes allocated per steady frame.</summary>
public sealed class AudioVoicesBench : IBench
{
    public string Name => "audio voices";

    sealed class Shooter : Component
    {
        public AudioSource Source;
        public AudioClip Shot;
        public int Seed;
        int _frame;

        public override void Update()
        {
            _frame++;
            var p = Transform.Position;
            // Z swings between -40 and 40 over about 628 frames, so a source's distance from the
            // listener keeps changing.
            Transform.Position = new Vector3(p.X, p.Y, MathF.Sin((_frame + Seed) * 0.01f) * 40f);
            // Each source fires once in 20 frames, and seeds 0 to 23 put one or two shots in each
            // frame.
            if ((_frame + Seed) % 20 == 0) Source.PlayOneShot(Shot, 0.8f);
        }
    }

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        // 4410 samples at 44,100 Hz last 0.1 s, six frames, so at normal pitch a source's shot
        // ends before its next one.
        var shot = AudioClip.FromPcm("shot", new float[4410], 1, 44100);
        var hum = AudioClip.FromPcm("hum", new float[44100], 1, 44100);
        h.Runtime.Build(() =>
        {
            var ears = new SceneObject("camera");
            ears.AddComponent<AudioListener>();
            for (int i = 0; i < 24; i++)
            {
                var o = new SceneObject("soldier" + i);
                o.Transform.Position = new Vector3(i * 3 - 36, 0, 0);
                var s = o.AddComponent<AudioSource>();
                s.SpatialBlend = 1f;
                s.Clip = hum;
                s.Loop = true;
                s.PlayOnAwake = true;
                var d = o.AddComponent<Shooter>();
                d.Source = s;
                d.Shot = shot;
                d.Seed = i;
            }
        });
        // The recording output keeps a bounded history; let it fill so its list stops growing.
        h.Runtime.GetSystem<AudioSystem>().Recorder.RecordLimit = 512;
        // These frames start 24 × 30 = 720 one-shots, more than the 512 records allowed above.
        h.Frames(600);
        const int frames = 5000;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        h.Frames(frames);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Looked up after the last frame, so the voice count printed is a snapshot and not an
        // average.
        var sys = h.Runtime.GetSystem<AudioSystem>();
        Console.WriteLine($"  frame cost, 24 looping 3D sources with one-shots ({sys.VoiceCount} voices live): {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame");
        Console.WriteLine($"  bytes allocated per steady frame (recording output included): {(double)alloc / frames:F1}");
    }
}
