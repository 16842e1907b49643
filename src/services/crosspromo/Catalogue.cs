namespace Zolta.CrossPromo;

/// <summary>One app the studio promotes.</summary>
public sealed record PromoApp(string Package, string Name, string Header, string Icon, int Bit = 0);

/// <summary>A picture served under /images/{Name}.</summary>
public sealed record StoredImage(string Name, string ContentType, byte[] Data);

/// <summary>Everything the catalogue holds, as read in one go.</summary>
public sealed class CatalogueContents
{
    public long Version;
    public List<PromoApp> Apps = new();
    /// <summary>Requesting package → the packages it promotes, in order.</summary>
    public Dictionary<string, List<string>> Promotes = new(StringComparer.Ordinal);
    /// <summary>Requesting package → its featured package.</summary>
    public Dictionary<string, string> Featured = new(StringComparer.Ordinal);
    public List<StoredImage> Images = new();
}

public static class ImageTypes
{
    public const string Png = "image/png", Jpeg = "image/jpeg";
    public const int MaxBytes = 4_000_000;

    /// <summary>The content type from the file's first bytes; null for anything but PNG and JPEG.</summary>
    public static string Sniff(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return Jpeg;
        return null;
    }
}

/// <summary>Why an admin change was refused.</summary>
public sealed class CatalogueException(string message) : Exception(message);
