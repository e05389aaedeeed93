namespace Zubrik.Engine.Raylib.Tests;

/// <summary>Where the tests find a display, the assets and the ALSA null sound device.</summary>
internal static class TestEnvironment
{
    /// <summary>Skips the calling test (reported as skipped, not passed) when no window can open here; CI runs these under xvfb-run.</summary>
    public static void RequireDisplay()
    {
        var problem = RaylibBackend.WhyNoWindow();
        Skip.If(problem is not null, $"needs a display: {problem}");
    }

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static string Assets => Path.Combine(RepoRoot, "assets");

    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>Points ALSA at a null output so raylib can open a real (inaudible) device in CI.</summary>
    public static void UseNullSoundDevice()
    {
        // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change on Unix.
        if (OperatingSystem.IsLinux()) setenv("ALSA_CONFIG_PATH", Path.Combine(Fixtures, "asound-null.conf"), 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
