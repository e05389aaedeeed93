using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Check;

/// <summary>
/// A plain spectral-flux onset detector, kept apart from the analysis detector on purpose: the charts
/// are checked against a second opinion that shares none of its tuning. Log-compressed magnitudes,
/// half-wave rectified frame differences, a moving-mean threshold and a local-maximum pick.
/// </summary>
public static class FluxOnsets
{
    public const int FftSize = 1024;
    public const int Hop = 220;
    private const int PeakRadius = 3;
    private const int MeanBefore = 12;
    private const int MeanAfter = 4;
    private const double Delta = 0.35;
    private const double MinGapSeconds = 0.03;

    /// <summary>The flux curve (one value a hop, normalised to mean 0 and deviation 1) and its frame length in seconds.</summary>
    public static (double[] Flux, double FrameSeconds) Curve(DecodedAudio audio)
    {
        var samples = audio.Samples;
        var fft = new RealFft(FftSize);
        var window = OctaveBalance.Hann(FftSize);
        var frame = new float[FftSize];
        var magnitude = new float[FftSize / 2 + 1];
        var previous = new double[FftSize / 2 + 1];
        var count = Math.Max(0, samples.Length / Hop);
        var flux = new double[count];
        for (var f = 0; f < count; f++)
        {
            // Frame f is centred on sample f × hop.
            var start = f * Hop - FftSize / 2;
            for (var i = 0; i < FftSize; i++)
            {
                var s = start + i;
                frame[i] = s >= 0 && s < samples.Length ? samples[s] * window[i] : 0;
            }
            fft.Magnitudes(frame, magnitude);
            double sum = 0;
            for (var k = 1; k < magnitude.Length; k++)
            {
                var v = Math.Log(1 + 100 * magnitude[k]);
                if (f > 0 && v > previous[k]) sum += v - previous[k];
                previous[k] = v;
            }
            flux[f] = sum;
        }
        var mean = count == 0 ? 0 : flux.Average();
        var deviation = count == 0 ? 1 : Math.Sqrt(flux.Sum(x => (x - mean) * (x - mean)) / count);
        if (deviation <= 1e-12) deviation = 1;
        for (var f = 0; f < count; f++) flux[f] = (flux[f] - mean) / deviation;
        return (flux, Hop / (double)audio.SampleRate);
    }

    /// <summary>Onset times in ms.</summary>
    public static List<double> Detect(DecodedAudio audio)
    {
        var (flux, frameSeconds) = Curve(audio);
        var onsets = new List<double>();
        var last = double.NegativeInfinity;
        for (var f = 1; f < flux.Length; f++)
        {
            var isPeak = true;
            for (var j = Math.Max(0, f - PeakRadius); j <= Math.Min(flux.Length - 1, f + PeakRadius) && isPeak; j++)
                if (flux[j] > flux[f]) isPeak = false;
            if (!isPeak) continue;
            double sum = 0;
            var from = Math.Max(0, f - MeanBefore);
            var to = Math.Min(flux.Length - 1, f + MeanAfter);
            for (var j = from; j <= to; j++) sum += flux[j];
            if (flux[f] < sum / (to - from + 1) + Delta) continue;
            // Log compression lifts the first, quiet overlap of an attack with the window, so the flux peaks
            // while the attack is still in the window's leading quarter: a quarter window later is when it is heard.
            var seconds = f * frameSeconds + FftSize / 4.0 * frameSeconds / Hop;
            if (seconds - last < MinGapSeconds) continue;
            onsets.Add(seconds * 1000);
            last = seconds;
        }
        return onsets;
    }
}
