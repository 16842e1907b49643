namespace Zolta.Game;

/// <summary>A rotating header-picture panel promoting the maker's other apps.</summary>
public sealed class crossPromo_pannel : CrossPromoList
{
    protected override string PictureOf(inappmodel app) => app.HeaderImage;
    protected override float PixelsPerUnit => 100f;

    public void BannerClick()
    {
        if (crosspromoHelper.allapps == null) return;
        if (model != null) crosspromoHelper.OpenStorePage(model.Package);
    }
}
