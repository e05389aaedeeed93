using System.Runtime.InteropServices;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Finds out, before raylib tries, whether a window can open: raylib's window layer crashes the
/// process instead of failing when there is no display. The Linux build of raylib opens its window
/// through X11 only (Wayland sessions provide DISPLAY through Xwayland).
/// </summary>
internal static class DisplayProbe
{
    private const int OpenAttempts = 20;
    private static readonly Lazy<(IntPtr Open, IntPtr Close)> Xlib = new(LoadXlib);

    /// <summary>Why no window can open, or null when one can; <paramref name="variable"/> reads the environment.</summary>
    public static string? Problem(Func<string, string?> variable)
    {
        var problem = Connect(variable, out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// Like <see cref="Problem"/>, but keeps the test connection open (null where nothing is probed)
    /// until disposed: an X server resets when its last client leaves, and refuses connections while
    /// it does, so the connection is held until the window has its own.
    /// </summary>
    public static string? Connect(Func<string, string?> variable, out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = variable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(variable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "DISPLAY is not set: the window opens through X11 (Xwayland), WAYLAND_DISPLAY alone is not enough";
        var (open, close) = Xlib.Value;
        if (open == IntPtr.Zero) return "libX11 is not installed, so no window can open";
        for (var attempt = 0; attempt < OpenAttempts; attempt++)
        {
            // A refusal may be a server resetting after its last client left; it answers again within milliseconds.
            if (attempt > 0) Thread.Sleep(25);
            var handle = OpenDisplay(open, display);
            if (handle == IntPtr.Zero) continue;
            connection = new XConnection(close, handle);
            return null;
        }
        return $"the X display '{display}' cannot be opened";
    }

    // Loaded once and never unloaded: the window layer loads the same library, and Xlib does not survive being unloaded.
    private static (IntPtr Open, IntPtr Close) LoadXlib()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return default;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return default;
        return (open, close);
    }

    private static unsafe IntPtr OpenDisplay(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private sealed unsafe class XConnection(IntPtr close, IntPtr handle) : IDisposable
    {
        private IntPtr handle = handle;

        public void Dispose()
        {
            if (handle == IntPtr.Zero) return;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(handle);
            handle = IntPtr.Zero;
        }
    }
}
