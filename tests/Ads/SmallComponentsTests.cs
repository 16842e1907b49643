/*
 * Tests two small components in a headless runtime: the progress bar that counts down from 3 to 1,
 * and the video task panel that reads the AdsCounter preference. Both are built inside
 * Runtime.Build and given a start-up frame before being checked.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class SmallComponentsTests
{
    /// <summary>
    /// Fields are set inside the same Build call, so they are in place before the bar's first
    /// frame.
    /// </summary>
    static adProgressbar Bar(AdsFixture f, float waitTime)
    {
        adProgressbar bar = null;
        f.Runner.Runtime.Build(() =>
        {
            var canvas = Ui.Canvas("Canvas", 0).SceneObject;
            bar = canvas.AddComponent<adProgressbar>();
            bar.waitTime = waitTime;
            bar.progressBar = Ui.Image("Bar", canvas.Transform, Color.White);
            bar.progressBar.FillAmount = 0f;
            bar.progressText = Ui.PlainText("Count", canvas.Transform, "", 20f, TextAnchor.MiddleCenter, Color.White);
        });
        return bar;
    }

    [Theory]
    [InlineData(1f, 0.9f, "")]
    [InlineData(1f, 1f, "3")]
    [InlineData(1f, 2f, "2")]
    [InlineData(1f, 3f, "1")]
    [InlineData(1f, 10f, "1")]
    [InlineData(0.5f, 1.5f, "1")]
    [InlineData(0.5f, 1.4f, "2")]
    public void The_countdown_bar_labels_each_third_it_fills(float waitTime, float seconds, string label)
    {
        using var f = new AdsFixture();
        var bar = Bar(f, waitTime);
        f.Runner.Frame(); // start-up frame
        // The start-up frame already used one frame time, so it is taken off. With waitTime 0.5,
        // 1.4 seconds has passed the second step at 1.0 and shows "2"; 1.5 reaches the third and
        // shows "1".
        f.Runner.RunGameSeconds(seconds - f.Runner.FrameTime);
        Assert.Equal(label, bar.progressText.Text);
        Assert.InRange(bar.progressBar.FillAmount, 0f, 1f);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(4, 4)]
    public void The_video_task_panel_creates_the_watched_count_when_missing_and_reads_it(int? stored, int expected)
    {
        using var f = new AdsFixture();
        if (stored is int v) Prefs.SetInt("AdsCounter", v);
        VideoTasks tasks = null;
        f.Runner.Runtime.Build(() => tasks = new SceneObject("tasks").AddComponent<VideoTasks>());
        f.Runner.Frame();
        Assert.True(Prefs.HasKey("AdsCounter"));
        Assert.Equal(expected, tasks.counterValue);
        // Calling WatchVideo must leave the stored count as it was.
        tasks.WatchVideo();
        Assert.Equal(expected, Prefs.GetInt("AdsCounter"));
    }
}
