using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The promoted-app list and the rotation counter, shared by every cross-promotion component of the run.</summary>
public static class crosspromoHelper
{
    public const string ApiVariable = "ZOLTA_CROSSPROMO_API";
    public const string DefaultApi = "https://promo.zolta-commando.example.com";

    public static inappmodel[] allapps;
    public static int counter;
    public static string Api = AdsConfig.Setting(ApiVariable, DefaultApi);
    public static float swipedelay = 7f;
    /// <summary>The main menu has put up the featured-app card this run (it comes once per run).</summary>
    public static bool splashOffered;

    /// <summary>Where downloads come from; tests install canned answers.</summary>
    public static Func<string, PromoDownload> GetText = url => new PromoDownload(Web.GetText(url));
    public static Func<string, PromoDownload> GetTexture = url => new PromoDownload(Web.GetTexture(url));

    public static void Next() => counter += 1;

    public static int Index() => counter % allapps.Length;

    /// <summary>The record at the rotation position; every call moves the rotation on by one.</summary>
    public static inappmodel Model()
    {
        var m = allapps[Index()];
        Next();
        return m;
    }

    public static bool HasApps => allapps != null && allapps.Length > 0;

    /// <summary>Without a service address (promotion turned off) the cards make no request and stay hidden.</summary>
    public static bool HasService => !string.IsNullOrWhiteSpace(Api);

    // The package identifier goes into a path segment, so it is escaped; a base given with a trailing slash is fine.
    public static string ListAddress() => Base() + "/inapp/" + Uri.EscapeDataString(App.PackageIdentifier);

    public static string FeaturedAddress() => Base() + "/scrapee/" + Uri.EscapeDataString(App.PackageIdentifier);

    static string Base() => (Api ?? "").TrimEnd('/');

    /// <summary>
    /// The list arrives as a bare array and is wrapped before parsing. Null when the body is not a list
    /// of at least one app; empty records in the list are dropped.
    /// </summary>
    public static inappmodel[] ParseList(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        Rootobj root;
        try { root = Json.FromJson<Rootobj>("{\"apps\":" + body + "}"); }
        catch (Exception) { return null; } // anything but a list of records is ignored
        if (root?.apps == null) return null;
        var kept = new List<inappmodel>(root.apps.Length);
        foreach (var a in root.apps) if (a != null) kept.Add(a);
        return kept.Count > 0 ? kept.ToArray() : null;
    }

    public static AdModel ParseFeatured(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try { return Json.FromJson<AdModel>(body); }
        catch (Exception) { return null; }
    }

    /// <summary>Opens the store page of a promoted app; an empty identifier does nothing.</summary>
    public static void OpenStorePage(string package)
    {
        if (string.IsNullOrEmpty(package)) return;
        App.OpenURL(App.StoreLink(package));
    }

    internal static void Reset()
    {
        allapps = null;
        counter = 0;
        swipedelay = 7f;
        splashOffered = false;
        GetText = url => new PromoDownload(Web.GetText(url));
        GetTexture = url => new PromoDownload(Web.GetTexture(url));
    }
}
