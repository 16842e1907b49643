/*
 * Says which full-screen ad is up; None comes first, so a new AdOverlay starts out not showing.
 */
namespace Zolta.AdsSdk;

public enum AdKind
{
    None,
    Interstitial,
    RewardedVideo,
}
