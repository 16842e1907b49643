/*
 * Run steps one headless runner through two set-ups and hands each to Measure once it has settled.
 * The first shows a banner and a rewarded video through the static Mediation settings; the second
 * replaces the static crosspromoHelper delegates with canned answers and builds an icon on a
 * canvas. Prefs are opened in memory before either and closed after both.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// Frame cost and allocation while ads are on screen: the ad card counting down over a rewarded
/// video with the banner up, and a cross-promotion icon rotating on canned downloads.
/// </summary>
public sealed class AdsFrameBench : IBench
{
    public string Name => "ads frame";

    public void Run()
    {
        Prefs.OpenInMemory();
        using var h = new HeadlessRunner(1f / 60f);
        var s = Mediation.Settings;
        s.RewardedLoadSeconds = 0.1f;
        s.BannerLoadSeconds = 0.1f;
        s.RewardedVideoSeconds = 100f; // long enough to stay on screen for the whole measurement
        Mediation.Init("benchkey");
        Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);
        // Half a second covers both 0.1 s loads, so the video has had time to load before it is
        // shown.
        h.RunRealSeconds(0.5f);
        Mediation.ShowRewardedVideo();
        h.Frames(60);
        Measure(h, "ad card counting down over a rewarded video, banner up");
        // Measuring uses about 34 s of the 100 s video, so the length is cut to zero and two
        // frames run before CloseAd.
        Mediation.Settings.RewardedVideoSeconds = 0f;
        h.Frames(2);
        Mediation.CloseAd();

        var picture = new Texture2D(64, 64, "icon");
        // Both delegates are set before the icon is built, so its first request already gets these
        // two entries.
        crosspromoHelper.GetText = _ => PromoDownload.WithText("[{\"Package\":\"com.a\",\"icon\":\"http://i/a\"},{\"Package\":\"com.b\",\"icon\":\"http://i/b\"}]");
        crosspromoHelper.GetTexture = _ => PromoDownload.WithTexture(picture);
        h.Runtime.Build(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            AdsSceneKit.AddCrossPromoIcon(canvas.Transform, new Vector2(1f, 0f), Vector2.Zero);
        });
        h.Frames(60);
        Measure(h, "cross-promotion icon rotating every 7 s (amortised)");
        Prefs.Close();
    }

    static void Measure(HeadlessRunner h, string what)
    {
        // At 1/60 s a frame this is about 33 s, room for four 7 s icon rotations whose cost is
        // spread over the mean.
        const int frames = 2000;
        var sw = Stopwatch.StartNew();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(frames);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        sw.Stop();
        Console.WriteLine($"  {what}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {(double)alloc / frames:F1} bytes allocated per frame");
    }
}
