using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A rotating icon button promoting the maker's other apps.</summary>
public sealed class crossPromo_IconAd : CrossPromoList
{
    protected override string PictureOf(inappmodel app) => app.icon;
    protected override float PixelsPerUnit => 200f;

    public void BannerClick()
    {
        Log.Debug("clicks");
        if (model != null) crosspromoHelper.OpenStorePage(model.Package);
    }
}
