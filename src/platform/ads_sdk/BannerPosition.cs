/*
 * Chooses the screen edge for a banner; AdCanvas.ShowBanner anchors anything but Top to the
 * bottom.
 */
namespace Zolta.AdsSdk;

public enum BannerPosition
{
    Top,
    Bottom,
}
