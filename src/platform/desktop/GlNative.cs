using System.Runtime.InteropServices;

namespace Zolta.Desktop;

/// <summary>The one GL call rlgl lacks: clearing depth alone (a camera drawn on top of another).</summary>
static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> _glClear;
    static bool _tried;

    public static bool ClearDepth()
    {
        if (!_tried)
        {
            _tried = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var fn))
                _glClear = (delegate* unmanaged<uint, void>)fn;
            else Zolta.Engine.Log.Warning("glClear not found: cameras drawn on top keep the depth below them");
        }
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }
}
