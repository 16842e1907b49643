/*
 * Covers AdsManager, the persistent object that reads the ShowAds preference, logs screen hooks,
 * keeps a log history, shares screenshots and spawns dialogue boxes. Place builds one in the
 * headless runtime and runs a frame, so its start-up has dealt with the preference before the
 * checks begin. Many checks read AdsFixture.Lines, because a log line is the effect they look for.
 * The hooks and share operations are invoked by name through reflection, so they have to stay
 * public and take no arguments.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class AdsManagerTests
{
    static AdsManager Place(AdsFixture f)
    {
        AdsManager m = null;
        f.Runner.Runtime.Build(() => m = AdsSceneKit.AddAdsManager());
        f.Runner.Frame();
        return m;
    }

    [Fact]
    public void The_first_manager_persists_and_a_later_copy_destroys_its_own_object_but_still_writes_the_missing_key()
    {
        using var f = new AdsFixture();
        SceneRegistry.Register("AdsTest.ManagerScene", () => AdsSceneKit.AddAdsManager());
        var first = Place(f);
        Assert.Same(first, AdsManager.Instance);
        Assert.Equal(1, Prefs.GetInt("ShowAds"));
        Assert.Contains("1 Ads Show Value", f.Lines);

        // Removing the key lets the check below see whether the later copy writes it again before
        // its object goes.
        Prefs.DeleteKey("ShowAds");
        f.Runner.LoadScene("AdsTest.ManagerScene");
        f.Runner.Frame();
        Assert.True(first.IsAlive());
        Assert.Same(first, AdsManager.Instance);
        var all = new List<AdsManager>();
        // Inactive managers are collected too, so a copy that was merely switched off would still
        // be counted.
        f.Runner.Runtime.CollectAll(all, includeInactive: true);
        Assert.Single(all);
        Assert.Equal(1, Prefs.GetInt("ShowAds"));
        // One line from each start-up: the first manager's and the later copy's.
        Assert.Equal(2, f.Count("1 Ads Show Value"));
    }

    [Fact]
    public void A_stored_choice_of_no_ads_is_kept_and_logged()
    {
        using var f = new AdsFixture();
        // Stored before Place so that start-up meets an existing 0, which it must not take for a
        // missing key and overwrite with 1.
        Prefs.SetInt("ShowAds", 0);
        Place(f);
        Assert.Equal(0, Prefs.GetInt("ShowAds"));
        Assert.Contains("0 Ads Show Value", f.Lines);
    }

    [Fact]
    public void Instance_finds_a_manager_in_the_scene_and_is_null_when_there_is_none()
    {
        using var f = new AdsFixture();
        Assert.Null(AdsManager.Instance);
        var m = Place(f);
        // Clearing the field makes the getter search the scene again instead of returning the
        // manager it already knew.
        AdsManager._instance = null;
        Assert.Same(m, AdsManager.Instance);
    }

    /// <summary>
    /// A null line means that the hook writes nothing even while ads are wanted.
    /// </summary>
    [Theory]
    [InlineData(nameof(AdsManager.OnLoadingScreen), "loading:  Ads")]
    [InlineData(nameof(AdsManager.OnCompleteScreen), null)]
    [InlineData(nameof(AdsManager.OnFailedScreen), "Failed:  Ads")]
    [InlineData(nameof(AdsManager.OnPauseScreen), "Pause Menu:  Ads")]
    [InlineData(nameof(AdsManager.OnCommonButtons), "Common:  Ads")]
    [InlineData(nameof(AdsManager.OnSettingScreen), "Settings Menu:  Ads")]
    public void Screen_hooks_write_their_line_only_while_ads_are_wanted(string hook, string line)
    {
        using var f = new AdsFixture();
        var m = Place(f);
        var method = typeof(AdsManager).GetMethod(hook)!;
        // Start-up has logged lines of its own; without this the exact comparison below would
        // include them.
        f.Lines.Clear();
        method.Invoke(m, null);
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, f.Lines);
        Prefs.SetInt("ShowAds", 0);
        f.Lines.Clear();
        method.Invoke(m, null);
        Assert.Empty(f.Lines);
    }

    [Fact]
    public void The_history_keeps_the_twenty_newest_lines_newest_first()
    {
        using var f = new AdsFixture();
        var m = Place(f);
        for (int i = 1; i <= 25; i++) m.AddLog("line " + i);
        Assert.Equal(20, m.delegateHistory.Count);
        Assert.Equal("line 25\n", m.delegateHistory[0]);
        Assert.Equal("line 6\n", m.delegateHistory[19]);
        // A line that has left the history is still in the log, so the limit applies to the
        // history alone.
        Assert.Contains("line 1", f.Lines);
    }

    [Theory]
    [InlineData("", false, "Failed to initialize Kestrel Ads. Game ID is null or empty.")]
    [InlineData("1234", false, "Initialize Kestrel Ads using Game ID 1234 with Test Mode disabled.")]
    [InlineData("1234", true, "Initialize Kestrel Ads using Game ID 1234 with Test Mode enabled.")]
    public void The_video_network_start_up_only_logs_what_it_would_do(string id, bool test, string line)
    {
        using var f = new AdsFixture();
        var m = Place(f);
        m.KestrelAds_ID = id;
        m.KestrelTestAds = test;
        m.StartKestrelAds();
        Assert.Equal(line, f.Lines[^1]);
    }

    /// <summary>
    /// Each row gives CanShare, ShareType, the method to call and the screenshots expected. Share
    /// follows ShareType and takes none while CanShare is false. The named screenshot methods take
    /// one even with CanShare false and a text type set, and Share_Native_Text takes none even with
    /// a screenshot type set.
    /// </summary>
    public static TheoryData<bool, typeOfSharing, string, int> Shares => new()
    {
        { true, typeOfSharing.Native_Text, nameof(AdsManager.Share), 0 },
        { true, typeOfSharing.Native_ScreenShot, nameof(AdsManager.Share), 1 },
        { true, typeOfSharing.Twitter_ScreenShot, nameof(AdsManager.Share), 1 },
        { true, typeOfSharing.Facebook_ScreenShot, nameof(AdsManager.Share), 1 },
        { true, typeOfSharing.WhatsApp, nameof(AdsManager.Share), 0 },
        { false, typeOfSharing.Native_ScreenShot, nameof(AdsManager.Share), 0 },
        { false, typeOfSharing.Native_Text, nameof(AdsManager.Share_Native_ScreenShot), 1 },
        { false, typeOfSharing.Native_Text, nameof(AdsManager.Share_Twitter_ScreenShot), 1 },
        { false, typeOfSharing.Native_Text, nameof(AdsManager.Share_Facebook_ScreenShot), 1 },
        { true, typeOfSharing.Native_ScreenShot, nameof(AdsManager.Share_Native_Text), 0 },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void Sharing_captures_one_screenshot_after_the_frame_is_drawn_when_its_type_asks_for_one(bool canShare, typeOfSharing type, string operation, int captures)
    {
        using var f = new AdsFixture();
        var m = Place(f);
        int taken = 0;
        // The provider is static, so the finally block puts it back even when an assertion fails;
        // otherwise later tests would capture through this counter.
        var saved = ScreenCapture.Provider;
        ScreenCapture.Provider = () => { taken++; return new Texture2D(8, 8); };
        try
        {
            m.CanShare = canShare;
            m.ShareType = type;
            typeof(AdsManager).GetMethod(operation)!.Invoke(m, null);
            // Tick and EndFrame are called separately to split one frame in two: after Tick alone
            // the count must still be 0, and EndFrame is what lets the capture go ahead.
            f.Runner.Runtime.Tick(1f / 60f);
            Assert.Equal(0, taken); // not before the frame has been drawn
            f.Runner.Runtime.EndFrame();
            // The extra frames give a repeated capture time to show up, so the count proves one
            // per request and not just one so far.
            f.Runner.Frames(3);
            Assert.Equal(captures, taken);
        }
        finally { ScreenCapture.Provider = saved; }
    }

    [Fact]
    public void A_spawned_dialogue_box_sits_under_the_canvas_and_its_button_closes_that_box_only()
    {
        using var f = new AdsFixture();
        var m = Place(f);
        m.ShowDialogueBox("title", "text", "OK", "none");
        m.ShowDialogueBox("title", "text", "OK", "none");
        m.showLoading("ZoltaGame");
        f.Runner.Frame();
        var canvas = m.CanvasObj.Transform;
        // Two dialogue boxes and the loading display.
        Assert.Equal(3, canvas.ChildCount);
        var box = canvas.GetChild(0).SceneObject;
        Assert.Equal(m.dialogueBoxTemplate.Transform.LocalPosition, box.Transform.LocalPosition);
        box.GetComponent<AdsDialogueBox>().okButton.OnClick.Invoke();
        f.Runner.Frame();
        Assert.Equal(2, canvas.ChildCount);
        // Boxes are copies, so closing one must leave the template alive for the next spawn.
        Assert.True(m.dialogueBoxTemplate.IsAlive());
    }

    [Fact]
    public void A_dialogue_box_without_its_template_is_an_error_report_not_a_crash()
    {
        using var f = new AdsFixture();
        var m = Place(f);
        m.dialogueBoxTemplate = null;
        m.ShowDialogueBox("a", "b", "c", "d");
        // Exactly one error is expected, and an exception would have left ShowDialogueBox and
        // failed the test before this line.
        Assert.Single(f.Errors);
    }

    [Fact]
    public void The_payment_and_network_hook_points_report_nothing_available()
    {
        using var f = new AdsFixture();
        var m = Place(f);
        Assert.False(m.isAvailable_InappService());
        // The loaded and closed hooks switch the answer of isAvailable_AdmobInterstitial: true
        // after the first, false after the second.
        m.admobInterstitialLoaded();
        Assert.True(m.isAvailable_AdmobInterstitial());
        m.admobInterstitialClosed();
        Assert.False(m.isAvailable_AdmobInterstitial());
        m.StartChartboost();
        // StartChartboost schedules InitChartboost instead of calling it. The call is pending here
        // and gone after 2.1 game seconds, so the delay may not be longer than that.
        Assert.True(m.IsInvoking(nameof(AdsManager.InitChartboost)));
        f.Runner.RunGameSeconds(2.1f);
        Assert.False(m.IsInvoking(nameof(AdsManager.InitChartboost)));
        Assert.Empty(f.Errors);
    }
}
