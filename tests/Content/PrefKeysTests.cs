/*
 * Guards the names under which preferences are saved, by comparing the key table with a fixed list
 * and by searching the source lines under src for calls that spell a key out.
 */
using System.Text.RegularExpressions;

namespace Zolta.Tests.Content;

[Collection(nameof(PrefKeysTests))]
public class PrefKeysTests
{
    [Fact]
    public void The_key_table_holds_the_saved_strings_exactly_once_each()
    {
        // Players' saved progress holds these strings: renaming one loses their data.
        string[] saved =
        {
            "SelectedLevel", "TotalLevels", "TotalCash", "Tutorial", "unlockNum",
            "MP5", "AK47", "Shotgun", "M4Rifle", "SniperRifle", "Grenades", "UnlockAllGuns",
            "IsSoundOn", "IsMusicOn", "SensAim", "TotalLevelsUnlock", "TotalStars",
            "ShowAds", "productPurchased", "AdsCounter", "UserContest",
        };
        Assert.Equal(PrefKeys.All.Count, PrefKeys.All.Distinct(StringComparer.Ordinal).Count());
        // The first argument is the larger set: every saved string must be in the table, while the
        // table may hold further keys.
        Assert.Subset(PrefKeys.All.ToHashSet(StringComparer.Ordinal), saved.ToHashSet(StringComparer.Ordinal));
    }

    [Fact]
    public void No_code_names_a_preference_key_by_a_bare_string()
    {
        // Finds a call whose first argument opens with a quote, such as Prefs.GetInt("TotalCash");
        // a call that passes a PrefKeys constant doesn't match.
        var bare = new Regex(@"Prefs\.(Get|Set|Has|Delete)\w*\(\s*""");
        var offenders = SourceTree.CSharpFiles("src")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => bare.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(SourceTree.Root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "use a PrefKeys constant:\n" + string.Join("\n", offenders));
    }
}
