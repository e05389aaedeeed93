using System.Runtime.InteropServices;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Finds out, before raylib tries, whether a window can open: raylib's window layer crashes the
/// process instead of failing when there is no display. The Linux build of raylib opens its window
/// through X11 only (Wayland sessions provide DISPLAY through Xwayland).
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can open, or null when one can; <paramref name="variable"/> reads the environment.</summary>
    public static string? Problem(Func<string, string?> variable)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = variable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(variable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "DISPLAY is not set: the window opens through X11 (Xwayland), WAYLAND_DISPLAY alone is not enough";
        return TryOpenX(display) switch
        {
            XResult.Opened => null,
            XResult.NoLibrary => "libX11 is not installed, so no window can open",
            _ => $"the X display '{display}' cannot be opened",
        };
    }

    private enum XResult { Opened, Refused, NoLibrary }

    private static readonly Lazy<(IntPtr Open, IntPtr Close)> Xlib = new(LoadXlib);

    // Loaded once and never unloaded: the window layer loads the same library, and Xlib does not survive being unloaded and loaded again.
    private static (IntPtr Open, IntPtr Close) LoadXlib()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return default;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return default;
        return (open, close);
    }

    private static XResult TryOpenX(string display)
    {
        var (open, close) = Xlib.Value;
        if (open == IntPtr.Zero) return XResult.NoLibrary;
        return OpenAndClose(open, close, display) ? XResult.Opened : XResult.Refused;
    }

    private static unsafe bool OpenAndClose(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
