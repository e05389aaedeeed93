/*
 * Launches the probe program as a child of the test process, with its three standard streams
 * redirected to the caller. Start reads the program's path from the assembly's metadata and passes
 * it to a dotnet host, ahead of the caller's own arguments.
 */
using System.Diagnostics;
using System.Reflection;

namespace Zubrik.Engine.Tests.Preferences;

/// <summary>Starts the probe program (tests/Zubrik.PrefsProbe), which the test project builds before itself.</summary>
internal static class PrefsProbe
{
    public static Process Start(params string[] args)
    {
        var probe = typeof(PrefsProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PrefsProbePath")?.Value;
        // File.Exists is false for null, so a missing metadata entry also fails here.
        Assert.True(File.Exists(probe), $"The probe program was not built where the build said it would be: '{probe}'.");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe!);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static string DotnetHost()
    {
        // A path from the environment wins only if the file exists.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
