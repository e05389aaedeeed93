/*
 * Turns an arrangement into a finished stereo buffer. Render plays each track into its own buffer,
 * shapes it there, then adds it to the master and to shared delay and reverb buses. After the
 * effects return, SectionGains sets builds against their drops, and Master brings the whole to its
 * loudness and peak ceiling. The order matters: section gains are measured on the full mix, and
 * mastering follows so that its loudness reading includes them.
 */
using Zubrik.ContentTool.Synth.Analysis;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Arrangement;

/// <summary>Renders an arrangement: every track, sends to delay and reverb, kick ducking, then the master chain.</summary>
internal static class Mixer
{
    public const double TargetLufs = -14.0;
    public const double CeilingDb = -2.2;

    /// <summary>
    /// With fadeOut false the caller gets the plain mix with its effects: section gains, tone,
    /// width, mastering and the fade are all skipped, and targetLufs has no effect.
    /// </summary>
    public static StereoBuffer Render(Arrangement song, double targetLufs = TargetLufs, bool fadeOut = true)
    {
        var length = StereoBuffer.ToSamples(song.LengthSeconds);
        var master = new StereoBuffer(length);
        var reverbBus = new StereoBuffer(length);
        var delayBus = new StereoBuffer(length);
        // One curve serves all tracks, each scaling it by its own Duck. The time passed is half a
        // beat, capped at 0.25 seconds: 0.2 at 150 BPM, but 0.25 rather than 0.3 at 100 BPM.
        var duck = Effects.DuckingCurve(length, song.KickSeconds, 1f, Math.Min(0.5 * song.SecondsPerBeat, 0.25));
        var random = new DeterministicRandom(song.Plan.Seed ^ 0xA5A5A5A5UL);

        foreach (var track in song.Tracks)
        {
            // Skipping a silent track saves a full-length buffer and every pass over it.
            if (track.Notes.Count == 0) continue;
            var buffer = new StereoBuffer(length);
            // The key comes from the name's length and the note count: "drums" with 64 notes gives
            // 5 * 131 + 64 = 719. Renaming a track or adding a note can therefore change its
            // random details.
            var trackRandom = random.Fork((ulong)track.Name.Length * 131 + (ulong)track.Notes.Count);
            foreach (var note in track.Notes) track.Voice.Render(note, buffer, trackRandom);
            foreach (var (from, to) in track.Sweeps) Effects.OpeningSweep(buffer, from, to);
            if (track.HighPassHz > 0)
            {
                SvFilter.Apply(buffer.Left, track.HighPassHz, 0.7, FilterMode.HighPass);
                SvFilter.Apply(buffer.Right, track.HighPassHz, 0.7, FilterMode.HighPass);
            }
            MixBalance.Spread(buffer, track.Spread, track.SpreadDelayMs);
            if (track.Duck > 0)
            {
                var curve = new float[length];
                // Duck blends between no ducking and the full curve: where duck is 0.2, a depth of
                // 0.5 gives 1 - 0.5 * 0.8 = 0.6.
                for (var i = 0; i < length; i++) curve[i] = 1 - track.Duck * (1 - duck[i]);
                Effects.ApplyCurve(buffer, curve);
            }
            var (pl, pr) = Effects.PanGains(track.Pan);
            // Decibels to a linear factor: -20 dB becomes 0.1.
            var gain = (float)Math.Pow(10, track.GainDb / 20);
            for (var i = 0; i < length; i++)
            {
                var l = buffer.Left[i] * pl * gain;
                var r = buffer.Right[i] * pr * gain;
                master.Left[i] += l;
                master.Right[i] += r;
                // The sends use the signal after ducking, pan and gain, so turning a track down
                // also lowers its echo and reverb.
                if (track.Reverb > 0)
                {
                    reverbBus.Left[i] += l * track.Reverb;
                    reverbBus.Right[i] += r * track.Reverb;
                }
                if (track.Delay > 0)
                {
                    delayBus.Left[i] += l * track.Delay;
                    delayBus.Right[i] += r * track.Delay;
                }
            }
        }

        // The delay works in place and must run before the two Adds, which send its output to the
        // reverb as well as to the master. Its time is in beats, so echoes follow the tempo.
        Effects.PingPongDelay(delayBus, song.Recipe.DelayBeats * song.SecondsPerBeat, song.Recipe.DelayFeedback, 3500);
        reverbBus.Add(delayBus, 0.3f);
        master.Add(delayBus, 0.7f);
        // Lows are cut before the reverb runs, so bass does not build up in the tail.
        SvFilter.Apply(reverbBus.Left, 250, 0.7, FilterMode.HighPass);
        SvFilter.Apply(reverbBus.Right, 250, 0.7, FilterMode.HighPass);
        Effects.Reverb(reverbBus, song.Recipe.ReverbSize, 0.35);
        master.Add(reverbBus, song.Recipe.ReverbReturn * 2f);

        if (!fadeOut) return master;
        Effects.ApplyCurve(master, SectionGains(song, master));
        MixBalance.Tone(master);
        MixBalance.Width(master);
        Master(master, targetLufs);
        // Only the reverb's tail is faded: the last chord rings out whole.
        master.Fade(0, 1.0);
        return master;
    }

