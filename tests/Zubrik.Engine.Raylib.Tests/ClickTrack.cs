using System.Diagnostics;
using System.Text;

namespace Zubrik.Engine.Raylib.Tests;

/// <summary>
/// The click-track fixture: 2 s of silence at 44.1 kHz mono with short 2 kHz clicks at known
/// times, written as WAV and encoded to MP3 with LAME. The MP3 is committed, so tests need no
/// encoder; <see cref="Regenerate"/> rebuilds it where LAME is installed.
/// </summary>
internal static class ClickTrack
{
    public const int SampleRate = 44100;
    public const double LengthSeconds = 2.0;
    public static readonly double[] ClickTimes = [0.5, 1.25];
    public const string Mp3Name = "click-lame.mp3";

    public static string Mp3Path => Path.Combine(TestEnvironment.Fixtures, Mp3Name);

    public static short[] Samples()
    {
        var samples = new short[(int)(SampleRate * LengthSeconds)];
        foreach (var t in ClickTimes)
        {
            var start = (int)Math.Round(t * SampleRate);
            for (var i = 0; i < 220; i++)
                samples[start + i] = (short)(20000 * Math.Sin(2 * Math.PI * 2000 * i / SampleRate) * (1 - i / 220.0));
        }
        return samples;
    }

    public static void WriteWav(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + samples.Length * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }

    /// <summary>Writes the WAV and encodes <paramref name="mp3Path"/> with <c>lame</c> (CBR 128 kbit/s, which writes an Info tag).</summary>
    public static void Regenerate(string mp3Path)
    {
        var wav = Path.ChangeExtension(mp3Path, ".wav");
        WriteWav(wav, Samples());
        var lame = Process.Start(new ProcessStartInfo("lame", ["--quiet", "-b", "128", wav, mp3Path]) { RedirectStandardError = true })!;
        lame.WaitForExit();
        File.Delete(wav);
        if (lame.ExitCode != 0) throw new InvalidOperationException("lame failed: " + lame.StandardError.ReadToEnd());
    }

    /// <summary>Index of the first sample at or after <paramref name="from"/> louder than <paramref name="threshold"/>.</summary>
    public static int FirstLoud(float[] mono, int from, float threshold = 0.05f)
    {
        for (var i = Math.Max(0, from); i < mono.Length; i++)
            if (Math.Abs(mono[i]) > threshold) return i;
        return -1;
    }
}
