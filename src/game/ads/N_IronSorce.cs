/*
 * Wraps the SDK's interstitial calls in a single shared adapter, which Instance creates and
 * initialises on first use.
 */
using Zolta.AdsSdk;

namespace Zolta.Game;

/// <summary>Interstitials through the mediation SDK.</summary>
public sealed class N_IronSorce : IAds
{
    internal static N_IronSorce _instance;

    public static N_IronSorce Instance()
    {
        if (_instance == null)
        {
            _instance = new N_IronSorce();
            _instance.ini();
        }
        return _instance;
    }

    public void ini() => Mediation.Init(AdsConfig.IronSource);

    public void LoadAds()
    {
        // An interstitial that is already ready is kept, so repeated load requests do not reach
        // the SDK.
        if (!IsAviableIntersitial()) Mediation.LoadInterstitial();
    }

    public void ShowAds() => Mediation.ShowInterstitial();

    public bool IsAviableIntersitial() => Mediation.IsInterstitialReady();
}
