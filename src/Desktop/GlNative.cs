using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The few OpenGL calls rlgl does not offer: clearing the depth buffer alone (for cameras that draw over the ones
/// before them), the renderer's name (to tell a software rasteriser), and the buffer calls of the instanced and
/// streamed drawing.
/// </summary>
internal static unsafe class GlNative
{
    public const uint ArrayBuffer = 0x8892, StreamDraw = 0x88E0;
    public const int Float = 0x1406;
    private const uint DepthBufferBit = 0x00000100, RendererName = 0x1F01;

    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<uint, byte*> _glGetString;
    private static delegate* unmanaged<uint, nint, void*, uint, void> _glBufferData;
    private static delegate* unmanaged<void> _glFinish, _glFlush;
    private static delegate* unmanaged<uint, uint, void> _glBindTexture;
    private static delegate* unmanaged<uint, int, uint, nint, int, void> _glDrawElementsBaseVertex;
    private static delegate* unmanaged<uint, int, uint, nint, int, uint, void> _glDrawElementsInstancedBaseInstance;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _glTexSubImage2D;
    private static bool _tried;

    private static void Bind()
    {
        if (_tried) return;
        _tried = true;
        foreach (var name in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glClear", out var fn)) continue;
            _glClear = (delegate* unmanaged<uint, void>)fn;
            _glGetString = (delegate* unmanaged<uint, byte*>)Export(lib, "glGetString");
            _glBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Export(lib, "glBufferData");
            _glFinish = (delegate* unmanaged<void>)Export(lib, "glFinish");
            _glFlush = (delegate* unmanaged<void>)Export(lib, "glFlush");
            _glBindTexture = (delegate* unmanaged<uint, uint, void>)Export(lib, "glBindTexture");
            _glDrawElementsBaseVertex = (delegate* unmanaged<uint, int, uint, nint, int, void>)Export(lib, "glDrawElementsBaseVertex");
            _glDrawElementsInstancedBaseInstance = (delegate* unmanaged<uint, int, uint, nint, int, uint, void>)Export(lib, "glDrawElementsInstancedBaseInstance");
            _glTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Export(lib, "glTexSubImage2D");
            break;
        }
    }

    private static nint Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var fn) ? fn : 0;

    public static bool ClearDepth()
    {
        Bind();
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name...), or "" when unknown.</summary>
    public static string Renderer()
    {
        Bind();
        if (_glGetString == null) return "";
        var p = _glGetString(RendererName);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Replaces the bound buffer's whole store: the driver hands out fresh memory rather than wait for
    /// draws that still read the old contents (which rewriting it in place would).</summary>
    public static void BufferData(uint target, nint bytes, void* data, uint usage)
    {
        Bind();
        if (_glBufferData == null) throw new InvalidOperationException("OpenGL's glBufferData is not available.");
        _glBufferData(target, bytes, data, usage);
    }

    /// <summary>True when <see cref="DrawTrianglesBaseVertex"/> can be used.</summary>
    public static bool CanDrawBaseVertex
    {
        get
        {
            Bind();
            return _glDrawElementsBaseVertex != null;
        }
    }

    /// <summary>Draws <paramref name="indices"/> 16-bit indices of the bound element buffer from index
    /// <paramref name="first"/> on, each index counted from vertex <paramref name="baseVertex"/>.</summary>
    public static void DrawTrianglesBaseVertex(int first, int indices, int baseVertex)
    {
        Bind();
        const uint Triangles = 0x0004, UnsignedShort = 0x1403;
        _glDrawElementsBaseVertex(Triangles, indices, UnsignedShort, first * sizeof(ushort), baseVertex);
    }

    /// <summary>True when <see cref="DrawInstanced"/> can start at an instance other than the first.</summary>
    public static bool CanDrawBaseInstance
    {
        get
        {
            Bind();
            return _glDrawElementsInstancedBaseInstance != null;
        }
    }

    /// <summary>
    /// Draws <paramref name="indices"/> 16-bit indices of the bound element buffer once for each of
    /// <paramref name="instances"/> instances, the per-instance attributes read from instance
    /// <paramref name="firstInstance"/> on.
    /// </summary>
    public static void DrawInstanced(int indices, int instances, int firstInstance)
    {
        Bind();
        const uint Triangles = 0x0004, UnsignedShort = 0x1403;
        _glDrawElementsInstancedBaseInstance(Triangles, indices, UnsignedShort, 0, instances, (uint)firstInstance);
    }

    /// <summary>Waits until the GL has carried out every command given so far.</summary>
    public static void Finish()
    {
        Bind();
        if (_glFinish != null) _glFinish();
    }

    /// <summary>Hands every command given so far to the GL to carry out, without waiting for it.</summary>
    public static void Flush()
    {
        Bind();
        if (_glFlush != null) _glFlush();
    }

    /// <summary>True when <see cref="TexSubImage"/> can be used.</summary>
    public static bool CanUpdateMipLevels
    {
        get
        {
            Bind();
            return _glBindTexture != null && _glTexSubImage2D != null;
        }
    }

    /// <summary>
    /// Writes a rectangle of RGBA pixels (rows packed, top first) into one level of a 2D texture; rlgl only writes
    /// the base level. The texture stays bound; rlgl binds its own before it draws.
    /// </summary>
    public static void TexSubImage(uint texture, int level, int x, int y, int width, int height, void* rgba)
    {
        Bind();
        const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;
        _glBindTexture(Texture2D, texture);
        _glTexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, rgba);
    }

    private static string[] Candidates()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
