/*
 * Keeps one ads manager alive across scenes and gives other code a single place for ad settings,
 * screen hooks, popups, callbacks and sharing. Awake claims the static instance or destroys the
 * duplicate, and Instance finds one by search when none is cached. Popups are copies of templates
 * placed under CanvasObj, so both must be assigned before a show call. Reward results arrive
 * through RaiseRewardedVideo and go out to the static event's listeners. Many of the network,
 * purchase and share methods have empty bodies, so calling them has no effect.
 */
using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The persistent holder of ad-related settings, per-screen hook points, spawned dialogue boxes and
/// loading indicators, the reward and purchase callback lists and the share sequences.
/// First instance wins; copies in later scenes destroy their own object.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>
    /// Static, so it outlasts scene changes. It can refer to a destroyed component, which is why it
    /// is tested with IsAlive before use.
    /// </summary>
    public static AdsManager _instance;

    public PlatformType platform = PlatformType.Android;
    public bool showDialogueBox;
    public SceneObject CanvasObj;
    public SceneObject dialogueBoxTemplate;
    public SceneObject loadingTemplate;
    /// <summary>
    /// AdsController.HandleShowResult reads this when a video pays out, so set it before the reward
    /// is delivered; the listeners receive whatever kind it holds at that moment.
    /// </summary>
    public RewardType rewardType = RewardType.Cash;
    public RewardedVideoResult rewardedVideoResult = RewardedVideoResult.Completed;
    public static event OnRewardedVideo rewardedVideoCallBack;
    public static event OnItemPurchase itemPurchasedCallBack;
    public bool admobAds;
    public string AdmobBannerID = "";
    public string AdmobInterstetialID = "";
    public int banner;
    public bool hasAdmobInterstitial;
    public bool kestrelAds;
    public bool KestrelTestAds;
    public string KestrelAds_ID = "";
    public string KestrelAds_zoneID = "rewardedVideo";
    public bool chartboostAds;
    public string AppID = "";
    public string AppSignature = "";
    public bool showRewardedVideo = true;
    public List<string> delegateHistory = new();
    public bool fireBaseAnalytics;
    public string AnalyticsID = "";
    public bool InappPurchases;
    public bool CanShare = true;
    public string Description = "";
    public Texture2D ShareTexture;
    public typeOfSharing ShareType = typeOfSharing.Native_Text;
    public bool enableServices;

    const int HistoryLength = 20;

    /// <summary>The singleton; found in the scene when none has registered yet. Null when there is none.</summary>
    public static AdsManager Instance
    {
        get
        {
            // Searches when the cached instance is missing or destroyed, and caches what it finds.
            // While the scene has none, each read repeats the search.
            if (!_instance.IsAlive()) _instance = SceneObject.FindFirst<AdsManager>();
            return _instance;
        }
    }

    public override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            // The object must persist because the static reference and its settings are used from
            // later scenes.
            SceneObject.Persist(SceneObject);
        }
        else if (_instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }
        // Writes the default 1 only when the key is absent, so a stored 0, which silences the
        // screen hooks, survives restarts. A duplicate runs this step too, harmlessly, since the
        // key exists by then.
        if (!Prefs.TryGetInt(PrefKeys.ShowAds, out _)) Prefs.SetInt(PrefKeys.ShowAds, 1);
        Log.Debug(Prefs.GetInt(PrefKeys.ShowAds) + " Ads Show Value");
    }

    public void setCanvasParent(SceneObject canvas) => CanvasObj = canvas;

    public void xyz(string text) => Log.Debug(text);

    /// <summary>Spawns the dialogue box under the canvas at its authored local placement; the texts are not used.</summary>
    public void ShowDialogueBox(string title, string description, string buttonText, string buttonAction) =>
        SpawnUnderCanvas(dialogueBoxTemplate, "dialogue box");

    /// <summary>Spawns the loading indicator under the canvas; the scene name is not used.</summary>
    public void showLoading(string sceneName) => SpawnUnderCanvas(loadingTemplate, "loading indicator");

    /// <summary>
    /// Shared by both popups. A missing or destroyed template or canvas is logged and nothing is
    /// spawned; otherwise each call adds a new copy, and this class keeps no reference to it.
    /// </summary>
    void SpawnUnderCanvas(SceneObject template, string what)
    {
        if (!template.IsAlive() || !CanvasObj.IsAlive())
        {
            Log.Error($"AdsManager: cannot show the {what}: its template or the canvas is missing");
            return;
        }
        var copy = SceneObject.Spawn(template, CanvasObj.Transform);
        // AdsSceneKit leaves the templates inactive so they stay hidden, hence the copy is
        // switched on explicitly.
        copy.SetActive(true);
    }

    // ---- callback lists (the reward path raises the first; nothing raises the second) ----

    internal static void RaiseRewardedVideo(RewardType type, RewardedVideoResult result, int value)
    {
        // Delegates are immutable, so a listener that unsubscribes during the loop does not
        // disturb it. Null means nobody has subscribed.
        var handlers = rewardedVideoCallBack;
        if (handlers == null) return;
        foreach (OnRewardedVideo h in handlers.GetInvocationList())
        {
            // Listeners are called one at a time, so an exception in one is logged and the rest
            // still hear of the reward; invoking the event directly would stop at the first throw.
            try { h(type, result, value); }
            catch (Exception ex) { Log.Exception("rewarded video listener", ex); }
        }
    }

    /// <summary>
    /// The events are static and keep their subscribers reachable across scenes until removed. They
    /// can be emptied only from inside this class, which is why this method exists.
    /// </summary>
    internal static void ClearCallbacks()
    {
        rewardedVideoCallBack = null;
        itemPurchasedCallBack = null;
    }

    // ---- screen hooks ----

    static bool AdsWanted => Prefs.GetInt(PrefKeys.ShowAds) != 0;

    public void OnLoadingScreen() { if (AdsWanted) Log.Debug("loading:  Ads"); }
    /// <summary>
    /// Reads the setting but, unlike the other screen hooks, logs nothing.
    /// </summary>
    public void OnCompleteScreen() { _ = AdsWanted; }
    public void OnFailedScreen() { if (AdsWanted) Log.Debug("Failed:  Ads"); }
    public void OnPauseScreen() { if (AdsWanted) Log.Debug("Pause Menu:  Ads"); }
    public void OnCommonButtons() { if (AdsWanted) Log.Debug("Common:  Ads"); }
    public void OnSettingScreen() { if (AdsWanted) Log.Debug("Settings Menu:  Ads"); }

    // ---- network start-ups: hook points, none reaches an SDK ----

    public void StartAdmob() { _ = Prefs.GetInt(PrefKeys.ShowAds); }
    public void ShowAdmobInterstetials() { }
    public void ShowAdmobRewardedVideo() { }
    /// <summary>
    /// Reports only the flag that the loaded and closed hooks below set and clear.
    /// </summary>
    public bool isAvailable_AdmobInterstitial() => hasAdmobInterstitial;
    public void admobInterstitialLoaded() => hasAdmobInterstitial = true;
    public void admobInterstitialClosed() => hasAdmobInterstitial = false;

    public void StartKestrelAds()
    {
        if (string.IsNullOrEmpty(KestrelAds_ID))
        {
            Log.Error("Failed to initialize Kestrel Ads. Game ID is null or empty.");
            return;
        }
        Log.Debug($"Initialize Kestrel Ads using Game ID {KestrelAds_ID} with Test Mode {(KestrelTestAds ? "enabled" : "disabled")}.");
    }

    /// <summary>
    /// Scheduled by method name with a delay of 2; nameof keeps the string in step if
    /// InitChartboost is renamed.
    /// </summary>
    public void StartChartboost() => Invoke(nameof(InitChartboost), 2f);
    public void InitChartboost() { }
    public void ShowChartBoost_Interstitial() { }
    public void ShowChartBoost_RewardedVideo() { }
    public void ShowMoreGames() { }
    public void StartGoogleAnalytics() { }
    public void UpdateAnalytics(string screenName) { }
    public bool isAvailable_InappService() => false;
    public void Purchase_NonConsumable(string productId) { }
    public void ShowBanner() { }
    public void HideBanner() { }

    /// <summary>Logs the text and keeps the newest 20 lines, newest first.</summary>
    public void AddLog(string text)
    {
        Log.Debug(text);
        delegateHistory.Insert(0, text + "\n");
        // Trims from the tail, where the oldest lines are. With 20 held, an insert makes 21 and
        // RemoveRange(20, 1) drops the last.
        if (delegateHistory.Count > HistoryLength) delegateHistory.RemoveRange(HistoryLength, delegateHistory.Count - HistoryLength);
    }

    // ---- sharing ----

    public void Share()
    {
        if (!CanShare) return;
        // Only the three screenshot kinds start a sequence. Any other value, including the default
        // Native_Text, falls through and does nothing.
        switch (ShareType)
        {
            case typeOfSharing.Native_ScreenShot: StartSequence(PostScreenshot()); break;
            case typeOfSharing.Twitter_ScreenShot: StartSequence(PostTwitterScreenshot()); break;
            case typeOfSharing.Facebook_ScreenShot: StartSequence(PostFBScreenshot()); break;
        }
    }

    public void Share_Native_ScreenShot() => StartSequence(PostScreenshot());
    public void Share_Twitter_ScreenShot() => StartSequence(PostTwitterScreenshot());
    public void Share_Facebook_ScreenShot() => StartSequence(PostFBScreenshot());
    public void Share_Native_Text() { }
    public void Share_Facebook_Text() { }
    public void Share_Facebook_Texture() { }
    public void Share_Twitter_text() { }
    public void Share_WhatsApp_Texture() { }

    IEnumerator PostScreenshot() => CaptureAndDiscard();
    IEnumerator PostTwitterScreenshot() => CaptureAndDiscard();
    IEnumerator PostFBScreenshot() => CaptureAndDiscard();

    // No share target exists here: the picture is taken after drawing and dropped.
    static IEnumerator CaptureAndDiscard()
    {
        // Waits until the frame has been drawn, so that the capture sees a finished picture.
        yield return Wait.EndOfFrame;
        _ = ScreenCapture.CaptureScreenshotAsTexture();
    }
}
