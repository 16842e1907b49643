using System.Runtime.InteropServices;

namespace Zolta.Engine;

public enum SmallFileKind
{
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A regular file within the cap; its bytes were read.</summary>
    Read,
    /// <summary>A pipe, a device, a socket or a folder (after following links).</summary>
    NotRegular,
    /// <summary>A regular file larger than the cap.</summary>
    TooLarge,
    /// <summary>Something is there but it cannot be read (permissions, a link loop, an I/O error).</summary>
    Unreadable,
}

/// <summary>
/// Reads a small regular file whole, and nothing else: special files are recognised before they are
/// opened (opening a pipe waits for a writer; a device can stream for ever), and no more than the cap
/// plus one byte is ever read.
/// </summary>
public static class SmallFile
{
    public static SmallFileKind Read(string path, int cap, out byte[] bytes, out string problem)
    {
        bytes = null;
        problem = null;
        var kind = Inspect(path, cap, out problem);
        if (kind != SmallFileKind.Read) return kind;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            var buffer = new byte[(int)Math.Min(cap + 1L, Math.Max(fs.Length, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > cap) { problem = $"larger than {cap} bytes"; return SmallFileKind.TooLarge; }
                    Array.Resize(ref buffer, Math.Min(cap + 1, buffer.Length * 2));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n <= 0) break;
                total += n;
            }
            if (total > cap) { problem = $"larger than {cap} bytes"; return SmallFileKind.TooLarge; }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return SmallFileKind.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SmallFileKind.Missing;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return SmallFileKind.Unreadable;
        }
    }

    /// <summary>What is at the path, without opening it.</summary>
    static SmallFileKind Inspect(string path, int cap, out string problem)
    {
        problem = null;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Native.Stat(path, out var st) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == 2 /* ENOENT */ || errno == 20 /* ENOTDIR */) return SmallFileKind.Missing;
                    problem = Marshal.GetPInvokeErrorMessage(errno);
                    return SmallFileKind.Unreadable;
                }
                int type = st.Mode & 0xF000;
                if (type != 0x8000 /* S_IFREG */)
                {
                    problem = type switch
                    {
                        0x1000 => "a pipe",
                        0x2000 => "a character device",
                        0x6000 => "a block device",
                        0x4000 => "a folder",
                        0xC000 => "a socket",
                        _ => "not a regular file",
                    };
                    return SmallFileKind.NotRegular;
                }
                if (st.Size > cap) { problem = $"{st.Size} bytes, over the {cap}-byte limit"; return SmallFileKind.TooLarge; }
                return SmallFileKind.Read;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the runtime's native shim, fall back to what the managed API can tell.
            }
        }
        try
        {
            if (Directory.Exists(path)) { problem = "a folder"; return SmallFileKind.NotRegular; }
            var info = new FileInfo(path);
            if (!info.Exists) return SmallFileKind.Missing;
            if (info.Length > cap) { problem = $"{info.Length} bytes, over the {cap}-byte limit"; return SmallFileKind.TooLarge; }
            return SmallFileKind.Read;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return SmallFileKind.Unreadable;
        }
    }

    static class Native
    {
        // The runtime's own stat shim: one layout on every Unix, so no per-platform struct stat.
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        internal struct FileStatus
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        internal static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);
    }
}
