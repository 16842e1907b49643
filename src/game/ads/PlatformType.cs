/*
 * Numbers the two phone platforms; an unset value reads as Android.
 */
namespace Zolta.Game;

public enum PlatformType
{
    Android = 0,
    iOS = 1,
}
