using NLayer;
using NVorbis;
using Zubrik.Engine;

namespace Zubrik.Content.Audio;

/// <summary>A decoded file as one mono channel on the game's timeline (for MP3s: sample 0 is the first authored sample).</summary>
public sealed record DecodedAudio(float[] Samples, int SampleRate, int Channels, string Format)
{
    public double DurationSeconds => Samples.Length / (double)SampleRate;
}

/// <summary>Decodes MP3 (NLayer), OGG Vorbis (NVorbis) and WAV files, telling the format by its bytes.</summary>
public static class AudioDecoder
{
    /// <summary>
    /// Samples NLayer's output runs ahead of the authored timeline. NLayer skips the info frame and
    /// trims the LAME tag's encoder delay itself, but keeps the synthesis filter delay; without a
    /// tag nothing is trimmed, which is what the engine's playback does too.
    /// </summary>
    public static long NLayerLeadInSamples(Mp3Info info) =>
        info.LeadInSamples(decoderPlaysInfoFrame: false) - (info.HasGaplessInfo ? info.EncoderDelay : 0);

    public static DecodedAudio Decode(string path)
    {
        var data = File.ReadAllBytes(path);
        return Decode(data, Path.GetExtension(path));
    }

    /// <summary>Throws <see cref="InvalidDataException"/> for an unknown format or damaged data.</summary>
    public static DecodedAudio Decode(byte[] data, string extension = "")
    {
        if (WavReader.LooksLikeWav(data)) return WavReader.Read(data);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8)) return DecodeOgg(data);
        var looksMp3 = (data.Length >= 3 && data.AsSpan(0, 3).SequenceEqual("ID3"u8))
            || (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0);
        if (looksMp3 || extension.Equals(".mp3", StringComparison.OrdinalIgnoreCase)) return DecodeMp3(data);
        throw new InvalidDataException("unknown audio format (expected MP3, OGG Vorbis or WAV)");
    }

    private static DecodedAudio DecodeMp3(byte[] data)
    {
        var info = Mp3Info.Read(new MemoryStream(data, writable: false)) ?? throw new InvalidDataException("no MPEG audio frames");
        float[] decoded;
        try
        {
            using var mpeg = new MpegFile(new MemoryStream(data, writable: false));
            mpeg.StereoMode = StereoMode.DownmixToMono;
            decoded = ReadAll((buffer) => mpeg.ReadSamples(buffer, 0, buffer.Length), info.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged MP3 data: {e.Message}", e);
        }
        if (decoded.Length == 0) throw new InvalidDataException("damaged MP3 data: no frame could be decoded");
        var leadIn = (int)Math.Min(NLayerLeadInSamples(info), decoded.Length);
        // The frame count in the info frame says how long the stream was written; much less audio means a cut-off file.
        if (info.HasInfoFrame && decoded.Length + 2L * info.SamplesPerFrame < info.AuthoredSamples)
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"truncated: the header promises {info.LengthSeconds:0.000} s, the stream holds {decoded.Length / (double)info.SampleRate:0.000} s"));
        // NLayer cuts its output to the authored length, so the filter delay pushes the last samples out: pad them back as silence.
        var length = info.HasGaplessInfo ? (int)Math.Max(info.AuthoredSamples, 0) : decoded.Length - leadIn;
        var samples = new float[length];
        decoded.AsSpan(leadIn, Math.Min(length, decoded.Length - leadIn)).CopyTo(samples);
        return new DecodedAudio(samples, info.SampleRate, info.Channels, "mp3");
    }

    private static DecodedAudio DecodeOgg(byte[] data)
    {
        try
        {
            using var vorbis = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = vorbis.Channels;
            var rate = vorbis.SampleRate;
            if (channels < 1 || rate < 1000) throw new InvalidDataException("damaged Vorbis header");
            var interleaved = ReadAll(buffer => vorbis.ReadSamples(buffer, 0, buffer.Length - buffer.Length % channels), rate * channels);
            var frames = interleaved.Length / channels;
            if (frames == 0) throw new InvalidDataException("damaged OGG data: no audio packet could be decoded");
            var mono = new float[frames];
            for (var f = 0; f < frames; f++)
            {
                float sum = 0;
                for (var c = 0; c < channels; c++) sum += interleaved[f * channels + c];
                mono[f] = sum / channels;
            }
            return new DecodedAudio(mono, rate, channels, "ogg");
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged OGG data: {e.Message}", e);
        }
    }

    private static float[] ReadAll(Func<float[], int> read, int chunk)
    {
        var buffer = new float[Math.Max(4096, chunk)];
        var all = new List<float[]>();
        var total = 0L;
        int n;
        while ((n = read(buffer)) > 0)
        {
            all.Add(buffer[..n]);
            total += n;
            if (total > int.MaxValue - buffer.Length) throw new InvalidDataException("audio too long to analyse");
        }
        var result = new float[total];
        var at = 0;
        foreach (var part in all)
        {
            part.CopyTo(result, at);
            at += part.Length;
        }
        return result;
    }
}
