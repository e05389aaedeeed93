/*
 * Builds small WAV files in memory, so the tests need no audio assets. Beat and Silence each pass
 * a function of time to Write, which puts a 44-byte header before the samples it computes.
 */
using System.Buffers.Binary;

namespace Zubrik.App.Tests;

/// <summary>Audio files made by the tests: 16-bit mono WAVs at 22 050 Hz.</summary>
public static class WavFiles
{
    private const int Rate = 22050;

    /// <summary>A decaying noise hit on every beat over a low hum.</summary>
    public static byte[] Beat(double seconds, double bpm)
    {
        // The fixed seed makes the noise, and so the bytes, the same for equal arguments.
        var random = new Random(3);
        // The remainder restarts the decay on the beat: at 120 bpm it wraps every 0.5 s, and 0.1 s
        // after a hit the noise is down to about 2 % (e to the -4).
        return Write(seconds, t => 0.6 * Math.Exp(-(t % (60 / bpm)) * 40) * (random.NextDouble() * 2 - 1) + 0.15 * Math.Sin(2 * Math.PI * 110 * t));
    }

    public static byte[] Silence(double seconds) => Write(seconds, _ => 0);

    private static byte[] Write(double seconds, Func<double, double> signal)
    {
        var n = (int)(seconds * Rate);
        var wav = new byte[44 + 2 * n];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 2 * n);
        // Beat peaks at 0.6 + 0.15 = 0.75, thus 12000 here, well inside a short.
        for (var i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + 2 * i), (short)(signal(i / (double)Rate) * 16000));
        return wav;
    }
}
