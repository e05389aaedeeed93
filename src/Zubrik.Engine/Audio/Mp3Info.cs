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
    public long AuthoredSamples => Math.Max(0, AudioFrames * SamplesPerFrame - (HasGaplessInfo ? EncoderDelay + EncoderPadding : 0));

    /// <summary>True when the LAME tag gave the encoder delay and padding.</summary>
    public bool HasGaplessInfo { get; init; }

    public double LengthSeconds => SampleRate > 0 ? AuthoredSamples / (double)SampleRate : 0;

    /// <summary>
    /// Samples a decoder outputs before the first authored sample: the info frame when the decoder
    /// outputs it as silence, the encoder delay, and the decoder's own filter delay.
    /// </summary>
    public long LeadInSamples(bool decoderPlaysInfoFrame, int decoderDelay = DecoderDelay) =>
        (decoderPlaysInfoFrame && HasInfoFrame ? SamplesPerFrame : 0) + (HasGaplessInfo ? EncoderDelay + decoderDelay : 0);

    public static Mp3Info? Read(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f);
    }

    /// <summary>Reads the headers; null when the stream holds no MPEG audio frame.</summary>
    public static Mp3Info? Read(Stream stream)
    {
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        var pos = SkipId3(data);
        // Find the first frame header.
        while (pos + 4 <= data.Length && !TryHeader(data, pos, out _)) pos++;
        if (!TryHeader(data, pos, out var first)) return null;

        var hasInfo = false;
        long xingFrames = -1;
        int delay = 0, padding = 0;
        var gapless = false;
        var tagAt = pos + 4 + first.SideInfoLength;
        if (tagAt + 8 <= data.Length)
        {
            var tag = System.Text.Encoding.ASCII.GetString(data, tagAt, 4);
            if (tag is "Xing" or "Info")
            {
                hasInfo = true;
                var flags = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(tagAt + 4));
                var p = tagAt + 8;
                if ((flags & 1) != 0 && p + 4 <= data.Length) { xingFrames = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p)); p += 4; }
                if ((flags & 2) != 0) p += 4;   // bytes
                if ((flags & 4) != 0) p += 100; // seek table
                if ((flags & 8) != 0) p += 4;   // quality
                // LAME extension: 9-byte encoder string, then at +21 the 12-bit delay and 12-bit padding.
                if (p + 24 <= data.Length)
                {
                    var enc = System.Text.Encoding.ASCII.GetString(data, p, 4);
                    if (enc is "LAME" or "Lavf" or "Lavc" or "GOGO")
                    {
                        var d = data.AsSpan(p + 21, 3);
                        delay = (d[0] << 4) | (d[1] >> 4);
                        padding = ((d[1] & 0x0F) << 8) | d[2];
                        gapless = true;
                    }
                }
            }
            else if (System.Text.Encoding.ASCII.GetString(data, pos + 36, 4) == "VBRI")
            {
                hasInfo = true;
                xingFrames = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 36 + 14));
            }
        }

        long frames;
        if (xingFrames >= 0) frames = xingFrames;
        else
        {
            frames = 0;
            var p = pos + (hasInfo ? first.Length : 0);
            while (p + 4 <= data.Length && TryHeader(data, p, out var h))
            {
                frames++;
                p += h.Length;
            }
        }
        return new Mp3Info(first.SampleRate, first.Channels, first.SamplesPerFrame, frames, hasInfo, delay, padding) { HasGaplessInfo = gapless };
    }

    private static int SkipId3(byte[] d)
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

    private static bool TryHeader(byte[] d, int p, out Header h)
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
