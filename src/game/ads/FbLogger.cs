using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Analytics hook points and the actions behind the more-apps, rate-us, privacy and share buttons.</summary>
public sealed class FbLogger : Component
{
    public static FbLogger local;

    public const string ShareNotice = "Link copied - paste it to share the game";

    // It needs no scene object: it only forwards to the platform, so one detached instance serves every scene.
    public static FbLogger Instance() => local ??= new FbLogger();

    public void ini() { }

    public void logEvent(string eventName) { }

    public void MoreApps() => App.OpenURL(App.StoreLink(App.PackageIdentifier));

    public void RateUS() => App.OpenURL(App.StoreLink(App.PackageIdentifier));

    public void PrivacyPolicy() => App.OpenURL(AdsConfig.privacyLink);

    /// <summary>
    /// There is no share sheet on the desktop: the message goes to the clipboard and a short notice says so.
    /// </summary>
    public void ShareAapp()
    {
        if (App.IsEditor) return;
        App.SetClipboardText(ShareMessage(App.DisplayName, App.PackageIdentifier));
        ScreenNotice.Show(ShareNotice);
    }

    /// <summary>"Check out NAME? ", a line break, then the store page of the package.</summary>
    public static string ShareMessage(string displayName, string packageId) =>
        "Check out " + displayName + "? " + "\n" + App.StoreWebPage + Uri.EscapeDataString(packageId ?? "");
}
