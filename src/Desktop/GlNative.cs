using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The one OpenGL call rlgl does not offer: clearing the depth buffer alone, for cameras that draw over the ones
/// before them.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _tried;

    public static bool ClearDepth()
    {
        if (!_tried)
        {
            _tried = true;
            foreach (var name in Candidates())
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glClear", out var fn)) { _glClear = (delegate* unmanaged<uint, void>)fn; break; }
            }
        }
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }

    private static string[] Candidates()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
