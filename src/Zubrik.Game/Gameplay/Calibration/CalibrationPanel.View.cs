/*
 * Repaints the pages while a test runs and when it ends. TapStep passes each tap to MarkTap first
 * and then calls ShowBeat if the beat has changed; both work on tappedBeats, so a dot once tapped
 * keeps its colour through later repaints. VisualStep drives ShowFlash every frame, and
 * ShowResultOf calls ShowResult after switching pages.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

// What the pages show as the tests run.
public sealed partial class CalibrationPanel
{
    public const float PulseScale = 1.14f;
    public const float PulseSeconds = 0.22f;

    private static readonly Color DotIdle = Palette.Well;
    private static readonly Color DotPassed = Palette.Violet;
    private static readonly Color DotTapped = Palette.GreenDeep;
    private static readonly Color FlashDark = Color.FromHex("#343A74");

    /// <summary>
    /// Dot indices, counted from the first beat after the count-in. Emptied when ShowBeat gets a
    /// negative beat, as at the start of a test.
    /// </summary>
    private readonly HashSet<int> tappedBeats = new();

    // beat: the track's click index that last sounded, −1 before the first.
    private void ShowBeat(int beat)
    {
        // TapStep compares against this, so the ring pulses once per click and not once per frame.
        lastBeat = beat;
        if (beat < 0) tappedBeats.Clear();
        // Also true before the first click, so the ring has its count-in colours from the start.
        var counting = beat < Metronome.CountInBeats;
        // With a count-in of four, beats 0 to 3 show 4, 3, 2, 1 and beat 4 shows the tap prompt.
        if (beatText is not null)
            beatText.Text = beat < 0 ? CountInText : counting ? (Metronome.CountInBeats - beat).ToString(CultureInfo.InvariantCulture) : TapNowText;
        if (beatRing is { } ring)
        {
            if (ring.GetComponent<Image>() is { } face)
            {
                face.Color = counting ? Palette.Blue : Palette.Violet;
                face.GradientBottom = counting ? Palette.BlueDeep : Palette.VioletDeep;
            }
            // A pulse still running would go on changing the scale set below.
            ring.KillTweens();
            ring.LocalScale = new Vector3(beat < 0 ? 1f : PulseScale);
            if (beat >= 0) ring.ScaleTo(1f, PulseSeconds).SetEase(Ease.SineOut).SetUnscaled().SetLink(this);
        }
        // Negative during the count-in, so no dot counts as passed yet.
        var measured = beat - Metronome.CountInBeats;
        // Tapped is tested before passed, so a tap just ahead of its click keeps its dot green
        // when that click comes.
        for (var i = 0; i < beatDots.Length; i++)
            beatDots[i].Color = tappedBeats.Contains(i) ? DotTapped : i <= measured ? DotPassed : DotIdle;
        // A long frame can carry the clock past the last beat before TapStep ends the test; the
        // cap keeps the number within the total.
        if (tapStatusText is not null)
            tapStatusText.Text = counting ? "Count-in: listen to the clicks" : $"Beat {Math.Min(measured + 1, beatDots.Length)} of {beatDots.Length}";
    }

    // Marks the measured beat nearest to a tap.
    private void MarkTap(double timeMs)
    {
        // Rounding picks the nearest click, early or late. With clicks 500 ms apart and a count-in
        // of four, a tap 2960 ms after the first click gives 5.92, rounded to 6, so dot 2.
        var index = (int)Math.Round((timeMs - calibration.FirstBeatMs) / calibration.BeatMs) - calibration.CountInBeats;
        // Drops taps in the count-in, past the last dot, or on a beat already marked. This affects
        // the dots alone: TapStep has already added the tap to the list that is estimated.
        if (index < 0 || index >= beatDots.Length || !tappedBeats.Add(index)) return;
        beatDots[index].Color = DotTapped;
    }

    private void ShowResult(TapEstimate estimate)
    {
        applyBtn?.SetActive(estimate.Measured);
        resultBackBtn?.SetActive(!estimate.Measured);
        if (resultCaptionText is not null) resultCaptionText.Text = estimate.Measured ? OffsetCaption : "No offset measured";
        if (resultValueText is not null)
        {
            resultValueText.Text = estimate.Measured ? OffsetText(estimate.OffsetMs)
                : estimate.Refusal == TapRefusal.BetweenBeats ? BetweenBeatsText : NotEnoughText;
            // An offset is a few characters, a refusal a full sentence, so the sentence gets the
            // smaller type.
            resultValueText.FontSize = estimate.Measured ? 96f : 40f;
            resultValueText.Color = estimate.Measured ? Palette.Gold : Color.White;
            resultValueText.ShadowColor = estimate.Measured ? Palette.GoldDeep.WithAlpha(0.5f) : Color.FromHex("#00000060");
        }
        if (resultDetailText is not null) resultDetailText.Text = estimate.Measured ? Detail(estimate) : RefusedHint;
    }

    /// <summary>What a measured tap test found, in words: how late, how steady, how many taps counted.</summary>
    public static string Detail(TapEstimate e)
    {
        // Halves round away from zero, so early and late taps are treated alike: 12.5 becomes 13
        // and −12.5 becomes −13.
        var lag = (int)Math.Round(e.LagMs, MidpointRounding.AwayFromZero);
        // The sign becomes the word, so the number shown is never negative; zero reads as "0 ms
        // after".
        var when = lag >= 0 ? $"{lag} ms after" : $"{-lag} ms before";
        return string.Create(CultureInfo.InvariantCulture,
            $"Your taps came {when} the clicks, give or take {Math.Round(e.SpreadMs):0} ms ({e.GoodTaps} of {e.CountedTaps} taps kept).");
    }

    private void ShowFlash(float lit)
    {
        if (flash is not null)
        {
            flash.Color = Color.Lerp(FlashDark, Palette.Gold, lit);
            flash.GradientBottom = Color.Lerp(FlashDark, Palette.GoldDeep, lit);
        }
        // The glow's opacity follows the light, from 0.9 on the beat down to nothing when the disc
        // is dark.
        if (flash is not null) flash.ShadowColor = Palette.Gold.WithAlpha(0.9f * lit);
    }
}
