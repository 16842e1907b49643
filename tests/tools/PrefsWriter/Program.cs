using Zolta.Engine;

namespace Zolta.Tools.PrefsWriter;

/// <summary>
/// Writes the preference store of a folder as fast as it can, until it is killed. Each round sets
/// "step", then a large "blob" that names the same step, then saves and prints the step it saved.
/// It resumes from the step it finds, so progress across kills shows on disk.
/// </summary>
public static class Program
{
    public const int BlobLength = 40_000;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--full-disk") return FullDisk(args[1]);
        if (args.Length == 2 && args[0] == "--open-and-save") return OpenAndSave(args[1]);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter DATA_DIR | --full-disk DATA_DIR | --open-and-save DATA_DIR");
            return 2;
        }
        Log.EchoToStderr = false;
        Prefs.Open(args[0]);
        int step = Prefs.GetInt("step");
        Console.Out.WriteLine($"start {step}");
        Console.Out.Flush();
        while (true)
        {
            step++;
            Prefs.SetInt("step", step);
            Prefs.SetString("blob", Blob(step));
            Prefs.SetFloat("half", step / 2f);
            if (!Prefs.Save()) return 1;
            Console.Out.WriteLine($"saved {step}");
            Console.Out.Flush();
        }
    }

    /// <summary>The step number followed by a letter run that also depends on it, so a mixed-up value shows.</summary>
    public static string Blob(int step) => $"{step}:" + new string((char)('a' + step % 26), BlobLength);

    /// <summary>
    /// Plays on while the data folder is full: the folder's log file already leads to /dev/full, and
    /// after opening the store its temporary file is pointed there too, so every save fails with no space.
    /// </summary>
    static int FullDisk(string dir)
    {
        AppPaths.Override = dir;
        AppPaths.OpenLogFile();
        Log.Debug("full-disk run starting");
        PrefsStore.RetryDelayMilliseconds = 20;
        PrefsStore.FlushDelayMilliseconds = 10;
        Prefs.Open(dir);
        File.CreateSymbolicLink(Path.Combine(dir, PrefsStore.FileName + DurableFile.TempSuffix), "/dev/full");
        for (int i = 1; i <= 30; i++)
        {
            Prefs.SetInt("step", i);
            Log.Warning($"step {i}");
            Thread.Sleep(20);
        }
        Prefs.Save();
        Prefs.Close();
        Console.Out.WriteLine("still running");
        return 0;
    }

    /// <summary>Opens the store, reports what it read, changes "TotalLevels" and reports whether that could be saved.</summary>
    static int OpenAndSave(string dir)
    {
        Log.EchoToStderr = false;
        Prefs.Open(dir);
        Console.Out.WriteLine($"read {Prefs.GetInt("TotalLevels")}");
        Prefs.SetInt("TotalLevels", 1);
        Console.Out.WriteLine($"saved {Prefs.Save()}");
        Console.Out.WriteLine($"told {Prefs.SaveProblem != null}");
        Prefs.Close();
        return 0;
    }
}
