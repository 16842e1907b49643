/*
 * Kills a separate writer process again and again and checks that each crash leaves a complete,
 * recent store. Each round starts the writer on the same folder, follows its output through
 * ReaderThread, kills it after a short random delay and reads the file it left. The highest
 * confirmed step is carried from round to round, so losing a confirmed save fails the test.
 * Finally this process opens the store through Prefs.
 */
using System.Diagnostics;
using Zolta.Engine;
using Writer = Zolta.Tools.PrefsWriter.Program;

namespace Zolta.Tests.Engine.Services;

public class PrefsKillTests
{
    const int Kills = 8;

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_store_that_opens_whole_and_never_loses_a_confirmed_save()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return; // SIGKILL is the point
        using var folder = new TempPrefsFolder(open: false);
        var random = new Random(20240611);
        var clock = Stopwatch.StartNew();
        int confirmed = 0;
        for (int round = 0; round < Kills; round++)
        {
            using var child = StartWriter(folder.Path);
            var lines = new ReaderThread(child);
            // Waiting for three saves makes sure the kill hits a writer that is busy saving and
            // not one still starting up.
            if (!lines.WaitForSaves(3, TimeSpan.FromSeconds(10)))
            {
                // The child must die first, because reading its error output to the end waits
                // until the stream closes.
                child.Kill(entireProcessTree: true);
                Assert.Fail($"round {round}: the writer never saved; stderr: {child.StandardError.ReadToEnd()}");
            }
            Thread.Sleep(random.Next(0, 120));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            // The pipe can still hold lines after the process has died. Joining lets the reader
            // finish them, so LastSaved is final before it is used.
            lines.Join();
            Assert.True(lines.Start >= confirmed, $"round {round}: resumed from {lines.Start}, but {confirmed} had been confirmed");
            confirmed = Math.Max(confirmed, lines.LastSaved);

            // What a crash leaves must open cleanly and hold one coherent state, no older than the last confirmed save.
            var disk = folder.ReadDisk();
            Assert.Empty(folder.DamagedFiles());
            int step = disk["step"].IntValue;
            Assert.True(step >= confirmed, $"round {round}: disk has step {step}, below the confirmed {confirmed}");
            // The kill can fall between a save and its "saved" line. If 41 was the last one
            // reported, 42 on disk is fine but 43 is not.
            Assert.True(step <= lines.LastSaved + 1, $"round {round}: disk has step {step}, beyond anything written");
            string blob = disk["blob"].StringValue;
            int blobStep = int.Parse(blob[..blob.IndexOf(':')]);
            // The blob begins with its step number, so the expected text can be built again, and a
            // torn or mixed value would differ.
            Assert.Equal(Writer.Blob(blobStep), blob);
            // With step 42 on disk the blob may belong to 41 or 42.
            Assert.InRange(blobStep, step - 1, step); // the background writer may save between two sets
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");

        // The game then opens what the last kill left, without setting anything aside.
        Prefs.Open(folder.Path);
        Assert.True(Prefs.GetInt("step") >= confirmed);
        Assert.Empty(folder.DamagedFiles());
    }

    static Process StartWriter(string dir)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dir);
        psi.Environment.Remove(AppPaths.EnvironmentVariable);
        return Process.Start(psi)!;
    }

    /// <summary>Reads the writer's "start N" and "saved N" lines as they come.</summary>
    sealed class ReaderThread
    {
        readonly Thread _thread;
        readonly object _gate = new();
        int _saves;
        /// <summary>
        /// Start remains -1 if no "start" line arrived. The test reads both fields without the
        /// lock, so it has to call Join first.
        /// </summary>
        public int Start = -1, LastSaved;

        public ReaderThread(Process p)
        {
            _thread = new Thread(() =>
            {
                string line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    lock (_gate)
                    {
                        if (line.StartsWith("start ")) Start = int.Parse(line[6..]);
                        else if (line.StartsWith("saved ")) { LastSaved = int.Parse(line[6..]); _saves++; }
                        // Wakes WaitForSaves on each line; it checks the count again itself.
                        Monitor.PulseAll(_gate);
                    }
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public bool WaitForSaves(int n, TimeSpan limit)
        {
            // A fixed deadline, so lines that do not complete the count cannot extend the wait.
            var end = DateTime.UtcNow + limit;
            lock (_gate)
            {
                while (_saves < n)
                {
                    var left = end - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_gate, left);
                }
                return true;
            }
        }

        public void Join() => _thread.Join(5000);
    }
}
