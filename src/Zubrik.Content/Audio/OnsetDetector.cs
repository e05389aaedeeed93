namespace Zubrik.Content.Audio;

/// <summary>What the spectral-flux pass found: the refined onsets and the per-frame novelty that tempo estimation reads.</summary>
public sealed record OnsetAnalysis(IReadOnlyList<Onset> Onsets, float[] Novelty, double FrameSeconds);

/// <summary>
/// Band-wise log-magnitude spectral flux with a moving-median threshold and peak picking; each
/// peak is then placed on the sample where its band's energy starts to rise.
/// </summary>
public static class OnsetDetector
{
    private const double Compression = 1000;
    private const double MedianSeconds = 0.12;
    private const double MinGapSeconds = 0.03;
    private const double Delta = 0.05;
    // A band's own scale can be tiny (a band that only catches the edges of other hits), so peaks must also
    // reach a share of the file's strongest flux.
    private const double GlobalDelta = 0.02;
    // How many median absolute deviations of the local flux a peak must clear: steady noise flickers, onsets jump.
    private const double SpreadFactor = 5;
    // Mean log-magnitude rise per bin below which a band holds nothing worth an onset.
    private const double MinBandFlux = 0.05;
    // A merged event's members lie closer than this to each other.
    private const double MergeSeconds = 0.02;
    // Bands whose refined times lie this close agree on the event's time.
    private const double AgreeMs = 5;

    public static OnsetAnalysis Detect(DecodedAudio audio)
    {
        var rate = audio.SampleRate;
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(256, rate * 0.035));
        var hop = size / 4;
        var flux = BandFlux(audio.Samples, rate, size, hop);
        var frameSeconds = hop / (double)rate;

        var scales = flux.Select(f => f.Length == 0 ? 0 : f.Max()).ToArray();
        var globalScale = scales.Max();
        var frames = flux[0].Length;
        var novelty = new float[frames];
        if (globalScale > 0)
        {
            for (var f = 0; f < frames; f++) novelty[f] = (float)((flux[0][f] + flux[1][f] + flux[2][f]) / globalScale);
        }

