using System.Buffers.Binary;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The calibration's click track: <see cref="Beats"/> clicks at <see cref="Bpm"/>, the count-in's
/// clicks pitched higher, synthesised as 16-bit mono WAV so it plays on the same music path (and
/// song clock) as a run's song.
/// </summary>
public static class Metronome
{
    public const double Bpm = 100;
    public const int Beats = 20;
    public const int CountInBeats = 4;
    public const int SampleRate = 44100;

    /// <summary>Silence before the first click, so the device's start-up falls before it.</summary>
    public const double LeadMs = 1000;

    public const double TailMs = 800;
    public const double ClickMs = 40;

    public static double BeatMs => 60000.0 / Bpm;

    /// <summary>The track's first click, in ms of the clip's timeline.</summary>
    public static double FirstBeatMs => LeadMs;

    public static double LengthMs => LeadMs + (Beats - 1) * BeatMs + TailMs;

    /// <summary>The arithmetic that reads taps against this track's clicks.</summary>
    public static TapCalibration NewCalibration() => new(FirstBeatMs, BeatMs, Beats, CountInBeats);

    /// <summary>The whole track as a WAV file's bytes.</summary>
    public static byte[] Wav()
    {
        var samples = (int)Math.Round(LengthMs / 1000.0 * SampleRate);
        var pcm = new short[samples];
        for (var beat = 0; beat < Beats; beat++)
        {
            var start = (int)Math.Round((FirstBeatMs + beat * BeatMs) / 1000.0 * SampleRate);
            // Count-in clicks ring higher: the player hears when measuring starts.
            Click(pcm, start, beat < CountInBeats ? 2093.0 : 1568.0);
        }
        return WavFile(pcm);
    }

    // A sharp attack (the moment to tap) and a fast exponential tail; two partials give it a wooden knock rather than a beep.
    private static void Click(short[] pcm, int start, double hz)
    {
        var length = (int)(ClickMs / 1000.0 * SampleRate);
        for (var i = 0; i < length && start + i < pcm.Length; i++)
        {
            var t = i / (double)SampleRate;
            var envelope = Math.Exp(-t / 0.006) * Math.Min(1.0, i / 12.0);
            var wave = 0.75 * Math.Sin(2 * Math.PI * hz * t) + 0.25 * Math.Sin(2 * Math.PI * hz * 2.76 * t);
            pcm[start + i] = (short)Math.Clamp(Math.Round(wave * envelope * 0.8 * short.MaxValue), short.MinValue, short.MaxValue);
        }
    }

    private static byte[] WavFile(short[] pcm)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[PcmWav.HeaderBytes + data];
        var s = bytes.AsSpan();
        PcmWav.WriteHeader(s, 1, SampleRate, data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return bytes;
    }
}
