using System.Runtime.InteropServices;
using Raylib_cs;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>
/// Raylib keeps only the button state at the end of each event poll, so a press and release inside one
/// poll (a touchpad tap, a synthetic click) never shows as pressed. This sits in front of Raylib's own
/// mouse-button callback on the window handle, counts every press and release, and passes each event on
/// unchanged. The window library is linked into Raylib without exports, so its setter is found through the
/// library's symbol table and checked against an exported neighbour before it is called; where that is
/// not possible (another build, another system) nothing is installed and clicks work as before.
/// </summary>
public static unsafe class MouseClickHook
{
    const int Buttons = 8;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _next;
    static readonly int[] _presses = new int[Buttons], _releases = new int[Buttons];
    static readonly int[] _framePresses = new int[Buttons], _frameReleases = new int[Buttons];

    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the open window; false (and a log line) when it cannot be.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            var setter = FindSetter();
            if (setter == null) return false;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
            var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            _next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Mouse click hook not installed: {e.Message}");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < Buttons)
        {
            if (action == 1) _presses[button]++;
            else if (action == 0) _releases[button]++;
        }
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>Moves the events counted since the last call into this frame's figures.</summary>
    public static void BeginFrame()
    {
        for (int i = 0; i < Buttons; i++)
        {
            _framePresses[i] = _presses[i];
            _frameReleases[i] = _releases[i];
            _presses[i] = _releases[i] = 0;
        }
    }

    /// <summary>Presses seen during the last event poll (before <see cref="BeginFrame"/>).</summary>
    public static bool PressedThisFrame(MouseButton b) => (uint)b < Buttons && _framePresses[(int)b] > 0;

    public static bool ReleasedThisFrame(MouseButton b) => (uint)b < Buttons && _frameReleases[(int)b] > 0;

    static void* FindSetter()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var (path, loadBase) = FindLoaded("libraylib");
        if (path == null) return null;
        var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow");
        if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setter) || !symbols.TryGetValue("InitWindow", out ulong anchor))
        {
            Log.Warning("Mouse click hook: the window library's symbols are not in " + path);
            return null;
        }
        // The exported InitWindow must sit where the table says, or the table is not this library's.
        if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var init)
            || (ulong)init != loadBase + anchor)
        {
            Log.Warning("Mouse click hook: the symbol table does not match the loaded library");
            return null;
        }
        return (void*)(loadBase + setter);
    }

    /// <summary>Path and load address of a mapped library, from the process's memory map.</summary>
    static (string Path, ulong Base) FindLoaded(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].Contains(name)) continue;
            if (Convert.ToUInt64(parts[2], 16) != 0) continue;
            var start = Convert.ToUInt64(parts[0].Split('-')[0], 16);
            return (parts[5].Trim(), start);
        }
        return (null, 0);
    }
}

/// <summary>Reads named symbols (local ones too) from an ELF64 file's symbol tables.</summary>
static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var want = new HashSet<string>(names);
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (data.Length < 64 || data[0] != 0x7f || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2) return found;
        ulong shoff = BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) break;
            uint type = BitConverter.ToUInt32(data, (int)sh + 4);
            if (type != 2 && type != 11) continue; // SHT_SYMTAB, SHT_DYNSYM
            long off = (long)BitConverter.ToUInt64(data, (int)sh + 0x18), size = (long)BitConverter.ToUInt64(data, (int)sh + 0x20);
            int link = (int)BitConverter.ToUInt32(data, (int)sh + 0x28);
            long strSh = (long)shoff + (long)link * shentsize;
            long strOff = (long)BitConverter.ToUInt64(data, (int)strSh + 0x18);
            for (long s = off; s + 24 <= off + size && s + 24 <= data.Length; s += 24)
            {
                int nameAt = (int)(strOff + BitConverter.ToUInt32(data, (int)s));
                if (nameAt <= 0 || nameAt >= data.Length) continue;
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(data, nameAt, end);
                ulong value = BitConverter.ToUInt64(data, (int)s + 8);
                if (value != 0 && want.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
