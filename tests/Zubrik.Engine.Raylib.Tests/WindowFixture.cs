namespace Zubrik.Engine.Raylib.Tests;

/// <summary>Where the tests find a display, the assets and the ALSA null sound device.</summary>
internal static class TestEnvironment
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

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
        var conf = Path.Combine(Fixtures, "asound-null.conf");
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);
    }
}
