using System.Globalization;
using System.Text.RegularExpressions;

namespace Zubrik.App.Tests;

/// <summary>The timing calibration tapped through by a script, as a player would, over the settings preview.</summary>
public sealed partial class CalibrationScriptTests
{
    private static string StepsFile => Path.Combine(AppContext.BaseDirectory, "Scripts", "calibration.txt");

    [GeneratedRegex(@"Audio offset (-?\d+) ms stored from the (tap|flash) test")]
    private static partial Regex Stored();

    [Fact]
    public void A_script_taps_through_the_tap_test_applies_it_and_nudges_it_in_the_flash_test()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--preview", "SETTING", "--script", StepsFile, "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var stored = Stored().Matches(result.Out).Select(m => (Ms: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Test: m.Groups[2].Value)).ToList();
        Assert.Equal(["tap", "flash"], stored.Select(s => s.Test));
        // The key lands in the frames after its step starts: a few frames after each click, one frame's worth of jitter at most.
        Assert.InRange(stored[0].Ms, -90, -40);
        Assert.Contains("16 of 16 taps kept", result.Out);
        // The flash test starts from the stored offset; right, right, left is one millisecond more.
        Assert.Equal(stored[0].Ms + 1, stored[1].Ms);
    }
}
