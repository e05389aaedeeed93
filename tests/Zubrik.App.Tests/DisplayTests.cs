/*
 * Runs the real executable with the display variables removed or pointing nowhere, to show that a
 * windowed start ends with a readable reason and exit code 1, while headless and profile runs do
 * not need a display.
 */
namespace Zubrik.App.Tests;

public class DisplayTests
{
    // raylib's window layer crashed the process (exit 139, nothing printed) where no window can open.
    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "the X display ':4711' cannot be opened")]
    public void Without_a_display_the_app_says_it_needs_one_and_exits_1(string? display, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is probed on Linux only; elsewhere the desktop always has one");
        using var data = new TempFolder();
        var env = display is null ? null : new Dictionary<string, string> { ["DISPLAY"] = display };
        // WAYLAND_DISPLAY is removed in both cases, otherwise a developer's own Wayland session
        // could provide the display. DISPLAY is removed only when the row does not set it.
        string[] unset = display is null ? ["DISPLAY", "WAYLAND_DISPLAY"] : ["WAYLAND_DISPLAY"];

        var result = ZubrikProcess.Run(["--offline", "--data-dir", data.Path], env, unset);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(reason, result.Error);
        Assert.Contains("needs a display (or --headless)", result.Error);
    }

    [Theory]
    [InlineData("--headless", "--offline", "--quit-after", "0.2")]
    [InlineData("--profile")]
    public void Headless_runs_and_the_profile_need_no_display(params string[] args)
    {
        using var data = new TempFolder();

        var result = ZubrikProcess.Run([.. args, "--data-dir", data.Path], unset: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(result.ExitCode == 0, result.Error);
    }
}
