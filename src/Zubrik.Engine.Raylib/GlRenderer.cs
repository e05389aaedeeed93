using System.Runtime.InteropServices;

namespace Zubrik.Engine.Raylib;

/// <summary>Reads the current GL context's renderer string (GL_RENDERER) from the system's GL library.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>The renderer's name, or "" when no GL library or entry point could be found.</summary>
    public static string Read()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            // The window already loaded this library; the handle is only a reference to it.
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var entry)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)entry)(GlRendererName);
            return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
        return "";
    }
}
