using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Keeps libasound's own error lines ("ALSA lib …") off standard error: on a machine without a sound
/// card it prints dozens while the device is probed, and the audio layer already says once that it
/// runs silent. A machine without libasound has nothing to quiet.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int installed;

    /// <summary>Installs a handler that drops the messages; true when libasound took it.</summary>
    public static bool Quiet()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Volatile.Read(ref installed) == 1) return true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) && !NativeLibrary.TryLoad("libasound.so", out lib)) return false;
        // The library stays loaded: raylib's audio layer loads the same one and the handler must outlive it.
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return false;
        var result = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
        if (result != 0) return false;
        Volatile.Write(ref installed, 1);
        return true;
    }

    // The C handler is variadic; the trailing arguments are ignored, which the calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
