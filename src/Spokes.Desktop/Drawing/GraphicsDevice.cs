using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spokes.Desktop;

/// <summary>
/// The two things raylib does not say about the GL it runs on: the renderer's name (to tell a
/// software renderer from a GPU) and multisampling switched on and off on a window that has it.
/// Reached through raylib's own GL loader where the library exports it, else the system's GL.
/// Call with the window open.
/// </summary>
internal static unsafe class GraphicsDevice
{
    private const int GlRenderer = 0x1F01;
    private const int GlMultisample = 0x809D;

    private static bool _resolved;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;

    /// <summary>The GL renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        Resolve();
        if (_getString is null) return null;
        var s = _getString(GlRenderer);
        return s is null ? null : Marshal.PtrToStringUTF8((nint)s);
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

    /// <summary>Turns multisampling on or off for what is drawn next; false when GL could not be reached.</summary>
    public static bool SetMultisample(bool on)
    {
        Resolve();
        if (_enable is null || _disable is null) return false;
        // Pending shapes are drawn under the setting they were made with.
        Rlgl.DrawRenderBatchActive();
        if (on) _enable(GlMultisample);
        else _disable(GlMultisample);
        return true;
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        // Raylib's loader keeps the entry points of the context it made, exported on Linux.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib))
        {
            _getString = (delegate* unmanaged<int, byte*>)Loaded(raylib, "glad_glGetString");
            _enable = (delegate* unmanaged<int, void>)Loaded(raylib, "glad_glEnable");
            _disable = (delegate* unmanaged<int, void>)Loaded(raylib, "glad_glDisable");
        }
        if (_getString is not null && _enable is not null && _disable is not null) return;
        // Elsewhere these three are plain exports of the system's GL library.
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glGetString", out var gs)) _getString = (delegate* unmanaged<int, byte*>)gs;
        if (NativeLibrary.TryGetExport(gl, "glEnable", out var en)) _enable = (delegate* unmanaged<int, void>)en;
        if (NativeLibrary.TryGetExport(gl, "glDisable", out var dis)) _disable = (delegate* unmanaged<int, void>)dis;
    }

    // A glad entry point is a variable holding the function's address.
    private static nint Loaded(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;
}
