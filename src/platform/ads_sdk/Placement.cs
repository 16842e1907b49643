/*
 * Immutable description of a rewarded video's reward: the constructor sets the fields once, so the
 * one default instance can be shared without its values changing.
 */
namespace Zolta.AdsSdk;

/// <summary>Where a rewarded video was shown and what it pays.</summary>
public sealed class Placement
{
    public readonly string Name;
    public readonly string RewardName;
    public readonly int RewardAmount;

    public Placement(string name, string rewardName, int rewardAmount)
    {
        Name = name;
        RewardName = rewardName;
        RewardAmount = rewardAmount;
    }

    public static readonly Placement DefaultRewardedVideo = new("DefaultRewardedVideo", "Virtual Item", 1);

    /// <summary>
    /// The default placement gives "DefaultRewardedVideo (1 Virtual Item)".
    /// </summary>
    public override string ToString() => $"{Name} ({RewardAmount} {RewardName})";
}
