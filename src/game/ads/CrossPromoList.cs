/*
 * Runs a promotion card from hidden to rotating. Start hides the children, then uses the list
 * already held by crosspromoHelper or downloads it; IniUi shows the card and starts the endless
 * Rotation, which picks an app and starts a Picture download on each turn. Subclasses supply only
 * the picture address and its scale.
 */
using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A card that rotates through the promoted-app list every <see cref="crosspromoHelper.swipedelay"/>
/// seconds. The list is downloaded once per run, by the first card that starts without it.
/// </summary>
public abstract class CrossPromoList : CrossPromoComponent
{
    public Button button;
    public inappmodel model;

    protected abstract string PictureOf(inappmodel app);
    protected abstract float PixelsPerUnit { get; }

    public override void Start()
    {
        setKids(false);
        if (crosspromoHelper.HasApps) IniUi();
        else if (crosspromoHelper.HasService) StartSequence(DownloadList());
    }

    IEnumerator DownloadList()
    {
        Log.Debug("www called");
        var download = crosspromoHelper.GetText(crosspromoHelper.ListAddress());
        yield return download;
        // A failed download is parsed as null, so it ends at the same check as an unusable list.
        var apps = crosspromoHelper.ParseList(download.Succeeded ? download.Text : null);
        download.Dispose();
        if (apps == null) yield break; // nothing usable: the card stays hidden
        // Kept in the shared helper, so cards that start later skip the download.
        crosspromoHelper.allapps = apps;
        IniUi();
    }

    void IniUi()
    {
        model = crosspromoHelper.Model();
        // Also blocks taps on the button until a picture has arrived.
        ShowPlaceholder(ImageOf(button));
        StartSequence(Picture(model));
        setKids(true);
        StartSequence(Rotation());
    }

    IEnumerator Rotation()
    {
        var wait = Wait.Seconds(crosspromoHelper.swipedelay);
        while (true)
        {
            UpdateUi();
            yield return wait;
        }
    }

    void UpdateUi()
    {
        model = crosspromoHelper.Model();
        StartSequence(Picture(model));
        setKids(true);
    }

    IEnumerator Picture(inappmodel app)
    {
        var download = crosspromoHelper.GetTexture(PictureOf(app));
        yield return download;
        SetPicture(ImageOf(button), download, PixelsPerUnit);
        download.Dispose();
    }
}