        var refiner = new OnsetRefiner(audio.Samples, rate);
        var candidates = new List<(Onset Onset, int Frame)>();
        for (var b = 0; b < 3; b++)
        {
            if (scales[b] < MinBandFlux) continue;
            var band = (OnsetBand)b;
            foreach (var f in PickPeaks(flux[b], scales[b], frameSeconds, GlobalDelta * globalScale))
            {
                var centre = f * hop;
                // Log compression lets an attack count as soon as it enters the window, so it may sit anywhere up to the window's far edge.
                var time = refiner.Refine(band, centre - size / 2, centre + size / 2 + hop);
                if (time is { } t) candidates.Add((new Onset(t * 1000.0 / rate, flux[b][f] / globalScale, band), f));
            }
        }
        return new OnsetAnalysis(Merge(candidates), novelty, frameSeconds);
    }

    /// <summary>Per band, the mean positive rise of log(1 + γ·|X|) over the band's bins from one frame to the next.</summary>
    internal static float[][] BandFlux(float[] samples, int rate, int size, int hop)
    {
        var frames = samples.Length / hop + 1;
        var half = size / 2;
        var window = new float[size];
        for (var i = 0; i < size; i++) window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
        var binHz = rate / (double)size;
        var nyquistBin = half;
        int Bin(double hz) => Math.Clamp((int)Math.Round(hz / binHz), 1, nyquistBin);
        var edges = new[] { Bin(30), Bin(OnsetBands.LowMidHz), Bin(OnsetBands.MidHighHz), Bin(Math.Min(OnsetBands.TopHz, rate * 0.45)) };

        var result = new float[3][];
        for (var b = 0; b < 3; b++) result[b] = new float[frames];
        // Each frame is compared with the one two hops back, taken at its maximum over neighbouring bins, so that the
        // flicker of steady noise and slight pitch glides rise less than a real attack. Chunks start two frames early.
        const int lag = 2;
        var chunk = 512;
        var chunks = (frames + chunk - 1) / chunk;
        Parallel.For(0, chunks, () => (new RealFft(size), new float[size], new float[lag + 1][]), (c, _, state) =>
        {
            var (fft, frame, ring) = state;
            for (var r = 0; r <= lag; r++) ring[r] ??= new float[half + 1];
            var first = c * chunk;
            var last = Math.Min(frames, first + chunk);
            for (var f = Math.Max(0, first - lag); f < last; f++)
            {
                var current = ring[f % (lag + 1)];
                var start = f * hop - half;
                for (var i = 0; i < size; i++)
                {
                    var s = start + i;
                    frame[i] = s >= 0 && s < samples.Length ? samples[s] * window[i] : 0f;
                }
                fft.Magnitudes(frame, current);
                var norm = 4.0 / size;
                for (var k = 0; k <= half; k++) current[k] = (float)Math.Log(1 + Compression * norm * current[k]);
                if (f < first || f < lag) continue;
                var previous = ring[(f - lag) % (lag + 1)];
                for (var b = 0; b < 3; b++)
                {
                    double sum = 0;
                    for (var k = edges[b]; k < edges[b + 1]; k++)
                    {
                        var reference = Math.Max(previous[k], Math.Max(previous[k - 1], previous[Math.Min(half, k + 1)]));
                        var rise = current[k] - reference;
                        if (rise > 0) sum += rise;
                    }
                    result[b][f] = (float)(sum / Math.Max(1, edges[b + 1] - edges[b]));
                }
            }
            return (fft, frame, ring);
        }, _ => { });
        return result;
    }

    /// <summary>Frames whose flux is a local maximum over the minimum gap and clears the moving median by a ratio and a margin.</summary>
    internal static List<int> PickPeaks(float[] flux, double scale, double frameSeconds, double minRise)
    {
        var peaks = new List<int>();
        var gap = Math.Max(1, (int)Math.Round(MinGapSeconds / frameSeconds));
        var m = Math.Max(2, (int)Math.Round(MedianSeconds / frameSeconds));
        var window = new float[2 * m + 1];
        for (var f = 1; f < flux.Length; f++)
        {
            var v = flux[f];
            if (v <= 0) continue;
            var isMax = true;
            for (var j = Math.Max(0, f - gap); j <= Math.Min(flux.Length - 1, f + gap) && isMax; j++)
                isMax = j == f || (j < f ? flux[j] < v : flux[j] <= v);
            if (!isMax) continue;
            var lo = Math.Max(0, f - m);
            var hi = Math.Min(flux.Length - 1, f + m);
            var count = hi - lo + 1;
            Array.Copy(flux, lo, window, 0, count);
            Array.Sort(window, 0, count);
            var median = window[count / 2];
            for (var j = 0; j < count; j++) window[j] = Math.Abs(window[j] - median);
            Array.Sort(window, 0, count);
            var spread = window[count / 2];
            if (v >= median + Math.Max(Math.Max(Delta * scale, minRise), SpreadFactor * spread)) peaks.Add(f);
        }
        return peaks;
    }

    /// <summary>
    /// One onset per event: candidates are one event when their times lie within the merge window or their bands
    /// peaked in neighbouring analysis frames (one band's refinement can stray further than the window).
    /// </summary>
    internal static List<Onset> Merge(List<(Onset Onset, int Frame)> candidates)
    {
        candidates.Sort((a, b) => a.Onset.TimeMs.CompareTo(b.Onset.TimeMs));
        var merged = new List<Onset>();
        var i = 0;
        while (i < candidates.Count)
        {
            var j = i + 1;
            while (j < candidates.Count && SameEvent(candidates[i], candidates[j])) j++;
            var strongest = candidates[i].Onset;
            for (var k = i; k < j; k++)
                if (candidates[k].Onset.Strength > strongest.Strength) strongest = candidates[k].Onset;
            // The sharpest band times the event; where the bands disagree, the sharpest of those that agree with another.
            var sharpest = strongest;
            var agreed = false;
            for (var k = i; k < j; k++)
            {
                var o = candidates[k].Onset;
                var agrees = false;
                for (var m = i; m < j && !agrees; m++)
                    agrees = m != k && candidates[m].Onset.Band != o.Band && Math.Abs(candidates[m].Onset.TimeMs - o.TimeMs) <= AgreeMs;
                if ((agrees && !agreed) || (agrees == agreed && o.Band > sharpest.Band)) (sharpest, agreed) = (o, agrees);
            }
            merged.Add(new Onset(sharpest.TimeMs, Math.Min(1, strongest.Strength), strongest.Band));
            i = j;
        }
        return merged;
    }

    private static bool SameEvent((Onset Onset, int Frame) first, (Onset Onset, int Frame) other) =>
        other.Onset.TimeMs - first.Onset.TimeMs < MergeSeconds * 1000
        || (other.Onset.Band != first.Onset.Band && Math.Abs(other.Frame - first.Frame) <= 1);
}
