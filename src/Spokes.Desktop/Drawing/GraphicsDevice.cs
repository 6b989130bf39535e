using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spokes.Desktop;

/// <summary>
/// What raylib does not say about the GL it runs on: the renderer's name, to tell a software
/// renderer from a GPU, and a way to start it on what was sent so far. Reached through raylib's
/// own GL loader where the library exports it, else the system's GL. Call with the window open.
/// </summary>
internal static unsafe class GraphicsDevice
{
    private const int GlRenderer = 0x1F01;
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlStencilBufferBit = 0x400;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlMultisample = 0x809D;

    private static bool _resolved;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;

    /// <summary>The GL renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        Resolve();
        if (_getString is null) return null;
        var s = _getString(GlRenderer);
        return s is null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>
    /// Hands the GL what was drawn so far without waiting for it. A software GL fills pixels only
    /// when a frame is flushed; flushed early, its threads fill the first part of a frame while
    /// this thread still sends the rest. Does nothing where the entry point cannot be found.
    /// </summary>
    public static void Flush()
    {
        Resolve();
        if (_flush is not null) _flush();
    }

    /// <summary>
    /// Clears the depth buffer (and the stencil, which nothing uses) for a frame whose every
    /// pixel is drawn anew; false (nothing done) where the entry point cannot be found. Depth and
    /// stencil share their pixels: cleared together, a software GL sets them in one fast fill,
    /// where the depth alone makes it read and rewrite every pixel to keep the stencil.
    /// </summary>
    public static bool ClearDepth()
    {
        Resolve();
        if (_clear is null) return false;
        Rlgl.DrawRenderBatchActive();
        _clear(GlDepthBufferBit | GlStencilBufferBit);
        return true;
    }

    /// <summary>
    /// Clears the colour to <paramref name="color"/>, the depth and the stencil in one go (raylib's
    /// own clear leaves the stencil, which costs a software GL a pass over the depth).
    /// </summary>
    public static void Clear(Color color)
    {
        Resolve();
        if (_clear is null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>
    /// Turns multisampled drawing off or back on (GL's default) for what is drawn next. A shape
    /// that covers whole pixels looks the same either way, and a software GL fills it several
    /// times faster off. Does nothing where the entry points cannot be found.
    /// </summary>
    public static void Multisample(bool on)
    {
        Resolve();
        var set = on ? _enable : _disable;
        if (set is null) return;
        Rlgl.DrawRenderBatchActive();
        set(GlMultisample);
    }

    /// <summary>True for the renderers that draw on the CPU, where 4x multisampling costs several milliseconds a frame.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Basic Render Driver", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    /// <summary>Drops the entry point found, for a window opened anew.</summary>
    public static void Forget()
    {
        _resolved = false;
        _getString = null;
        _flush = null;
        _clear = null;
        _enable = null;
        _disable = null;
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        // Raylib's loader keeps the entry points of the context it made (exported on Linux);
        // elsewhere they are plain exports of the system's GL library.
        bool glad = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var gl) || Entry(gl, "glGetString", glad) == 0)
        {
            string name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(name, out gl)) return;
            glad = false;
        }
        _getString = (delegate* unmanaged<int, byte*>)Entry(gl, "glGetString", glad);
        _flush = (delegate* unmanaged<void>)Entry(gl, "glFlush", glad);
        _clear = (delegate* unmanaged<uint, void>)Entry(gl, "glClear", glad);
        _enable = (delegate* unmanaged<uint, void>)Entry(gl, "glEnable", glad);
        _disable = (delegate* unmanaged<uint, void>)Entry(gl, "glDisable", glad);
    }

    /// <summary>The address of a GL entry point in <paramref name="library"/>, or 0.</summary>
    private static nint Entry(nint library, string name, bool glad)
    {
        if (!NativeLibrary.TryGetExport(library, glad ? "glad_" + name : name, out var at)) return 0;
        // A glad entry point is a variable holding the function's address.
        return glad ? *(nint*)at : at;
    }
}
