using System.Runtime.InteropServices;

namespace Zolta.Engine;

/// <summary>
/// Replaces a file so that a crash at any instant leaves either the old or the new content:
/// write a temporary file beside it, force it to disk, rename it over, force the directory entry to disk.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";

    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = path + TempSuffix;
        // A folder left at the temporary path would fail every write from now on.
        if (Directory.Exists(temp)) ClearTemp(path);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        SyncDirectory(dir);
    }

    /// <summary>
    /// Removes what an interrupted write may have left at the temporary path of <paramref name="path"/>: a file or
    /// link is deleted, an empty folder removed, a folder with anything in it moved aside (we never wrote into it).
    /// </summary>
    public static void ClearTemp(string path)
    {
        string temp = path + TempSuffix;
        try
        {
            bool realFolder = Directory.Exists(temp) && !File.GetAttributes(temp).HasFlag(FileAttributes.ReparsePoint);
            if (!realFolder) { File.Delete(temp); return; }
            if (!Directory.EnumerateFileSystemEntries(temp).Any()) { Directory.Delete(temp); return; }
            string aside = $"{temp}.stale-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
            Directory.Move(temp, aside);
            Log.Warning($"A folder was in the way of saving at {temp}; moved it to {aside}");
        }
        catch (Exception e)
        {
            Log.Warning($"Could not clear {temp} ({e.Message})");
        }
    }

    /// <summary>Makes a rename durable. Windows journals metadata itself, so only POSIX systems need it.</summary>
    public static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Posix.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc we keep the file-level fsync; the rename is still atomic.
        }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc")]
        internal static extern int close(int fd);
    }
}
