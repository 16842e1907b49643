namespace Zolta.CrossPromo;

/// <summary>
/// What a package identifier and an image name may be: letters, digits, '.' and '_', not starting with a
/// dot. No slash, backslash or ".." can get through, so an image name never leaves the image store.
/// </summary>
public static class Names
{
    public const int MaxLength = 128;

    public static bool IsPackage(string s) => IsName(s);

    public static bool IsImageName(string s) => IsName(s);

    static bool IsName(string s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxLength || s[0] == '.') return false;
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_') return false;
        return !s.Contains("..", StringComparison.Ordinal);
    }
}
