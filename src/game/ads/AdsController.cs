using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Serves ad requests from the first network in priority order that has an ad. Lives on a scene object
/// named "AdsController" in every scene that requests ads; reached by message name from <see cref="Monotization"/>.
/// The stored purchase flag "productPurchased" = 1 switches it off.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>Optional on-screen log of which network served each show.</summary>
    public Label text;

    public static Queue<NetworkType> _NetWorks;
    public static Queue<NetworkType> R_NetWorks;

    const string LogSeparator = "\n##################";

    static bool AdsDisabled => Prefs.GetInt(PrefKeys.ProductPurchased) == 1;

    public override void Start()
    {
        FbLogger.Instance().ini();
        EnsureQueues();
        if (AdsDisabled) return;
        // The interstitial list first: it initialises the SDK that the rewarded adapter subscribes to.
        foreach (var n in _NetWorks) NetworkFactory.Network(n, SceneObject).ini();
        foreach (var n in R_NetWorks) NetworkFactory.Network_Rewards(n, SceneObject).ini();
    }

    // Built once per run: a controller in a later scene keeps the order the first one read. A request
    // that arrives before this controller's start-up (another component's Start ran first) builds them too.
    static void EnsureQueues()
    {
        _NetWorks ??= new Queue<NetworkType>(AdsConfig.NetWorks());
        R_NetWorks ??= new Queue<NetworkType>(AdsConfig.RewardsNetWorks());
    }

    public void LoadAd()
    {
        FbLogger.Instance().logEvent("loadAd");
        if (AdsDisabled) return;
        EnsureQueues();
        foreach (var n in _NetWorks) NetworkFactory.Network(n, SceneObject).LoadAds();
    }

    public void LoadAd_Rewards()
    {
        FbLogger.Instance().logEvent("loadAd");
        if (AdsDisabled) return;
        EnsureQueues();
        foreach (var n in R_NetWorks) NetworkFactory.Network_Rewards(n, SceneObject).LoadAds();
    }

    public void ShowAd()
    {
        FbLogger.Instance().logEvent("displayad");
        if (AdsDisabled) return;
        ServeFirst(rewarded: false, skipFacebook: false);
    }

    public void ShowAdNonFB()
    {
        FbLogger.Instance().logEvent("displayad");
        if (AdsDisabled) return;
        ServeFirst(rewarded: false, skipFacebook: true);
    }

    public void ShowAd_Reward()
    {
        FbLogger.Instance().logEvent("displayad");
        Zolta.AdsSdk.Mediation.ValidateIntegration();
        if (AdsDisabled) return;
        ServeFirst(rewarded: true, skipFacebook: false);
    }

    // Same order on every request: the first network that has an ad shows it.
    void ServeFirst(bool rewarded, bool skipFacebook)
    {
        EnsureQueues();
        foreach (var n in rewarded ? R_NetWorks : _NetWorks)
        {
            if (skipFacebook && n == NetworkType.Facebook) continue;
            var ads = rewarded ? NetworkFactory.Network_Rewards(n, SceneObject) : NetworkFactory.Network(n, SceneObject);
            if (!ads.IsAviableIntersitial()) continue;
            ads.ShowAds();
            Show("simple" + n);
            return;
        }
    }

    public void printQueuePeek()
    {
        EnsureQueues();
        foreach (var n in _NetWorks)
            Log.Debug(n + " has ad =" + (NetworkFactory.Network(n, SceneObject).IsAviableIntersitial() ? "True" : "False"));
    }

    /// <summary>
    /// A rewarded video paid out: the listeners of <see cref="AdsManager.rewardedVideoCallBack"/> hear of it
    /// with the reward kind set on the ads manager.
    /// </summary>
    public void HandleShowResult()
    {
        var manager = AdsManager.Instance;
        var kind = manager != null ? manager.rewardType : RewardType.Cash;
        if (manager != null) manager.rewardedVideoResult = RewardedVideoResult.Completed;
        AdsManager.RaiseRewardedVideo(kind, RewardedVideoResult.Completed, 1);
    }

    void Show(string message)
    {
        if (text.IsAlive()) text.Text = text.Text + "\n" + message + LogSeparator;
        else Log.Debug(message);
    }
}
