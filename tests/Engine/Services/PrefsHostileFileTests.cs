/*
 * Puts awkward things where the preferences store expects its files and checks that the game keeps
 * running, that good data survives and that the player is told when saving fails. A typical test
 * plants the obstacle in a temporary folder, opens the static Prefs on it, then compares the
 * values in memory with those on disk. Two tests do this in a child process, PrefsWriter.dll, and
 * judge its exit code and output. The last class follows a failed save through to the on-screen
 * notice.
 */
using System.Diagnostics;
using System.Text;
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

/// <summary>What the disk and the folder can throw at the store: special files, unreadable files, a full disk.</summary>
public class PrefsHostileFileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the delays from before the
    /// test shortened them.
    /// </summary>
    readonly int _oldRetry = PrefsStore.RetryDelayMilliseconds;
    readonly int _oldFlush = PrefsStore.FlushDelayMilliseconds;

    public PrefsHostileFileTests()
    {
        // Short delays let the background writer flush and retry many times within a test's time
        // limit. They are static, so Dispose has to restore them for other tests.
        PrefsStore.RetryDelayMilliseconds = 20;
        PrefsStore.FlushDelayMilliseconds = 10;
    }

    public void Dispose()
    {
        PrefsStore.RetryDelayMilliseconds = _oldRetry;
        PrefsStore.FlushDelayMilliseconds = _oldFlush;
    }

    /// <summary>
    /// A valid store with two known values, used to prove that existing progress is kept.
    /// </summary>
    static readonly byte[] GoodStore = Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"TotalLevels\":{\"int\":7},\"TotalCash\":{\"int\":4300}}}");

    /// <summary>Opens the store on a worker so a blocking open fails the test instead of hanging it.</summary>
    static bool OpenWithin(string dir, TimeSpan limit) => Task.Run(() => Prefs.Open(dir)).Wait(limit);

    static bool Unix => !OperatingSystem.IsWindows();

    static void MakeFifo(string path)
    {
        // The path goes in as a separate argument with no shell, so spaces in it need no quoting.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "endless device", "folder", "over a megabyte" };

    [SkippableTheory]
    [MemberData(nameof(SpecialFiles))]
    public void A_store_path_that_is_no_small_regular_file_is_set_aside_without_blocking_and_the_game_saves_again(string kind)
    {
        // A folder and an oversized file can be made on any system, so only the other two kinds
        // are skipped on Windows.
        Skip.IfNot(Unix || kind is "folder" or "over a megabyte", "POSIX special files");
        using var folder = new TempPrefsFolder(open: false);
        switch (kind)
        {
            case "fifo": MakeFifo(folder.PrefsFile); break;
            // Reading this link to its end would never finish, so the store has to notice that it
            // is no regular file.
            case "endless device": File.CreateSymbolicLink(folder.PrefsFile, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(folder.PrefsFile); break;
            case "over a megabyte": File.WriteAllBytes(folder.PrefsFile, new byte[3 << 20]); break;
        }
        // Stays false when the open times out, which tells the finally block that a reader may
        // still be waiting on the pipe. After a successful open the pipe has been moved away and
        // needs no release.
        bool opened = false;
        try
        {
            opened = OpenWithin(folder.Path, TimeSpan.FromSeconds(5));
            Assert.True(opened, "opening the store blocked");
            Assert.Equal(0, Prefs.Store.Count);
            // The pattern matches files, folders and links alike, so one check covers each kind of
            // obstacle that was renamed.
            Assert.Single(Directory.GetFileSystemEntries(folder.Path, PrefsStore.FileName + ".damaged-*"));
            // With the obstacle gone, the normal path must be usable again: the value has to reach
            // the disk and leave no save problem behind.
            Prefs.SetInt("TotalLevels", 3);
            Assert.True(Prefs.Save());
            Assert.Equal(3, folder.ReadDisk()["TotalLevels"].IntValue);
            Assert.Null(Prefs.Store.SaveProblem);
        }
        finally
        {
            // Releases an open that blocked on the pipe, so no thread is left behind.
            if (kind == "fifo" && !opened)
                try { using var _ = new FileStream(folder.PrefsFile, FileMode.Open, FileAccess.Write); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_store_file_behind_a_link_loop_is_left_untouched_and_the_run_plays_without_saving()
    {
        Skip.IfNot(Unix, "POSIX links");
        using var folder = new TempPrefsFolder(open: false);
        // The two links point at each other, so following either one fails without ever reaching a
        // file.
        File.CreateSymbolicLink(folder.PrefsFile, folder.PrefsFile + ".loop");
        File.CreateSymbolicLink(folder.PrefsFile + ".loop", folder.PrefsFile);
        // Sorted because directory listings have no guaranteed order, and this list is compared
        // with a later one.
        var before = Directory.GetFileSystemEntries(folder.Path).Order().ToArray();

        Assert.True(OpenWithin(folder.Path, TimeSpan.FromSeconds(5)), "opening the store blocked");
        Assert.NotNull(Prefs.Store.SaveProblem);
        Prefs.SetInt("TotalLevels", 1);
        Assert.False(Prefs.Save());
        Assert.Equal(1, Prefs.GetInt("TotalLevels"));
        // Closing comes before the comparison, so anything the store writes while shutting down
        // would be caught too.
        Prefs.Close();

        Assert.Equal(before, Directory.GetFileSystemEntries(folder.Path).Order().ToArray());
        Assert.NotNull(new FileInfo(folder.PrefsFile).LinkTarget);
    }

    /// <summary>
    /// Returns the effective user id of this process; 0 means root.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern uint geteuid();

    [SkippableFact]
    public void A_store_file_the_player_may_not_read_keeps_its_progress_untouched_and_the_run_plays_without_saving()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX permissions");
        // Root reads every file, so then the reader runs as an unprivileged user; the folder lets it rename and write.
        bool root = geteuid() == 0;
        Skip.If(root && !File.Exists("/usr/bin/setpriv"), "needs setpriv to drop root");
        using var folder = new TempPrefsFolder(open: false);
        // 0x1FF is octal 777, read, write and search for everyone. The refusal must come from the
        // file's own mode and not from the folder.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0x1FF);
        File.WriteAllBytes(folder.PrefsFile, GoodStore);
        // As root, the owner may read but the child is another user and gets no rights. Otherwise
        // the child is the owner, so the owner's own read right is left out.
        File.SetUnixFileMode(folder.PrefsFile, root ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.UserWrite);

        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(root ? "/usr/bin/setpriv" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (root)
        {
            // These arguments make setpriv start dotnet under user and group 65534. They must come
            // before the program's own arguments, which are appended below for both cases.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", dotnet }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = folder.Path;
            psi.Environment["DOTNET_CLI_HOME"] = folder.Path;
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"));
        psi.ArgumentList.Add("--open-and-save");
        psi.ArgumentList.Add(folder.Path);
        // The child would otherwise inherit this process's data folder setting; it should use only
        // the folder named in its arguments.
        psi.Environment.Remove(AppPaths.EnvironmentVariable);
        using var child = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could deadlock once the child fills the pipe nobody is reading.
        var stderr = child.StandardError.ReadToEndAsync();
        string stdout = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(30_000));
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {stderr.Result}");
        Assert.Equal(["read 0", "saved False", "told True"], stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        // The store file must be the only entry: no renamed copy, no temporary file, nothing else
        // left by the child.
        Assert.Equal([folder.PrefsFile], Directory.GetFileSystemEntries(folder.Path));
        // Reading is allowed again only now, so that the test itself can compare the bytes.
        File.SetUnixFileMode(folder.PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(GoodStore, File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void A_store_file_with_a_byte_order_mark_opens_whole()
    {
        using var folder = new TempPrefsFolder(open: false);
        // EF BB BF is the UTF-8 byte order mark. A parser that takes it for content would reject
        // the whole store, and the values below would be missing.
        File.WriteAllBytes(folder.PrefsFile, [0xEF, 0xBB, 0xBF, .. GoodStore]);
        Prefs.Open(folder.Path);
        Assert.Equal(7, Prefs.GetInt("TotalLevels"));
        Assert.Equal(4300, Prefs.GetInt("TotalCash"));
        Assert.Empty(folder.DamagedFiles());
    }

    /// <summary>
    /// The four pairs cover a folder present before opening or appearing afterwards, each one empty
    /// or holding a file.
    /// </summary>
    public static TheoryData<bool, bool> TempFolders => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(TempFolders))]
    public void A_folder_at_the_temporary_path_is_cleared_so_saves_go_on(bool duringPlay, bool withContent)
    {
        using var folder = new TempPrefsFolder(open: false);
        File.WriteAllBytes(folder.PrefsFile, GoodStore);
        string temp = folder.PrefsFile + DurableFile.TempSuffix;
        void Block()
        {
            Directory.CreateDirectory(temp);
            // A plain directory delete fails on a folder with content, so this case needs a
            // recursive one.
            if (withContent) File.WriteAllText(Path.Combine(temp, "left.txt"), "x");
        }
        if (!duringPlay) Block();
        Prefs.Open(folder.Path);
        if (duringPlay) Block();
        // Several saves show that the path stays usable and was not cleared just once. TotalLevels
        // must still be 7 at the end, since saving one value may not drop the others.
        for (int i = 1; i <= 3; i++)
        {
            Prefs.SetInt("TotalCash", 4300 + i);
            Assert.True(Prefs.Save(), $"save {i}");
        }
        Assert.Equal(4303, folder.ReadDisk()["TotalCash"].IntValue);
        Assert.Equal(7, folder.ReadDisk()["TotalLevels"].IntValue);
    }

    [SkippableFact]
    public void On_a_full_disk_the_writer_keeps_the_values_says_so_once_and_saves_by_itself_when_space_returns()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        using var folder = new TempPrefsFolder();
        using var capture = new Zolta.Tests.AdsSdk.LogCapture();
        // This first save leaves a good file with the value 1, which the failing saves must not
        // damage.
        Prefs.SetInt("TotalCash", 1);
        Assert.True(Prefs.Save());
        string temp = folder.PrefsFile + DurableFile.TempSuffix;
        // Writes to /dev/full fail with "no space left", so a save going through this temporary
        // path fails before it can replace the real file.
        File.CreateSymbolicLink(temp, "/dev/full");

        Prefs.SetInt("TotalCash", 500);
        // Save is not called here, so three failures can only come from the background writer
        // trying again by itself.
        Assert.True(SpinWait.SpinUntil(() => Prefs.Store.FailedSaves >= 3, TimeSpan.FromSeconds(10)), "the writer stopped retrying");
        Assert.Equal(500, Prefs.GetInt("TotalCash"));
        Assert.NotNull(Prefs.Store.SaveProblem);
        // At least three failures but a single warning: retries must not fill the log.
        Assert.Single(capture.Of(LogLevel.Warning), w => w.Contains("could not be saved"));
        Assert.Equal(1, folder.ReadDisk()["TotalCash"].IntValue);

        // Removes the link and not the device, which gives the writer a normal temporary path
        // again.
        File.Delete(temp);
        Assert.True(SpinWait.SpinUntil(() => !Prefs.Store.HasPendingWrites, TimeSpan.FromSeconds(10)), "the writer never saved again");
        Assert.Equal(500, folder.ReadDisk()["TotalCash"].IntValue);
        Assert.Null(Prefs.Store.SaveProblem);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_plays_from_memory_and_says_progress_cannot_be_saved()
    {
        using var folder = new TempPrefsFolder(open: false);
        // A regular file stands where a parent folder would be needed, so creating the "data"
        // folder below it must fail.
        string blocker = Path.Combine(folder.Path, "a file");
        File.WriteAllText(blocker, "not a folder");
        string old = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
        // The store is closed before the variable changes, so that the next access opens a new one
        // from the new path. The finally block closes again for the same reason, before restoring
        // the old value.
        Prefs.Close();
        Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, Path.Combine(blocker, "data"));
        try
        {
            Prefs.SetInt("TotalCash", 5);
            Assert.Equal(5, Prefs.GetInt("TotalCash"));
            Assert.False(Prefs.Store.IsPersistent);
            Assert.NotNull(Prefs.SaveProblem);
            Assert.False(Prefs.Save());
        }
        finally
        {
            Prefs.Close();
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, old);
        }
    }

    [SkippableFact]
    public void A_process_whose_data_folder_fills_up_goes_on_running()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        using var folder = new TempPrefsFolder(open: false);
        // Makes the child's log writes fail for lack of space, since its log path leads to the
        // full device.
        File.CreateSymbolicLink(Path.Combine(folder.Path, AppPaths.LogFileName), "/dev/full");
        string dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--full-disk");
        psi.ArgumentList.Add(folder.Path);
        psi.Environment.Remove(AppPaths.EnvironmentVariable);
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        string stdout = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(30_000));
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}; stderr: {stderr.Result}");
        Assert.Contains("still running", stdout);
    }
}

/// <summary>
/// Checks the notice for failed saves in a headless game: silent at first, shown once on failure,
/// kept across a scene change, and not repeated.
/// </summary>
public class SaveNoticeTests
{
    [Fact]
    public void A_failing_save_tells_the_player_once_on_screen_over_every_scene_and_play_goes_on()
    {
        using var folder = new TempPrefsFolder();
        Zolta.Game.GameEntry.Register();
        SceneRegistry.Register("NoticeScene", () => new SceneObject("thing"));
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        h.Runtime.GetSystem<SaveNotice>();
        var told = new List<string>();
        var present = SaveNotice.Present;
        // Records the text and still calls the previous presenter, so the real notice appears. The
        // local copy is needed because calling SaveNotice.Present here would make the lambda call
        // itself.
        SaveNotice.Present = text => { told.Add(text); present(text); };
        try
        {
            h.LoadScene("NoticeScene");
            h.Frames(3);
            Assert.Empty(told);

            // CreateDirectory throws if a file already has this name, so nothing may be saved to
            // disk before this line.
            Directory.CreateDirectory(folder.PrefsFile); // every replace fails from here on
            Prefs.SetInt("TotalCash", 9);
            Assert.False(Prefs.Save());
            h.Frame();
            Assert.Equal([SaveNotice.Message], told);
            var notice = SceneObject.FindFirst<Zolta.Game.ScreenNotice>();
            Assert.True(notice.IsShowing);
            Assert.Equal(SaveNotice.Message, notice.label.Text);
            // Loading a scene must not take the notice away: the object found earlier is checked
            // again afterwards.
            h.LoadScene("NoticeScene");
            h.Frame();
            Assert.True(notice.IsShowing);

            // Runs half a second past the showing time, so the notice must have closed by itself.
            h.RunRealSeconds(Zolta.Game.ScreenNotice.LongShowSeconds + 0.5f);
            Assert.False(notice.IsShowing);
            // Still failing, but the player has been told.
            Prefs.SetInt("TotalCash", 10);
            Assert.False(Prefs.Save());
            h.Frames(5);
            // The list still holds one entry after a second failed save, while the new value 10 is
            // available in memory.
            Assert.Single(told);
            Assert.Equal(10, Prefs.GetInt("TotalCash"));
        }
        finally { SaveNotice.Present = present; }
    }
}
