namespace Zolta.Game;

/// <summary>Listener of rewarded-video outcomes.</summary>
public delegate void OnRewardedVideo(RewardType rewardType, RewardedVideoResult result, int value);

/// <summary>Listener of purchase outcomes; the store's grant operation has this shape.</summary>
public delegate void OnItemPurchase(bool result, string productId);
