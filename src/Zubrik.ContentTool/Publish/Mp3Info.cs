/*
 * Measures an MP3 by walking its Layer III frames without decoding any audio. Parse skips leading
 * ID3v2 tags, then steps from header to header by the length TryHeader computes. TryInfoFrame is
 * tried on the first frame only, and supplies the delay and padding that are taken off the total.
 * Input without a single audio frame ends in InvalidDataException.
 */
namespace Zubrik.ContentTool.Publish;

/// <summary>
/// The playing length of an MP3 file from its frame headers: frames are counted, the encoder's
/// Info/Xing frame is skipped and its gapless delay and padding are taken off, so the length is
/// measured on the same timeline the game plays on.
/// </summary>
public sealed record Mp3Info(int SampleRate, int Channels, long Frames, long Samples)
{
    private static readonly int[] Mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Layer3Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    public double LengthMs => SampleRate == 0 ? 0 : Samples * 1000.0 / SampleRate;

    /// <summary>Reads a file; throws <see cref="InvalidDataException"/> when it holds no MPEG audio frames.</summary>
    public static Mp3Info Read(string path) => Parse(File.ReadAllBytes(path));

    public static Mp3Info Parse(ReadOnlySpan<byte> data)
    {
        var pos = SkipId3(data);
        long frames = 0;
        int rate = 0, channels = 0, samplesPerFrame = 0;
        int delay = 0, padding = 0;
        var first = true;
        while (pos + 4 <= data.Length)
        {
            // Before the first counted frame the scan moves on one byte at a time until a valid
            // header turns up.
            if (!TryHeader(data[pos..], out var h))
            {
                // Trailing tags (ID3v1 "TAG", APE) and junk end the stream; a gap inside it is damage.
                if (frames == 0) { pos++; continue; }
                break;
            }
            // A last frame cut short by the end of the data is not counted.
            if (pos + h.Length > data.Length) break;
            // The length is frames times one frame size over one rate, so a change of format
            // midway would make it wrong.
            if (frames > 0 && (h.Rate != rate || h.Channels != channels))
                throw new InvalidDataException($"the stream changes format at byte {pos}");
            if (first && TryInfoFrame(data.Slice(pos, h.Length), h, out delay, out padding))
            {
                first = false;
                rate = h.Rate; channels = h.Channels; samplesPerFrame = h.SamplesPerFrame;
                pos += h.Length;
                continue;
            }
            first = false;
            rate = h.Rate; channels = h.Channels; samplesPerFrame = h.SamplesPerFrame;
            frames++;
            pos += h.Length;
        }
        if (frames == 0) throw new InvalidDataException("no MPEG audio frames were found");
        // For example, 1000 frames of 1152 samples less a delay of 576 and padding of 1000 leave
        // 1,150,424.
        var samples = Math.Max(0, frames * samplesPerFrame - delay - padding);
        return new Mp3Info(rate, channels, frames, samples);
    }

    private readonly record struct Header(int Length, int Rate, int Channels, int SamplesPerFrame, bool Mpeg1);

    private static bool TryHeader(ReadOnlySpan<byte> b, out Header header)
    {
        header = default;
        // A frame starts with eleven set bits.
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
        var version = (b[1] >> 3) & 3; // 3 = MPEG-1, 2 = MPEG-2, 0 = MPEG-2.5
        var layer = (b[1] >> 1) & 3;   // 1 = Layer III
        if (version == 1 || layer != 1) return false;
        var bitrateIndex = b[2] >> 4;
        var rateIndex = (b[2] >> 2) & 3;
        // Bitrate index 0 means free format, which gives no length to step by; 15 and rate index 3
        // are not valid values.
        if (bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        var mpeg1 = version == 3;
        // MPEG-2 halves the MPEG-1 rate and MPEG-2.5 quarters it: 44100, 22050, 11025.
        var rate = Mpeg1Rates[rateIndex] / (mpeg1 ? 1 : version == 2 ? 2 : 4);
        var kbps = (mpeg1 ? Mpeg1Layer3Kbps : Mpeg2Layer3Kbps)[bitrateIndex];
        var pad = (b[2] >> 1) & 1;
        var samplesPerFrame = mpeg1 ? 1152 : 576;
        // At 128 kbps and 44100 Hz this is 144 * 128000 / 44100, cut to 417 bytes, or 418 with the
        // padding bit.
        var length = samplesPerFrame / 8 * kbps * 1000 / rate + pad;
        var channels = (b[3] >> 6) == 3 ? 1 : 2;
        header = new Header(length, rate, channels, samplesPerFrame, mpeg1);
        return length > 4;
    }

    private static bool TryInfoFrame(ReadOnlySpan<byte> frame, Header h, out int delay, out int padding)
    {
        delay = padding = 0;
        // The tag follows the side information, whose size depends on version and channel count.
        var sideInfo = h.Mpeg1 ? (h.Channels == 1 ? 17 : 32) : (h.Channels == 1 ? 9 : 17);
        var at = 4 + sideInfo;
        if (at + 8 > frame.Length) return false;
        var tag = frame.Slice(at, 4);
        if (!tag.SequenceEqual("Xing"u8) && !tag.SequenceEqual("Info"u8)) return false;
        // The flags are a big-endian 32-bit number; this is its low byte. Each bit says an
        // optional field is present, and it must be stepped over to reach the extension.
        var flags = frame[at + 7];
        var p = at + 8;
        if ((flags & 1) != 0) p += 4;
        if ((flags & 2) != 0) p += 4;
        if ((flags & 4) != 0) p += 100;
        if ((flags & 8) != 0) p += 4;
        // The encoder's extension: a 9-byte version, then delay and padding (12 bits each) at +21.
        if (p + 24 <= frame.Length && frame.Slice(p, 4).SequenceEqual("LAME"u8))
        {
            var d = frame.Slice(p + 21, 3);
            // Bytes 24 05 30 (hex) give a delay of 576 and a padding of 1328.
            delay = (d[0] << 4) | (d[1] >> 4);
            padding = ((d[1] & 0x0F) << 8) | d[2];
        }
        // True even without the extension: the frame holds no music and must still be left out of
        // the count.
        return true;
    }

    private static int SkipId3(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        // Loops because several tags may follow one another.
        while (data.Length >= pos + 10 && data[pos] == 'I' && data[pos + 1] == 'D' && data[pos + 2] == '3')
        {
            // Size bytes carry seven bits each and leave out the ten-byte header: 00 00 02 01 is
            // 257, so the tag takes 267 bytes. A size past the end makes Parse find no frames.
            var size = (data[pos + 6] << 21) | (data[pos + 7] << 14) | (data[pos + 8] << 7) | data[pos + 9];
            var footer = (data[pos + 5] & 0x10) != 0 ? 10 : 0;
            pos += 10 + size + footer;
        }
        return pos;
    }
}
