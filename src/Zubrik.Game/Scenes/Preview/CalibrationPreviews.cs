/*
 * Puts the calibration panel and the settings screen into fixed states that are asked for by name.
 * Find turns a name, in any letter case, into a function that builds the state once it is run with
 * a host, or into null for an unknown name. The calibration states go through Open, which shows
 * the panel and lets a callback move it to the wanted page. The two result pages show an estimate
 * that Sample computes from made-up taps.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The calibration screen's pages and the settings' timing row.</summary>
internal static class CalibrationPreviews
{
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>
    {
        ["CALIBRATION_TAP"] = "the tap test from its count-in, the click track playing (later screenshots show later beats)",
        ["CALIBRATION_RESULT"] = "the tap test's result: taps about 55 ms late, the offset that undoes it, Apply and Retry",
        ["CALIBRATION_REFUSED"] = "the tap test's result after too few steady taps: try again",
        ["CALIBRATION_VISUAL"] = "the flash test at +24 ms, the flash pulsing with the clicks",
        ["SETTING_TIMING"] = "the settings screen with a stored audio offset of +12 ms on its timing row",
    };

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "CALIBRATION_TAP" => host => Open(host, p => p.StartTapping()),
        "CALIBRATION_RESULT" => host => Open(host, p => p.ShowResultOf(Sample(55, steady: true))),
        "CALIBRATION_REFUSED" => host => Open(host, p => p.ShowResultOf(Sample(40, steady: false))),
        "CALIBRATION_VISUAL" => host => Open(host, p =>
        {
            // Written before StartVisual, so the stored offset is already 24 when the flash page
            // starts.
            PlayerLocalData.AudioOffsetMs = 24;
            p.StartVisual();
        }),
        "SETTING_TIMING" => TimingRow,
        _ => null,
    };

    private static Component? Open(EngineHost host, Action<CalibrationPanel> into)
    {
        if (UIManager.Instance.ShowPanel(UIType.CALIBRATION, false) is not CalibrationPanel panel) return null;
        into(panel);
        return panel;
    }

    // Taps of a player whose sound and hand add up to lagMs, jittering a little, one stray tap; unsteady taps scatter over the beat.
    private static TapEstimate Sample(double lagMs, bool steady)
    {
        // The fixed seed gives the same taps, and so the same result page, on each run. Count-in
        // beats get no tap.
        var calibration = Metronome.NewCalibration();
        var random = new Random(7);
        var taps = new List<double>();
        for (var beat = calibration.CountInBeats; beat < calibration.Beats; beat++)
        {
            // Steady jitter stays within 12 ms either way, so a lag of 55 puts taps 43 to 67 ms
            // after their beat. Unsteady jitter reaches half a beat either way.
            var jitter = steady ? (random.NextDouble() * 2 - 1) * 12 : (random.NextDouble() - 0.5) * calibration.BeatMs;
            // Unsteady taps are kept on beats divisible by three, which leaves the estimate few as
            // well as scattered taps.
            if (steady || beat % 3 == 0) taps.Add(calibration.BeatTimeMs(beat) + lagMs + jitter);
        }
        if (steady) taps.Add(calibration.BeatTimeMs(9) + 260);
        return calibration.Estimate(taps);
    }

    private static Component? TimingRow(EngineHost host)
    {
        PlayerLocalData.AudioOffsetMs = 12;
        return UIManager.Instance.ShowPanel(UIType.SETTING, false);
    }
}
