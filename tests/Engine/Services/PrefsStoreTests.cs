/*
 * Exercises the key/value store behind Prefs against a real folder on disk. A test gets its own
 * TempPrefsFolder, writes through the static Prefs calls, then checks either what Prefs answers or
 * what ReadDisk finds in the saved file, since the two may differ while a write is pending.
 * Closing and reopening the folder forces values to come from disk, and two tests open a
 * PrefsStore directly where one owner of the folder is not enough. Prefs and
 * PrefsStore.FlushDelayMilliseconds are static, so a test that changes the delay puts it back in a
 * finally block.
 */
using System.Diagnostics;
using System.Text;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine.Services;

public class PrefsStoreTests
{
    [Fact]
    public void Values_of_every_type_survive_closing_and_reopening_the_folder()
    {
        using var folder = new TempPrefsFolder();
        Prefs.SetInt("TotalCash", int.MinValue);
        Prefs.SetInt("SelectedLevel", 19);
        Prefs.SetFloat("SensAim", 0.1f);
        // JSON numbers cannot express NaN or infinity, so these two values show that floats
        // outside the number syntax also survive the file.
        Prefs.SetFloat("NaN", float.NaN);
        Prefs.SetFloat("Inf", float.NegativeInfinity);
        Prefs.SetString("Tutorial", "NotDone");
        Prefs.SetString("Empty", "");
        // Quotes, a line break, accented letters and an emoji appear in the key or the value, so
        // both sides have to be escaped and encoded correctly.
        Prefs.SetString("Odd \"key\" ünï\n", "line\nbreak \"quoted\" 🎯");
        // Two keys that differ only in case must stay separate entries: "key" holds 1, "Key" holds
        // 2, and "KEY" is reported as absent further down.
        Prefs.SetInt("key", 1);
        Prefs.SetInt("Key", 2);
        Prefs.Close();

        // Reopening after Close makes the reads below come from the file and not from values still
        // in memory.
        Prefs.Open(folder.Path);
        Assert.Equal(int.MinValue, Prefs.GetInt("TotalCash"));
        Assert.Equal(19, Prefs.GetInt("SelectedLevel"));
        Assert.Equal(0.1f, Prefs.GetFloat("SensAim"));
        Assert.True(float.IsNaN(Prefs.GetFloat("NaN")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("Inf"));
        Assert.Equal("NotDone", Prefs.GetString("Tutorial"));
        Assert.True(Prefs.HasKey("Empty"));
        // The default differs from the stored text, so a store that confused an empty string with
        // a missing key would return "default" and fail here.
        Assert.Equal("", Prefs.GetString("Empty", "default"));
        Assert.Equal("line\nbreak \"quoted\" 🎯", Prefs.GetString("Odd \"key\" ünï\n"));
        Assert.Equal(1, Prefs.GetInt("key"));
        Assert.Equal(2, Prefs.GetInt("Key"));
        Assert.False(Prefs.HasKey("KEY"));
    }

    /// <summary>
    /// No conversion takes place between types: an int 7 read as a float gives the caller's 15, not
    /// 7. "missing" matches no case in the first switch, so nothing is written and the read meets
    /// an absent key.
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    [InlineData("missing", "int")]
    [InlineData("missing", "float")]
    [InlineData("missing", "string")]
    public void A_key_read_with_another_type_or_missing_gives_the_callers_default(string written, string read)
    {
        using var folder = new TempPrefsFolder();
        switch (written)
        {
            case "int": Prefs.SetInt("k", 7); break;
            case "float": Prefs.SetFloat("k", 7f); break;
            case "string": Prefs.SetString("k", "7"); break;
        }
        switch (read)
        {
            // Both forms are checked: with an explicit default the caller gets -5 back, without
            // one the result is 0.
            case "int": Assert.Equal(-5, Prefs.GetInt("k", -5)); Assert.Equal(0, Prefs.GetInt("k")); break;
            case "float": Assert.Equal(15f, Prefs.GetFloat("k", 15f)); Assert.Equal(0f, Prefs.GetFloat("k")); break;
            case "string": Assert.Equal("d", Prefs.GetString("k", "d")); Assert.Equal("", Prefs.GetString("k")); break;
        }
        // HasKey ignores the type, so it is true for a stored value even when the typed read above
        // fell back to its default.
        Assert.Equal(written != "missing", Prefs.HasKey("k"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_key_and_deleting_removes_it_from_disk()
    {
        using var folder = new TempPrefsFolder();
        Prefs.SetInt("k", 1);
        Prefs.SetString("k", "now text");
        // The string took the place of the int under the same key, so the old 1 is gone and the
        // typed read falls back to 0.
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Equal("now text", Prefs.GetString("k"));
        Prefs.SetInt("gone", 3);
        Prefs.DeleteKey("gone");
        // Deleting a key that does not exist must be harmless; an exception here would fail the
        // test.
        Prefs.DeleteKey("never there");
        // Writes are delayed, so the explicit Save is needed before the file can be inspected.
        Prefs.Save();
        var disk = folder.ReadDisk();
        Assert.Equal(PrefKind.String, disk["k"].Kind);
        Assert.False(disk.ContainsKey("gone"));
    }

    [Fact]
    public void Writes_are_seen_at_once_by_later_runtimes_and_after_scene_loads()
    {
        using var folder = new TempPrefsFolder();
        SceneRegistry.Register("PrefsTestScene", () => new SceneObject("thing"));
        // The first runner is disposed before the second starts, and nothing in the test saves or
        // reopens in between. The value 4 must therefore outlive both a scene load and the runtime
        // in which it was set.
        using (var first = new HeadlessRunner())
        {
            Prefs.SetInt("TotalLevels", 4);
            first.LoadScene("PrefsTestScene");
            first.Frame();
            Assert.Equal(4, Prefs.GetInt("TotalLevels"));
        }
        using var second = new HeadlessRunner();
        second.LoadScene("PrefsTestScene");
        Assert.Equal(4, Prefs.GetInt("TotalLevels"));
    }

    /// <summary>
    /// Counts scene loads and reads a preference in the same hook. A load adds 1 plus the stored
    /// IsSoundOn value, so the total shows both that the hook ran and what it read.
    /// </summary>
    sealed class SwitchReadingSystem : EngineSystem
    {
        public int Loads;
        public override void SceneLoaded(string sceneName) => Loads += 1 + Prefs.GetInt("IsSoundOn");
    }

    [Fact]
    public void A_first_use_from_inside_an_engine_system_hook_neither_breaks_the_scene_load_nor_loses_the_save_before_the_next()
    {
        int oldDelay = PrefsStore.FlushDelayMilliseconds;
        // A minute's delay keeps the background writer from saving during the test, so a value
        // found on disk must have been put there by the scene load.
        PrefsStore.FlushDelayMilliseconds = 60_000;
        try
        {
            using var folder = new TempPrefsFolder();
            SceneRegistry.Register("PrefsTestScene", () => new SceneObject("thing"));
            using var h = new HeadlessRunner();
            // Asking for the system before the first load makes sure it exists when SceneLoaded is
            // raised.
            var system = h.Runtime.GetSystem<SwitchReadingSystem>();
            h.LoadScene("PrefsTestScene");
            // The key is not set yet, so the hook adds 1 + 0. A failure in this first use of Prefs
            // would leave the count or the active scene name wrong.
            Assert.Equal(1, system.Loads);
            Assert.Equal("PrefsTestScene", h.Runtime.ActiveSceneName);
            Prefs.SetInt("IsSoundOn", 1);
            h.LoadScene("PrefsTestScene");
            // Nothing has called Save, so the second load itself must have flushed the pending
            // write.
            Assert.Equal(1, folder.ReadDisk()["IsSoundOn"].IntValue);
            // The second load adds 1 + 1 to the earlier 1, which gives 3 and shows that the hook
            // saw the new value.
            Assert.Equal(3, system.Loads);
        }
        finally { PrefsStore.FlushDelayMilliseconds = oldDelay; }
    }

    /// <summary>
    /// These names must match the case labels in the test below. A name without a case would
    /// trigger nothing, and the final disk check would fail.
    /// </summary>
    public static TheoryData<string> FlushTriggers => new() { "scene load", "App.Quit", "Prefs.Close", "Prefs.Save" };

    [Theory]
    [MemberData(nameof(FlushTriggers))]
    public void Pending_writes_reach_disk_at_once_on(string trigger)
    {
        int oldDelay = PrefsStore.FlushDelayMilliseconds;
        PrefsStore.FlushDelayMilliseconds = 60_000; // keep the background writer out of the way
        try
        {
            using var folder = new TempPrefsFolder();
            SceneRegistry.Register("PrefsFlushScene", () => new SceneObject("thing"));
            var h = new HeadlessRunner();
            try
            {
                Prefs.SetInt("TotalCash", 1234);
                // Confirms that the write is still pending; without this the check after the
                // trigger could pass on a value that was already saved.
                Assert.False(folder.ReadDisk().ContainsKey("TotalCash"));
                switch (trigger)
                {
                    // RequestLoad only asks for the scene, so a frame is run to carry the load
                    // out.
                    case "scene load": h.Runtime.RequestLoad("PrefsFlushScene"); h.Frame(); break;
                    case "App.Quit": App.Quit(); break;
                    case "Prefs.Close": Prefs.Close(); break;
                    case "Prefs.Save": Assert.True(Prefs.Save()); break;
                }
                Assert.Equal(1234, folder.ReadDisk()["TotalCash"].IntValue);
            }
            finally
            {
                // The runner is disposed while the folder still exists, because the folder's using
                // scope ends later. ResetQuit then clears the static flag that the App.Quit case
                // raised, which other tests would otherwise see.
                h.Dispose();
                App.ResetQuit();
            }
        }
        finally { PrefsStore.FlushDelayMilliseconds = oldDelay; }
    }

    /// <summary>
    /// Runs with the normal flush delay and polls the file every 20 ms, returning as soon as both
    /// values are there. A fixed sleep would be slower whenever the write comes early.
    /// </summary>
    [Fact]
    public void Writes_reach_disk_within_a_second_without_an_explicit_save()
    {
        using var folder = new TempPrefsFolder();
        Prefs.SetInt("SelectedLevel", 3);
        Prefs.SetString("Tutorial", "NotDone");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            var disk = folder.ReadDisk();
            // Tutorial was set last, so a file that contains it should hold SelectedLevel too;
            // that is why the second key is indexed without a check of its own.
            if (disk.TryGetValue("Tutorial", out var t) && t.StringValue == "NotDone" && disk["SelectedLevel"].IntValue == 3) return;
            Thread.Sleep(20);
        }
        Assert.Fail("the changes were not on disk after a second");
    }

    /// <summary>
    /// The cases fail at different depths: no content, text that breaks off, bytes that do not
    /// parse, valid JSON of the wrong shape, an unknown format number, and entries whose value does
    /// not fit. For instance, 99999999999 is a valid JSON number but exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "zero bytes", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"TotalCash\":{\"int\":5") },
        { "garbage", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x0A] },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":99,\"values\":{}}") },
        { "value of no known type", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"TotalCash\":{\"int\":\"five\"}}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"TotalCash\":{\"int\":99999999999}}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_and_the_game_starts_from_defaults(string kind, byte[] content)
    {
        // The store must not be open yet, because the damaged content has to be in place before
        // Prefs reads the folder for the first time.
        using var folder = new TempPrefsFolder(open: false);
        File.WriteAllBytes(folder.PrefsFile, content);
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        // Log.Line is static, so the listener is attached just for the open and removed even if
        // that throws.
        Log.Line += Listen;
        try { Prefs.Open(folder.Path); }
        finally { Log.Line -= Listen; }

        Assert.False(Prefs.HasKey("TotalCash"), kind);
        Assert.Equal(15, Prefs.GetInt("TotalCash", 15));
        // Keeping the damaged bytes unchanged under another name leaves them available for
        // recovery, and the warning has to mention that file name so it can be found.
        var aside = Assert.Single(folder.DamagedFiles());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(warnings, w => w.Contains("damaged") && w.Contains(Path.GetFileName(aside)));

        // The fresh store works and persists.
        Prefs.SetInt("TotalCash", 20);
        Prefs.Close();
        Prefs.Open(folder.Path);
        Assert.Equal(20, Prefs.GetInt("TotalCash"));
        // The second open read a healthy file, so it must not have set another one aside.
        Assert.Single(folder.DamagedFiles());
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_write_is_ignored()
    {
        using var folder = new TempPrefsFolder();
        Prefs.SetInt("TotalLevels", 6);
        Prefs.Close();
        // Half a JSON document under the temporary name imitates a process that stopped before its
        // new file replaced the old one. The real file still holds 6, so opening must use that,
        // delete the leftover and not count it as damage.
        File.WriteAllText(folder.PrefsFile + DurableFile.TempSuffix, "{\"format\":1,\"val");
        Prefs.Open(folder.Path);
        Assert.Equal(6, Prefs.GetInt("TotalLevels"));
        Assert.Empty(folder.DamagedFiles());
        Assert.False(File.Exists(folder.PrefsFile + DurableFile.TempSuffix));
    }

    [Fact]
    public void A_save_the_disk_refuses_reports_failure_keeps_the_values_and_succeeds_once_possible()
    {
        using var folder = new TempPrefsFolder();
        // A folder where the file should be makes every replace fail, whoever runs the test.
        Directory.CreateDirectory(folder.PrefsFile);
        Prefs.SetInt("TotalCash", 77);
        Assert.False(Prefs.Save());
        // A failed save keeps the change marked as pending, which is what lets a later Save write
        // it without another SetInt.
        Assert.True(Prefs.Store.HasPendingWrites);
        Assert.Equal(77, Prefs.GetInt("TotalCash"));

        Directory.Delete(folder.PrefsFile);
        Assert.True(Prefs.Save());
        Assert.False(Prefs.Store.HasPendingWrites);
        Assert.Equal(77, folder.ReadDisk()["TotalCash"].IntValue);
    }

    /// <summary>
    /// Numbers may be read and written in per-frame code, where steady allocation would lead to
    /// garbage collections.
    /// </summary>
    [Fact]
    public void Reading_and_writing_numbers_allocates_nothing()
    {
        using var folder = new TempPrefsFolder();
        // Creates both entries and runs the first calls before measuring, so one-time costs such
        // as adding a key stay out of the count.
        Prefs.SetInt("TotalCash", 1);
        Prefs.SetFloat("SensAim", 1f);
        Prefs.GetInt("TotalCash");
        // The counter covers the current thread alone, so allocations made by a background writer
        // do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            Prefs.SetInt("TotalCash", i);
            Prefs.SetFloat("SensAim", i);
            // HasKey is asked for a key that was never set, which covers the failed lookup too.
            // The sum ends at 2 × 499,500 = 999,000, and checking it keeps the reads in use.
            sum += Prefs.GetInt("TotalCash") + (int)Prefs.GetFloat("SensAim") + (Prefs.HasKey("ShowAds") ? 1 : 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }

    // A second copy of the game kept what it read at its start and wrote it over the first one's progress.
    [Fact]
    public void A_second_copy_on_the_same_folder_reads_the_progress_but_never_writes_over_the_first()
    {
        using var folder = new TempPrefsFolder();
        Prefs.SetInt("TotalLevels", 3);
        Assert.True(Prefs.Save());

        // Prefs still has the folder open, so this second store can read the 3 but reports a
        // SaveProblem from the start.
        using (var second = PrefsStore.Open(folder.Path))
        {
            Assert.True(second.TryGet("TotalLevels", out var read));
            Assert.Equal(3, read.IntValue);
            Assert.NotNull(second.SaveProblem);
            // Set is accepted in memory, yet Save returns false. The change is still unsaved when
            // the store is disposed, so the later check for 3 on disk also covers disposal.
            second.Set("TotalLevels", PrefValue.Int(1));
            Assert.False(second.Save());
        }
        // The first owner must still be able to save after the second store has come and gone.
        Prefs.SetInt("TotalCash", 500);
        Assert.True(Prefs.Save());
        var disk = folder.ReadDisk();
        Assert.Equal(3, disk["TotalLevels"].IntValue);
        Assert.Equal(500, disk["TotalCash"].IntValue);

        // Once the first copy is gone the folder is free again.
        Prefs.Close();
        // Close gives up the hold on the folder, so a store opened now has no SaveProblem and its
        // 4 reaches the file.
        using var later = PrefsStore.Open(folder.Path);
        Assert.Null(later.SaveProblem);
        later.Set("TotalLevels", PrefValue.Int(4));
        Assert.True(later.Save());
        Assert.Equal(4, folder.ReadDisk()["TotalLevels"].IntValue);
    }
}
