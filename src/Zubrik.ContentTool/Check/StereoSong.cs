/*
 * Loads a song into separate left and right sample arrays for measurements that need stereo. Read
 * takes MP3 files through NLayer and cuts the decoder's lead-in and any padding, while other
 * formats go through AudioDecoder and get the same mono signal on both sides. Mono folds the
 * channels back together for code that takes a DecodedAudio, such as FluxOnsets.
 */
using NLayer;
using Zubrik.Content.Audio;
using Zubrik.Engine;

namespace Zubrik.ContentTool.Check;

/// <summary>A song's audio as two channels on the authored timeline (the analysis decoder keeps only the mono mix).</summary>
public sealed record StereoSong(float[] Left, float[] Right, int SampleRate)
{
    public int Length => Left.Length;

    public double DurationSeconds => Length / (double)SampleRate;

    public static StereoSong Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (!Path.GetExtension(path).Equals(".mp3", StringComparison.OrdinalIgnoreCase))
        {
            var mono = AudioDecoder.Decode(data, Path.GetExtension(path));
            // Equal channels make the side signal zero in OctaveBalance; the clone keeps the two
            // arrays independent.
            return new StereoSong(mono.Samples, (float[])mono.Samples.Clone(), mono.SampleRate);
        }
        var info = Mp3Info.Read(new MemoryStream(data, writable: false)) ?? throw new InvalidDataException("no MPEG audio frames");
        using var mpeg = new MpegFile(new MemoryStream(data, writable: false)) { StereoMode = StereoMode.Both };
        var channels = Math.Max(1, mpeg.Channels);
        var interleaved = new List<float>(capacity: (int)Math.Min(int.MaxValue / 2, info.AuthoredSamples * channels + 8192));
        var buffer = new float[8192 * channels];
        int n;
        while ((n = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0) interleaved.AddRange(buffer.AsSpan(0, n));
        var frames = interleaved.Count / channels;
        var leadIn = (int)Math.Min(AudioDecoder.NLayerLeadInSamples(info), frames);
        // With 100000 frames and a lead-in of 1000, 90000 authored samples give length 90000, but
        // 120000 give 99000, as no more was decoded. Without gapless info everything after the
        // lead-in stays.
        var length = info.HasGaplessInfo ? (int)Math.Min(Math.Max(info.AuthoredSamples, 0), frames - leadIn) : frames - leadIn;
        var left = new float[length];
        var right = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Interleaved data holds one value per channel for each frame, so the lead-in is
            // skipped in whole frames.
            var f = (leadIn + i) * channels;
            left[i] = interleaved[f];
            right[i] = channels > 1 ? interleaved[f + 1] : interleaved[f];
        }
        return new StereoSong(left, right, info.SampleRate);
    }

    /// <summary>The mono mix, as the analysis reads it.</summary>
    public DecodedAudio Mono()
    {
        var mono = new float[Length];
        for (var i = 0; i < Length; i++) mono[i] = 0.5f * (Left[i] + Right[i]);
        return new DecodedAudio(mono, SampleRate, 2, "pcm");
    }
}
