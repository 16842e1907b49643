/*
 * Resolves content paths against one root folder, searched for on first use and then cached; Path
 * and ReadText both go through it.
 */
namespace Zolta.Game;

/// <summary>Where the authored data lives: next to the executable, or the repository's content folder when run from source.</summary>
public static class GameContent
{
    static string _root;

    public static string Root
    {
        get
        {
            if (_root != null) return _root;
            var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
            if (Directory.Exists(beside)) return _root = beside;
            // Climbs from the executable's folder; a content folder counts only with the solution
            // file beside it, so an unrelated one on the way up is passed over.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var c = System.IO.Path.Combine(d.FullName, "content");
                if (Directory.Exists(c) && File.Exists(System.IO.Path.Combine(d.FullName, "ZoltaCommando.sln"))) return _root = c;
            }
            return _root = beside;
        }
        // Assigning null makes the next read search again.
        set => _root = value;
    }

    public static string Path(string relative) => System.IO.Path.Combine(Root, relative);

    public static string ReadText(string relative) => File.ReadAllText(Path(relative));
}
