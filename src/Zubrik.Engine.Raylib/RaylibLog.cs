/*
 * Attach stores the logger in a static field, then registers a native callback that formats each
 * raylib message and logs it at a matching level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zubrik.Engine.Raylib;

/// <summary>Sends raylib's own messages (warnings and errors) to the engine's log.</summary>
internal static unsafe class RaylibLog
{
    private static ILogger? target;

    public static void Attach(ILogger logger)
    {
        target = logger;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// The callback stays registered; with no target, its messages are dropped.
    /// </summary>
    public static void Detach() => target = null;

    /// <summary>
    /// Native code calls this through a function pointer, so it must stay static, cdecl and limited
    /// to blittable parameters.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Merges the printf-style format with its native argument list into one managed string.
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: target?.LogError("{Message}", message); break;
            case TraceLogLevel.Warning: target?.LogWarning("{Message}", message); break;
            default: target?.LogDebug("{Message}", message); break;
        }
    }
}
