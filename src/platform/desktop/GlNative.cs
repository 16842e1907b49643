/*
 * Resolves GL entry points at run time into static function pointers and wraps them in calls that
 * report failure by return value instead of throwing. EnsureLoaded fills the pointers once,
 * through Find, and nearly every public member goes through it first. It therefore has to run
 * first while the window's GL context is current, because pointers missed then stay null for the
 * whole process. The wrappers change GL bindings directly and leave texture or framebuffer 0
 * bound, so callers must bind again whatever they were using.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Zolta.Desktop;

/// <summary>
/// The few GL calls rlgl lacks: clearing depth alone (a camera drawn on top of another), multisampled
/// render buffers and their resolve, and the driver's name. Entry points come from raylib's own loader
/// where its library shows them, else from the system's GL library.
/// </summary>
static unsafe class GlNative
{
    public const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, Nearest = 0x2600, MaxSamples = 0x8D57;
    const uint Vendor = 0x1F00, RendererName = 0x1F01, Version = 0x1F02;

    /// <summary>
    /// Null until EnsureLoaded runs, and still null when Find came back with zero, so a null test
    /// means the call is unavailable. The compiler cannot check these signatures against the
    /// driver: a wrong parameter list or order corrupts the call instead of failing to build.
    /// </summary>
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<void> _finish;
    static delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    static delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static bool _loaded;
    /// <summary>
    /// Kept open for the life of the process, since the function pointers lead into these libraries
    /// and would dangle if they were unloaded.
    /// </summary>
    static IntPtr _raylib, _gl;
    static delegate* unmanaged<byte*, IntPtr> _getProcAddress;

    static void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before the work, so a failed lookup is not retried on later calls; the wrappers then
        // keep returning their failure values.
        _loaded = true;
        TryLoadLibrary(OperatingSystem.IsWindows() ? "raylib" : "libraylib", out _raylib);
        string gl = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        NativeLibrary.TryLoad(gl, out _gl);
        // The platform's lookup function must be in place before the first Find below, which uses
        // it as the second source. Where the library does not export it, _getProcAddress stays
        // null and Find goes on to plain exports.
        if (_gl != IntPtr.Zero)
        {
            string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
            if (NativeLibrary.TryGetExport(_gl, loader, out var fn)) _getProcAddress = (delegate* unmanaged<byte*, IntPtr>)fn;
        }
        _clear = (delegate* unmanaged<uint, void>)Find("glClear");
        _finish = (delegate* unmanaged<void>)Find("glFinish");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
        _getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
    }

    /// <summary>
    /// Searches on behalf of the Raylib_cs assembly, including its directory, to reach the library
    /// the binding itself uses. Another copy would have its own glad variables, which nobody has
    /// filled.
    /// </summary>
    static bool TryLoadLibrary(string name, out IntPtr handle) =>
        NativeLibrary.TryLoad(name, typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out handle);

    // raylib keeps what its loader found in exported pointer variables (glad_glX); the GL library is the fallback.
    static IntPtr Find(string name)
    {
        // Tries three sources in order: raylib's variable, the platform's lookup function, then a
        // plain export of the GL library. The last one matters on Windows, where wglGetProcAddress
        // returns nothing for old core functions such as glClear, which opengl32.dll exports
        // itself.
        if (_raylib != IntPtr.Zero && NativeLibrary.TryGetExport(_raylib, "glad_" + name, out var slot))
        {
            // The export is the address of a variable, not of the function, so it takes one read
            // to get the entry point. The variable is zero when raylib's loader has not filled it,
            // and the search goes on.
            var fn = *(IntPtr*)slot;
            if (fn != IntPtr.Zero) return fn;
        }
        if (_getProcAddress != null)
        {
            // The lookup function expects a C string, hence the explicit terminating zero; the
            // array is pinned so the collector cannot move it during the call.
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var fn = _getProcAddress(p);
                // wglGetProcAddress answers 1, 2, 3 or -1 for functions it does not hand out.
                if ((nint)fn > 3 && (nint)fn != -1) return fn;
            }
        }
        if (_gl != IntPtr.Zero && NativeLibrary.TryGetExport(_gl, name, out var direct)) return direct;
        return IntPtr.Zero;
    }

    /// <summary>
    /// Clears the depth of whichever framebuffer is bound at that moment, leaving its colour alone.
    /// GL applies the current depth mask and scissor box, so with depth writes off nothing is
    /// cleared even though this returns true.
    /// </summary>
    public static bool ClearDepth()
    {
        EnsureLoaded();
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>Waits until the driver has drawn everything asked of it (frame-time samples); false when it cannot.</summary>
    public static bool Finish()
    {
        EnsureLoaded();
        if (_finish == null) return false;
        _finish();
        return true;
    }

    const uint Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int Red = 0x1903, One = 1;

    /// <summary>Whether textures can be read through a swizzle (GL 3.3 and later).</summary>
    public static bool CanSwizzle
    {
        get
        {
            EnsureLoaded();
            var v = Raylib_cs.Rlgl.GetVersion();
            // The `or` joins the two version patterns, so this reads as both pointers present and
            // the version being either of the two.
            return _bindTexture != null && _texParameteri != null
                && v is Raylib_cs.GlVersion.OpenGl33 or Raylib_cs.GlVersion.OpenGl43;
        }
    }

    /// <summary>Makes a one-channel texture read as white with its channel as alpha (text coverage).</summary>
    public static bool SwizzleWhiteWithAlpha(uint texture)
    {
        // Changes how the texture is sampled, not its data: a texel with red 0.25 reads as (1, 1,
        // 1, 0.25). The setting belongs to the texture object, so one call per texture is enough.
        // Returns false with the texture untouched when swizzling is unavailable.
        if (!CanSwizzle) return false;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
        _bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Whether multisampled render buffers can be made and resolved here.</summary>
    public static bool HasMultisampleBuffers
    {
        get
        {
            EnsureLoaded();
            // Tests the delete calls too, because creation cleans up after itself on failure. One
            // check here covers creating, resolving and deleting.
            return _genFramebuffers != null && _genRenderbuffers != null && _renderbufferStorageMultisample != null
                && _framebufferRenderbuffer != null && _blitFramebuffer != null && _bindFramebuffer != null
                && _bindRenderbuffer != null && _checkFramebufferStatus != null && _deleteFramebuffers != null && _deleteRenderbuffers != null;
        }
    }

    public static int MaxSampleCount()
    {
        EnsureLoaded();
        if (_getIntegerv == null) return 0;
        // Starts at 0 because GL writes nothing when it rejects the query, so 0 means no known
        // sample count in that case as well as when the call is missing.
        int n = 0;
        _getIntegerv(MaxSamples, &n);
        return n;
    }

    /// <summary>A framebuffer with multisampled colour and depth buffers; 0 when it could not be made.</summary>
    public static uint CreateMultisampleFramebuffer(int width, int height, int samples, out uint color, out uint depth)
    {
        color = depth = 0;
        if (!HasMultisampleBuffers) return 0;
        uint fbo, rb0, rb1;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &rb0);
        _genRenderbuffers(1, &rb1);
        _bindRenderbuffer(Renderbuffer, rb0);
        // Colour and depth take the same sample count, as a framebuffer with differing counts is
        // incomplete. A count the driver refuses leaves the buffer without storage, which the
        // status check below catches.
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _bindRenderbuffer(Renderbuffer, rb1);
        _renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fbo);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, rb0);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, rb1);
        // Has to be read while the new framebuffer is still bound, since the status is that of the
        // bound one.
        bool ok = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        color = rb0;
        depth = rb1;
        if (ok) return fbo;
        // An incomplete framebuffer is released here and the ids are zeroed, so the caller has
        // nothing to free when the result is 0.
        DeleteFramebuffer(fbo, rb0, rb1);
        color = depth = 0;
        return 0;
    }

    /// <summary>
    /// Skips ids that are 0, so the results of a failed creation can be passed in as they are. The
    /// ids are passed by value: the caller's copies keep their old numbers and should be cleared
    /// there.
    /// </summary>
    public static void DeleteFramebuffer(uint fbo, uint color, uint depth)
    {
        EnsureLoaded();
        if (_deleteRenderbuffers != null)
        {
            if (color != 0) _deleteRenderbuffers(1, &color);
            if (depth != 0) _deleteRenderbuffers(1, &depth);
        }
        if (fbo != 0 && _deleteFramebuffers != null) _deleteFramebuffers(1, &fbo);
    }

    /// <summary>Copies (and for a multisampled source, resolves) the colour of one framebuffer into another.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        // Uses the pointers without loading or testing them, so call it only once
        // HasMultisampleBuffers has been true. Both rectangles are the same size because GL does
        // not allow scaling when the source is multisampled.
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>The driver's renderer line (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public static string RendererString()
    {
        EnsureLoaded();
        if (_getString == null) return "";
        // GL returns null without a current context, which ends up as an empty string.
        var p = _getString(RendererName);
        return p == null ? "" : Marshal.PtrToStringAnsi((IntPtr)p) ?? "";
    }

    /// <summary>Whether the GL driver draws on the CPU (Mesa's llvmpipe/softpipe, the Windows fallback and the like).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        // An unknown name counts as hardware.
        if (string.IsNullOrEmpty(renderer)) return false;
        string r = renderer.ToLowerInvariant();
        // Matches parts of the lowercased name, since drivers add versions and other details:
        // "llvmpipe (LLVM 15.0.6, 256 bits)" matches on its first word.
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("lavapipe") || r.Contains("swiftshader") || r.Contains("gdi generic");
    }
}
