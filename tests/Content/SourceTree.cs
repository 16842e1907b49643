namespace Zolta.Tests.Content;

/// <summary>The repository's source files, for checks over the code itself.</summary>
internal static class SourceTree
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "ZoltaCommando.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("no ZoltaCommando.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Every C# file under a folder of the repository, bin and obj left out.</summary>
    public static IEnumerable<string> CSharpFiles(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));
}
