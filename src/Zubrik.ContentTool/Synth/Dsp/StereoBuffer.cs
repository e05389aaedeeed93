/*
 * Holds a stereo signal as two equally long float arrays that callers read and change directly.
 * Add, Scale and Fade work in place, while Slice and ToMono build new sample arrays. The length is
 * fixed at construction, so mixing never extends a buffer, and SampleRate is the rate that
 * ToSamples and the filter defaults share.
 */
using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>Two channels of float samples at the project rate.</summary>
internal sealed class StereoBuffer
{
    public const int SampleRate = 44100;

    public StereoBuffer(int length)
    {
        Left = new float[length];
        Right = new float[length];
    }

    public float[] Left { get; }
    public float[] Right { get; }
    public int Length => Left.Length;
    public double DurationSeconds => (double)Length / SampleRate;

    public void Add(StereoBuffer other, float gain)
    {
        // Only the overlap is mixed: whatever other holds past this buffer's end is dropped.
        var n = Math.Min(Length, other.Length);
        for (var i = 0; i < n; i++)
        {
            Left[i] += other.Left[i] * gain;
            Right[i] += other.Right[i] * gain;
        }
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Length; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
    }

    public StereoBuffer Slice(int start, int length)
    {
        var result = new StereoBuffer(length);
        // A slice running past the end is padded with silence: from 100 samples, start 80 and
        // length 50 copy 20 and leave 30 zeros. Start must lie within 0..Length, since Array.Copy
        // rejects an index beyond that even for zero items.
        var n = Math.Clamp(Length - start, 0, length);
        Array.Copy(Left, start, result.Left, 0, n);
        Array.Copy(Right, start, result.Right, 0, n);
        return result;
    }

    /// <summary>Linear fades at both ends, in seconds.</summary>
    public void Fade(double inSeconds, double outSeconds)
    {
        var fadeIn = (int)(inSeconds * SampleRate);
        var fadeOut = (int)(outSeconds * SampleRate);
        for (var i = 0; i < Math.Min(fadeIn, Length); i++)
        {
            // The outermost sample at each end becomes exactly 0. A zero-length fade skips its
            // loop, so nothing divides by zero, and fades that overlap multiply.
            var g = (float)i / fadeIn;
            Left[i] *= g;
            Right[i] *= g;
        }
        for (var i = 0; i < Math.Min(fadeOut, Length); i++)
        {
            var g = (float)i / fadeOut;
            Left[Length - 1 - i] *= g;
            Right[Length - 1 - i] *= g;
        }
    }

    /// <summary>Both channels mixed down, as the analysis reads a decoded file.</summary>
    public DecodedAudio ToMono(string format)
    {
        var mono = new float[Length];
        for (var i = 0; i < Length; i++) mono[i] = 0.5f * (Left[i] + Right[i]);
        return new DecodedAudio(mono, SampleRate, 2, format);
    }

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);
}
