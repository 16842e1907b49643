/*
 * Numbers a rewarded video's outcomes; an unset value reads as Completed.
 */
namespace Zolta.Game;

public enum RewardedVideoResult
{
    Completed = 0,
    Failed = 1,
    Skipped = 2,
}
