/*
 * Shows one featured app on a card that stays hidden until its record has been downloaded and
 * parsed. Start hides the children and runs Fetch, which fills the model, puts placeholders up,
 * starts SplashPictures and reveals the card. A click opens the store page of the app in the
 * model.
 */
using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A one-shot card for the featured app, fetched anew each time it starts.</summary>
public sealed class crossPromo_splashAd : CrossPromoComponent
{
    public Button button;
    public UIImage Game_Icon;
    public Label Game_Name;
    public AdModel model;

    public override void Start()
    {
        setKids(false);
        if (crosspromoHelper.HasService) StartSequence(Fetch());
    }

    IEnumerator Fetch()
    {
        string address = crosspromoHelper.FeaturedAddress();
        Log.Debug(address);
        var download = crosspromoHelper.GetText(address);
        yield return download;
        model = crosspromoHelper.ParseFeatured(download.Succeeded ? download.Text : null);
        download.Dispose();
        if (model == null) yield break; // the card stays hidden
        ShowPlaceholder(ImageOf(button));
        ShowPlaceholder(Game_Icon);
        StartSequence(SplashPictures());
        setKids(true);
    }

    IEnumerator SplashPictures()
    {
        // The pictures load one after the other, header first, so the icon request waits until the
        // header has finished or failed.
        var header = crosspromoHelper.GetTexture(model.header);
        yield return header;
        SetPicture(ImageOf(button), header, 100f);
        header.Dispose();

        var icon = crosspromoHelper.GetTexture(model.icon);
        yield return icon;
        SetPicture(Game_Icon, icon, 100f);
        icon.Dispose();

        // Set only after both downloads have ended, whether or not they succeeded.
        if (Game_Name.IsAlive()) Game_Name.Text = model.name ?? "";
    }

    public void BannerClick()
    {
        if (model != null) crosspromoHelper.OpenStorePage(model.pakagenname);
    }
}
