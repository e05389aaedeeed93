using System.Buffers.Binary;

namespace Zubrik.Engine;

/// <summary>
/// What an MP3's headers say about its timeline: sample rate, samples per frame, the number of
/// audio frames, and the encoder's gapless figures (delay and padding) from a LAME/Xing info
/// frame, which itself carries no audio.
/// </summary>
public sealed record Mp3Info(int SampleRate, int Channels, int SamplesPerFrame, long AudioFrames, bool HasInfoFrame, int EncoderDelay, int EncoderPadding)
{
    /// <summary>The synthesis filter delay every standard layer III decoder adds at the start.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Samples the encoder wrote, without its delay and padding.</summary>
    public long AuthoredSamples => Authored(AudioFrames);

    /// <summary>True when the LAME tag gave the encoder delay and padding.</summary>
    public bool HasGaplessInfo { get; init; }

    /// <summary>
    /// Whole audio frames actually present: counted up to the end of the data, a trailing tag or
    /// a change of format. Fewer than <see cref="AudioFrames"/> means the file was cut off.
    /// </summary>
    public long StreamFrames { get; init; }

    /// <summary>Byte offset where the stream switches sample rate or channels; null when it never does.</summary>
    public int? FormatChangeAt { get; init; }

    public double LengthSeconds => SampleRate > 0 ? AuthoredSamples / (double)SampleRate : 0;

    /// <summary>The length of the frames actually present, on the same gapless timeline as <see cref="LengthSeconds"/>.</summary>
    public double StreamLengthSeconds => SampleRate > 0 ? Authored(StreamFrames) / (double)SampleRate : 0;

    /// <summary>What a player hears: the header's length, or less when the file holds fewer frames than it promises.</summary>
    public double PlayableSeconds => Math.Min(LengthSeconds, StreamLengthSeconds);

    /// <summary>
    /// Samples a decoder outputs before the first authored sample: the info frame when the decoder
    /// outputs it as silence, the encoder delay, and the decoder's own filter delay.
    /// </summary>
    public long LeadInSamples(bool decoderPlaysInfoFrame, int decoderDelay = DecoderDelay) =>
        (decoderPlaysInfoFrame && HasInfoFrame ? SamplesPerFrame : 0) + (HasGaplessInfo ? EncoderDelay + decoderDelay : 0);

    private long Authored(long frames) => Math.Max(0, frames * SamplesPerFrame - (HasGaplessInfo ? EncoderDelay + EncoderPadding : 0));

