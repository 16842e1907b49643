using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Which ad networks are tried, in which order, and the addresses and key they use.</summary>
public sealed class AdsConfig : Component
{
    /// <summary>The SDK app key comes from the environment so a build can carry its own; this is the default.</summary>
    public const string AppKeyVariable = "ZOLTA_ADS_APP_KEY";
    public const string DefaultAppKey = "4e2c9f71";
    public const string PrivacyLinkVariable = "ZOLTA_PRIVACY_URL";
    public const string DefaultPrivacyLink = "https://zolta-commando.example.com/privacy";

    public static string privacyLink = Setting(PrivacyLinkVariable, DefaultPrivacyLink);

    public static string IronSource = Setting(AppKeyVariable, DefaultAppKey);

    public static List<NetworkType> NetWorks() => new() { NetworkType.Ironsorce, NetworkType.CustomeAds };

    public static List<NetworkType> RewardsNetWorks() => new() { NetworkType.Ironsorce };

    internal static string Setting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }
}