    /// <summary>
    /// Builds sit at least <see cref="DropOverBuildDb"/> under the drops they lead to (never raised, always
    /// at least <see cref="BuildDb"/> down), and take a breath in the last half beat before a drop.
    /// </summary>
    internal static float[] SectionGains(Arrangement song, StereoBuffer mix)
    {
        var length = mix.Length;
        var curve = new float[length];
        Array.Fill(curve, 1f);
        var sections = song.Sections;
        // Clamped to the mix, so a section that ends past the buffer cannot index outside the
        // curve.
        int Sample(int bar) => Math.Min(length, StereoBuffer.ToSamples(song.BarSeconds(bar)));
        for (var si = 0; si < sections.Count; si++)
        {
            var s = sections[si];
            if (s.Kind != SectionKind.Build) continue;
            var from = Sample(s.StartBar);
            var to = Sample(s.EndBar);
            var before = si + 1 < sections.Count && sections[si + 1].Kind == SectionKind.Drop;
            var buildDb = BuildDb;
            if (before)
            {
                var drop = sections[si + 1];
                // How much louder the drop already is than its build, in the mix as it stands.
                var lift = Loudness.IntegratedLufs(mix.Slice(Sample(drop.StartBar), Sample(drop.EndBar) - Sample(drop.StartBar)))
                    - Loudness.IntegratedLufs(mix.Slice(from, to - from));
                // A lift of 1 dB gives 1 - 5.5 = -4.5, which widens the gap to 5.5. A lift of 4
                // would need only -1.5, so BuildDb's -3 holds. If the lift is not finite, as
                // silence can cause, BuildDb stays.
                if (double.IsFinite(lift)) buildDb = Math.Min(BuildDb, lift - DropOverBuildDb);
            }
            var dip = StereoBuffer.ToSamples(0.5 * song.SecondsPerBeat);
            var ramp = StereoBuffer.ToSamples(0.2);
            for (var i = from; i < to; i++)
            {
                // Short ramps in and into the breath avoid steps.
                var db = buildDb * Math.Min(1.0, (i - from) / (double)ramp);
                // Slides from the build's level to BreathDb over 64 samples, arriving just as the
                // last half beat starts. From -3 dB the midpoint is -3 - 13 * 0.5 = -9.5. The
                // curve is back at 1 on the drop's first sample.
                if (before && i >= to - dip - 64) db = buildDb + (BreathDb - buildDb) * Math.Min(1.0, (i - (to - dip - 64)) / 64.0);
                curve[i] = (float)Math.Pow(10, db / 20);
            }
        }
        return curve;
    }

    public const double BuildDb = -3;
    public const double DropOverBuildDb = 5.5;
    /// <summary>
    /// An absolute level for the breath, not added to the build's own cut.
    /// </summary>
    public const double BreathDb = -16;

    /// <summary>Rumble filter, gentle saturation, loudness to target, and a true-peak ceiling.</summary>
    public static void Master(StereoBuffer buffer, double targetLufs)
    {
        SvFilter.Apply(buffer.Left, 25, 0.7, FilterMode.HighPass);
        SvFilter.Apply(buffer.Right, 25, 0.7, FilterMode.HighPass);
        // Kept after the rumble filter and before any gain, so every pass starts from the same
        // filtered signal.
        var original = new StereoBuffer(buffer.Length);
        Array.Copy(buffer.Left, original.Left, buffer.Length);
        Array.Copy(buffer.Right, original.Right, buffer.Length);
        var gainDb = targetLufs - Loudness.IntegratedLufs(buffer);
        // Limiting loses a little loudness; two corrections bring it back within a few tenths of a dB.
        for (var pass = 0; pass < 3; pass++)
        {
            // Without this restore, each pass would saturate and limit the output of the one
            // before.
            Array.Copy(original.Left, buffer.Left, buffer.Length);
            Array.Copy(original.Right, buffer.Right, buffer.Length);
            buffer.Scale((float)Math.Pow(10, gainDb / 20));
            Effects.Saturate(buffer, 1.15f);
            Limiter.Apply(buffer, CeilingDb);
            var measured = Loudness.IntegratedLufs(buffer);
            // Within 0.2 the pass is accepted. Otherwise the miss is added to the gain: measuring
            // -14.6 against -14 raises the next pass by 0.6 dB. The third pass is kept whatever it
            // measures.
            if (Math.Abs(measured - targetLufs) < 0.2) break;
            gainDb += targetLufs - measured;
        }
    }
}