    public static Mp3Info? Read(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads the headers; null when the stream holds no MPEG audio frame.</summary>
    public static Mp3Info? Read(Stream stream)
    {
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return Parse(data);
    }

    /// <summary>Reads the headers; null when the data holds no whole MPEG audio frame.</summary>
    public static Mp3Info? Parse(ReadOnlySpan<byte> data)
    {
        var pos = SkipId3(data);
        // Anything before the first frame is junk to skip; after it, a byte that starts no frame ends the stream.
        Header first;
        while (!TryHeader(data, pos, out first))
        {
            if (pos + 4 > data.Length) return null;
            pos++;
        }

        var info = ReadInfoFrame(data.Slice(pos, Math.Min(first.Length, data.Length - pos)), first);
        long frames = 0;
        int? formatChange = null;
        var p = pos + (info.Present ? first.Length : 0);
        while (TryHeader(data, p, out var h) && p + h.Length <= data.Length)
        {
            if (h.SampleRate != first.SampleRate || h.Channels != first.Channels)
            {
                formatChange = p;
                break;
            }
            frames++;
            p += h.Length;
        }
        if (frames == 0 && !info.Present) return null;
        return new Mp3Info(first.SampleRate, first.Channels, first.SamplesPerFrame, info.Frames ?? frames, info.Present, info.Delay, info.Padding)
        {
            HasGaplessInfo = info.Gapless,
            StreamFrames = frames,
            FormatChangeAt = formatChange,
        };
    }

    private readonly record struct InfoFrame(bool Present, long? Frames, int Delay, int Padding, bool Gapless);

    private static InfoFrame ReadInfoFrame(ReadOnlySpan<byte> frame, Header h)
    {
        var at = 4 + h.SideInfoLength;
        if (at + 8 <= frame.Length && (frame.Slice(at, 4).SequenceEqual("Xing"u8) || frame.Slice(at, 4).SequenceEqual("Info"u8)))
        {
            var flags = BinaryPrimitives.ReadUInt32BigEndian(frame[(at + 4)..]);
            var p = at + 8;
            long? frames = null;
            if ((flags & 1) != 0 && p + 4 <= frame.Length) { frames = BinaryPrimitives.ReadUInt32BigEndian(frame[p..]); p += 4; }
            if ((flags & 2) != 0) p += 4;   // bytes
            if ((flags & 4) != 0) p += 100; // seek table
            if ((flags & 8) != 0) p += 4;   // quality
            // The encoder's extension: a 9-byte version string, then at +21 the 12-bit delay and 12-bit padding.
            if (p + 24 <= frame.Length && IsGaplessEncoder(frame.Slice(p, 4)))
            {
                var d = frame.Slice(p + 21, 3);
                return new InfoFrame(true, frames, (d[0] << 4) | (d[1] >> 4), ((d[1] & 0x0F) << 8) | d[2], true);
            }
            return new InfoFrame(true, frames, 0, 0, false);
        }
        // The other encoder header sits at a fixed place after 32 bytes of side information.
        const int vbri = 36;
        if (vbri + 18 <= frame.Length && frame.Slice(vbri, 4).SequenceEqual("VBRI"u8))
            return new InfoFrame(true, BinaryPrimitives.ReadUInt32BigEndian(frame[(vbri + 14)..]), 0, 0, false);
        return default;
    }

    private static bool IsGaplessEncoder(ReadOnlySpan<byte> name) =>
        name.SequenceEqual("LAME"u8) || name.SequenceEqual("Lavf"u8) || name.SequenceEqual("Lavc"u8) || name.SequenceEqual("GOGO"u8);

    private static int SkipId3(ReadOnlySpan<byte> d)
    {
        var pos = 0;
        while (pos + 10 <= d.Length && d[pos] == 'I' && d[pos + 1] == 'D' && d[pos + 2] == '3')
        {
            var size = (d[pos + 6] << 21) | (d[pos + 7] << 14) | (d[pos + 8] << 7) | d[pos + 9];
            var footer = (d[pos + 5] & 0x10) != 0 ? 10 : 0;
            pos += 10 + size + footer;
        }
        return pos;
    }

    private readonly record struct Header(int SampleRate, int Channels, int SamplesPerFrame, int Length, int SideInfoLength);

    private static readonly int[,] Bitrates =
    {
        // MPEG-1 layer III, MPEG-2/2.5 layer III (kbit/s)
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 },
    };

    private static bool TryHeader(ReadOnlySpan<byte> d, int p, out Header h)
    {
        h = default;
        if (p < 0 || p + 4 > d.Length || d[p] != 0xFF || (d[p + 1] & 0xE0) != 0xE0) return false;
        var version = (d[p + 1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        var layer = (d[p + 1] >> 1) & 3;   // 1: layer III
        if (version == 1 || layer != 1) return false;
        var bitrateIndex = d[p + 2] >> 4;
        var rateIndex = (d[p + 2] >> 2) & 3;
        if (bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        var padding = (d[p + 2] >> 1) & 1;
        var mono = (d[p + 3] >> 6) == 3;
        int[] rates = version switch { 3 => [44100, 48000, 32000], 2 => [22050, 24000, 16000], _ => [11025, 12000, 8000] };
        var rate = rates[rateIndex];
        var mpeg1 = version == 3;
        var bitrate = Bitrates[mpeg1 ? 0 : 1, bitrateIndex] * 1000;
        var spf = mpeg1 ? 1152 : 576;
        var length = spf / 8 * bitrate / rate + padding;
        var side = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        h = new Header(rate, mono ? 1 : 2, spf, length, side);
        return length > 4;
    }
}
