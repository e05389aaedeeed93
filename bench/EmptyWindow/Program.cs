using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

// An empty window opened as the game opens its own (same size and flags), cleared and presented
// once; it logs its first frame in the game's words so bench/coldstart.sh reads both alike.
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0.0;
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
InitWindow(540, 960, "empty");
var shown = Stopwatch.StartNew();
var first = true;
do
{
    BeginDrawing();
    ClearBackground(Color.Black);
    EndDrawing();
    if (first)
    {
        first = false;
        using var self = Process.GetCurrentProcess();
        var sinceLaunch = DateTime.UtcNow - self.StartTime.ToUniversalTime();
        Console.WriteLine(FormattableString.Invariant($"First frame drawn {sinceLaunch.TotalMilliseconds:0} ms after launch"));
    }
} while (shown.Elapsed.TotalSeconds < seconds && !WindowShouldClose());
CloseWindow();
