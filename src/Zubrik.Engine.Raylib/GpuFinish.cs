using System.Runtime.InteropServices;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// glFinish from the system's GL library, for timing one pass at a time: raylib does not export
/// it, and without it a pass's CPU time leaves out the rasterising that the next flush or present pays.
/// </summary>
internal static unsafe class GpuFinish
{
    private static readonly delegate* unmanaged<void> Finish = Resolve();

    /// <summary>Whether <see cref="Wait"/> can wait for the GPU here.</summary>
    public static bool Available => Finish != null;

    /// <summary>Waits until every GL command issued so far has been carried out (does nothing when unavailable).</summary>
    public static void Wait()
    {
        if (Finish != null) Finish();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
