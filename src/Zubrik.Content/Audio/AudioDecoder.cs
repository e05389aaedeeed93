using NLayer;
using NVorbis;
using Zubrik.Engine;

namespace Zubrik.Content.Audio;

/// <summary>A decoded file as one mono channel on the game's timeline (for MP3s: sample 0 is the first authored sample).</summary>
public sealed record DecodedAudio(float[] Samples, int SampleRate, int Channels, string Format)
{
    public double DurationSeconds => Samples.Length / (double)SampleRate;
}

/// <summary>Decodes MP3 (NLayer), OGG Vorbis (NVorbis), FLAC (our own) and WAV files, telling the format by its bytes.</summary>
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
    public static DecodedAudio Decode(byte[] data, string extension = "") => Decode(data, extension, null);

    /// <summary>
    /// As <see cref="Decode(byte[], string)"/>, but with <paramref name="limits"/> the audio is kept at about
    /// their analysis rate and decoding stops with <see cref="AudioTooLongException"/> past their length.
    /// </summary>
    public static DecodedAudio Decode(byte[] data, string extension, DecodeLimits? limits)
    {
        MonoSink SinkFor(int rate, int channels, long skip = 0) => new(rate, channels,
            limits is null ? 1 : Math.Max(1, rate / limits.AnalysisRate),
            limits is null ? long.MaxValue : (long)Math.Ceiling(limits.MaxSeconds * rate), skip);
        return FormatOf(data, extension) switch
        {
            "wav" => WavReader.Read(data, (rate, channels) => SinkFor(rate, channels)),
            "flac" => DecodeFlac(data, SinkFor),
            "ogg" => DecodeOgg(data, SinkFor),
            "mp3" => DecodeMp3(data, SinkFor),
            _ => throw new InvalidDataException("unknown audio format (expected MP3, OGG Vorbis, FLAC or WAV)"),
        };
    }

    /// <summary>"wav", "flac", "ogg" or "mp3" by the file's first bytes (an ".mp3" name is taken at its word); null for anything else.</summary>
    public static string? FormatOf(ReadOnlySpan<byte> data, string extension = "")
    {
        if (WavReader.LooksLikeWav(data)) return "wav";
        if (FlacDecoder.LooksLikeFlac(data)) return "flac";
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return "ogg";
        var looksMp3 = (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8))
            || (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0);
        return looksMp3 || extension.Equals(".mp3", StringComparison.OrdinalIgnoreCase) ? "mp3" : null;
    }

    /// <summary>
    /// A FLAC or WAV file as a 16-bit WAV the game's players take, within <paramref name="maxBytes"/>:
    /// the channels are mixed to one, then the rate divided, as far as needed to fit.
    /// </summary>
    public static byte[] ToPlayableWav(byte[] data, long maxBytes)
    {
        WavPcmSink? sink = null;
        int rate = 0;
        WavPcmSink Make(int sourceRate, int sourceChannels, long frames)
        {
            var channels = sourceChannels;
            var factor = 1;
            if (frames * channels * 2 + 44 > maxBytes) channels = 1;
            while (frames / factor * channels * 2 + 44 > maxBytes) factor++;
            rate = sourceRate / factor;
            return sink = new WavPcmSink(sourceChannels, channels, factor, frames);
        }
        if (FlacDecoder.LooksLikeFlac(data))
        {
            var info = FlacDecoder.ReadInfo(data, out var first);
            FlacDecoder.Decode(data, info, first, Make(info.SampleRate, info.Channels, info.TotalSamples > 0 ? info.TotalSamples : (long)info.SampleRate * 60 * 15));
        }
        else WavReader.ReadInto(data, Make);
        return sink?.ToWav(rate) ?? throw new InvalidDataException("not a FLAC or WAV file");
    }

    private delegate MonoSink SinkMaker(int rate, int channels, long skip = 0);

    private static DecodedAudio DecodeFlac(byte[] data, SinkMaker sinkFor)
    {
        var info = FlacDecoder.ReadInfo(data, out var first);
        var sink = sinkFor(info.SampleRate, info.Channels);
        try
        {
            FlacDecoder.Decode(data, info, first, sink);
        }
        catch (Exception e) when (e is not InvalidDataException and not AudioTooLongException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged FLAC data: {e.Message}", e);
        }
        return sink.Finish(info.Channels, "flac");
    }

    private static DecodedAudio DecodeMp3(byte[] data, SinkMaker sinkFor)
    {
        var info = Mp3Info.Read(new MemoryStream(data, writable: false)) ?? throw new InvalidDataException("no MPEG audio frames");
        var leadIn = Math.Max(0, NLayerLeadInSamples(info));
        var sink = sinkFor(info.SampleRate, 1, leadIn);
        // NLayer cuts its output to the authored length, so the filter delay pushes the last samples out: they are padded back as silence.
        var authored = info.HasGaplessInfo ? Math.Max(info.AuthoredSamples, 0) : long.MaxValue;
        try
        {
            using var mpeg = new MpegFile(new MemoryStream(data, writable: false));
            mpeg.StereoMode = StereoMode.DownmixToMono;
            var buffer = new float[Math.Max(4096, info.SampleRate)];
            int n;
            while ((n = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                var take = (int)Math.Min(n, Math.Max(0, authored + leadIn - sink.Offered));
                for (var i = 0; i < take; i++) sink.Add(buffer[i]);
                // Past the authored length the rest is only counted, for the truncation check.
                for (var i = take; i < n; i++) sink.Offered++;
            }
        }
        catch (Exception e) when (e is not InvalidDataException and not AudioTooLongException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged MP3 data: {e.Message}", e);
        }
        if (sink.Offered == 0) throw new InvalidDataException("damaged MP3 data: no frame could be decoded");
        // The frame count in the info frame says how long the stream was written; much less audio means a cut-off file.
        if (info.HasInfoFrame && sink.Offered + 2L * info.SamplesPerFrame < info.AuthoredSamples)
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"truncated: the header promises {info.LengthSeconds:0.000} s, the stream holds {sink.Offered / (double)info.SampleRate:0.000} s"));
        if (info.HasGaplessInfo) sink.FixLength(authored);
        return sink.Finish(info.Channels, "mp3");
    }

    private static DecodedAudio DecodeOgg(byte[] data, SinkMaker sinkFor)
    {
        // The decoder stops quietly where a cut-off file ends, so the end is checked first: the last page must be whole and close the stream.
        if (!EndsWithLastOggPage(data)) throw new InvalidDataException("truncated: the OGG stream has no closing page");
        try
        {
            using var vorbis = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = vorbis.Channels;
            var rate = vorbis.SampleRate;
            if (channels < 1 || rate < 1000) throw new InvalidDataException("damaged Vorbis header");
            var sink = sinkFor(rate, channels);
            var buffer = new float[Math.Max(4096, rate * channels) / channels * channels];
            int n;
            while ((n = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0) sink.AddInterleaved(buffer.AsSpan(0, n - n % channels));
            if (sink.Frames == 0) throw new InvalidDataException("damaged OGG data: no audio packet could be decoded");
            return sink.Finish(channels, "ogg");
        }
        catch (Exception e) when (e is not InvalidDataException and not AudioTooLongException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged OGG data: {e.Message}", e);
        }
    }

    /// <summary>True when the data's last OGG page ends exactly at the end of the data and carries the end-of-stream flag.</summary>
    internal static bool EndsWithLastOggPage(ReadOnlySpan<byte> data)
    {
        // A page is at most 27 + 255 + 255 × 255 bytes, so the last one starts within that distance of the end.
        var from = Math.Max(0, data.Length - (27 + 255 + 255 * 255));
        for (var p = data.Length - 27; p >= from; p--)
        {
            if (!data.Slice(p, 4).SequenceEqual("OggS"u8)) continue;
            var segments = data[p + 26];
            if (p + 27 + segments > data.Length) continue;
            var body = 0;
            for (var i = 0; i < segments; i++) body += data[p + 27 + i];
            if (p + 27 + segments + body != data.Length) continue;
            return (data[p + 5] & 0x04) != 0;
        }
        return false;
    }
}

/// <summary>How much of an untrusted file is decoded: at most <paramref name="MaxSeconds"/>, kept near <paramref name="AnalysisRate"/> Hz.</summary>
public sealed record DecodeLimits(double MaxSeconds, int AnalysisRate);
