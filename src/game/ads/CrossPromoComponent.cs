using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>What the cross-promotion cards share: hiding their children until there is something to show, and closing.</summary>
public abstract class CrossPromoComponent : Component
{
    /// <summary>Switches every direct child on or off.</summary>
    protected void setKids(bool status)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(status);
    }

    public void close() => SceneObject.Destroy(SceneObject);

    /// <summary>The card has something on show (its children are switched on).</summary>
    public bool Showing
    {
        get
        {
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>Puts a downloaded picture on an image (the whole texture, pivot at the bottom-left).</summary>
    protected static void SetPicture(UIImage image, PromoDownload download, float pixelsPerUnit)
    {
        // A failed download leaves the picture as it was (the placeholder, while none has come).
        if (!image.IsAlive() || !download.Succeeded || download.Texture == null) return;
        var tex = download.Texture;
        image.Sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0f, 1f), pixelsPerUnit);
        image.Color = Color.White;
        var button = image.GetComponent<Button>();
        if (button.IsAlive()) button.Interactable = true;
    }

    /// <summary>
    /// Until a picture has come (and when none ever does) an image shows a drawn panel instead of a blank white
    /// square, and a button on it takes no taps: there is nothing on it to tap for.
    /// </summary>
    protected static void ShowPlaceholder(UIImage image)
    {
        if (!image.IsAlive() || (image.Sprite != null && !ReferenceEquals(image.Sprite, Placeholder))) return;
        image.Sprite = Placeholder;
        image.Color = UiPalette.Dark;
        var button = image.GetComponent<Button>();
        if (button.IsAlive()) button.Interactable = false;
    }

    static Sprite Placeholder => Sprite.Named("rounded");

    protected static UIImage ImageOf(Button button) => button.IsAlive() ? button.GetComponent<UIImage>() : null;
}
