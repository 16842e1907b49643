namespace Zolta.AdsSdk;

/// <summary>Banner sizes in reference pixels: the standard strip, a taller strip and a rectangle.</summary>
public enum BannerSize
{
    Banner,
    Large,
    Rectangle,
}
