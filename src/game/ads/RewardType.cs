/*
 * Numbers the kinds of reward; an unset value reads as Cash.
 */
namespace Zolta.Game;

public enum RewardType
{
    Cash = 0,
    Gold = 1,
    Coin = 2,
    DoubleRewards = 3,
    Bullets = 4,
}
