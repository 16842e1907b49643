/*
 * Turns a command line into one catalogue operation and an exit code. Run separates the connection
 * and provider options from the other words, builds the settings, opens the store and hands the
 * words to Execute, which picks the operation by its first two words and the word count. Results
 * go to the output writer and complaints to the error writer. The code is 0 on success or help, 1
 * when an operation is refused or one of the caught exceptions occurs, and 2 when the words match
 * no command.
 */
using Microsoft.Extensions.Configuration;

namespace Zolta.CrossPromo;

/// <summary>
/// The admin command line on the service's own executable, so nobody edits the database by hand.
/// It reads the same settings as the server; servers pick the change up at their next version check.
/// </summary>
public static class AdminCommands
{
    public const string Usage = """
        Usage: Zolta.CrossPromo [server options]              run the service (e.g. --urls http://127.0.0.1:5080)
               Zolta.CrossPromo COMMAND [ARGS] [--connection CS] [--provider sqlite|postgres]
        Commands:
          apps list                                  the apps, what each package promotes, the featured apps
          apps add PACKAGE NAME HEADER ICON [BIT]    add an app (or replace the one with this package)
          apps remove PACKAGE                        remove an app and every promotion of it
          promote REQUESTER [PACKAGE ...]            set the apps REQUESTER promotes, in order (none: stop)
          feature REQUESTER PACKAGE|-                set (or with - clear) REQUESTER's featured app
          images import FILE [NAME]                  store a PNG or JPEG picture (NAME defaults to the file name)
          images list                                the stored pictures
          images remove NAME                         remove a picture
        Settings: section CrossPromo of appsettings.json or the environment (CrossPromo__ConnectionString,
        ConnectionStrings__Catalogue, CrossPromo__Provider, CrossPromo__SeedDirectory).
        """;

    /// <summary>
    /// First words that count as a command. The match is case-sensitive, so "Apps" is not one. A
    /// new case in Execute needs its first word here too, or IsCommand answers false for it.
    /// </summary>
    static readonly HashSet<string> Commands = ["apps", "promote", "feature", "images", "help", "--help"];

    public static bool IsCommand(string first) => Commands.Contains(first);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var words = new List<string>();
        var overrides = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Options may stand anywhere among the words. One in last place has no value to take,
            // so it stays in the words and counts towards the lengths Execute checks.
            if ((args[i] == "--connection" || args[i] == "--provider") && i + 1 < args.Length)
            {
                // The key is chosen before ++i moves on to the value, which is why the next line
                // finds the option name at i - 1.
                overrides[args[i] == "--connection" ? "CrossPromo:ConnectionString" : "CrossPromo:Provider"] = args[++i];
                if (args[i - 1] == "--connection") overrides["ConnectionStrings:Catalogue"] = args[i];
            }
            else words.Add(args[i]);
        }
        // Help returns before any settings are read or a store is opened, so it works without a
        // database.
        if (words.Count == 0 || words[0] is "help" or "--help")
        {
            output.WriteLine(Usage);
            return 0;
        }
        try
        {
            // Later sources win: the environment overrides appsettings.json, and the command
            // line's options override both.
            var config = new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables()
                .AddInMemoryCollection(overrides)
                .Build();
            var settings = PromoSettings.From(config);
            using var store = settings.OpenStore();
            store.EnsureCreated(s => CatalogueSeed.Apply(s, settings.SeedDirectory));
            return Execute(store, words, output, error);
        }
        catch (CatalogueException e)
        {
            error.WriteLine($"crosspromo: {e.Message}");
            // Exceptions outside these two catch blocks pass on to the caller.
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            error.WriteLine($"crosspromo: {e.Message}");
            return 1;
        }
    }

    static int Execute(CatalogueStore store, List<string> w, TextWriter output, TextWriter error)
    {
        // Gives null for a missing word, so a lone "apps" reaches the default case instead of
        // failing on the index.
        string Arg(int i) => i < w.Count ? w[i] : null;
        switch (w[0], Arg(1))
        {
            case ("apps", "list"):
                List(store, output);
                return 0;
            case ("apps", "add") when w.Count is 6 or 7:
                int bit = 0;
                // With six words the parse is skipped and bit stays 0. With seven, "3" gives 3,
                // while "x" or a number too large for an int is refused before the store is
                // touched.
                if (w.Count == 7 && !int.TryParse(w[6], out bit)) return Wrong(error, "BIT must be a whole number");
                store.AddApp(new PromoApp(w[2], w[3], w[4], w[5], bit));
                output.WriteLine($"app {w[2]} saved");
                return 0;
            case ("apps", "remove") when w.Count == 3:
                if (!store.RemoveApp(w[2])) return Wrong(error, $"no app '{w[2]}'");
                output.WriteLine($"app {w[2]} removed");
                return 0;
            case ("promote", _) when w.Count >= 2:
                // "promote A B C" passes [B, C] in that order; "promote A" passes an empty list.
                store.SetPromotes(w[1], w.Skip(2).ToList());
                output.WriteLine(w.Count == 2 ? $"{w[1]} promotes nothing" : $"{w[1]} promotes {string.Join(", ", w.Skip(2))}");
                return 0;
            case ("feature", _) when w.Count == 3:
                store.SetFeatured(w[1], w[2] == "-" ? null : w[2]);
                output.WriteLine(w[2] == "-" ? $"{w[1]} features nothing" : $"{w[1]} features {w[2]}");
                return 0;
            case ("images", "import") when w.Count is 3 or 4:
                // Without a NAME the folder is dropped and the extension kept: "art/logo.png" is
                // stored as "logo.png".
                string name = w.Count == 4 ? w[3] : Path.GetFileName(w[2]);
                var info = new FileInfo(w[2]);
                if (!info.Exists) return Wrong(error, $"no file '{w[2]}'");
                // The length comes from the file's metadata, so an oversized file is refused
                // before it is read into memory.
                if (info.Length > ImageTypes.MaxBytes) return Wrong(error, $"'{w[2]}' is over {ImageTypes.MaxBytes} bytes");
                string type = store.PutImage(name, File.ReadAllBytes(w[2]));
                output.WriteLine($"image {name} ({type}, {info.Length} bytes) saved");
                return 0;
            case ("images", "list"):
                foreach (var i in store.Load().Images) output.WriteLine($"{i.Name}\t{i.ContentType}\t{i.Data.Length}");
                return 0;
            case ("images", "remove") when w.Count == 3:
                if (!store.RemoveImage(w[2])) return Wrong(error, $"no image '{w[2]}'");
                output.WriteLine($"image {w[2]} removed");
                return 0;
            default:
                error.WriteLine(Usage);
                return 2;
        }
    }

    static int Wrong(TextWriter error, string message)
    {
        error.WriteLine($"crosspromo: {message}");
        return 1;
    }

    static void List(CatalogueStore store, TextWriter output)
    {
        // One load supplies the whole listing, so the version and the rows come from the same
        // catalogue object.
        var c = store.Load();
        output.WriteLine($"catalogue version {c.Version}, {c.Apps.Count} apps");
        foreach (var a in c.Apps) output.WriteLine($"  {a.Package}\t{a.Name}\theader {a.Header}\ticon {a.Icon}\tbit {a.Bit}");
        foreach (var (req, list) in c.Promotes) output.WriteLine($"{req} promotes {string.Join(", ", list)}");
        foreach (var (req, p) in c.Featured) output.WriteLine($"{req} features {p}");
    }
}
