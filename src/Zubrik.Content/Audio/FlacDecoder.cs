/*
 * Turns FLAC bytes into interleaved float samples pushed to a sink. ReadInfo comes first: it walks
 * the metadata and gives the stream layout and the offset of the first frame, both of which Decode
 * needs. For each frame, Decode reads the header, then one subframe per channel into reused
 * integer buffers, checks the checksum, undoes the stereo coding and scales the result. The frame
 * helpers share one FlacBits cursor, and each leaves it where the next field begins, so their
 * order is fixed by the format.
 */
namespace Zubrik.Content.Audio;

/// <summary>
/// A FLAC decoder for what encoders write: constant, verbatim, fixed and LPC subframes, Rice
/// residuals, wasted bits, the three stereo decorrelations, any sample size up to 32 bits. Every
/// frame's CRC-16 is checked, so a damaged file fails instead of playing noise.
/// </summary>
internal static class FlacDecoder
{
    public static bool LooksLikeFlac(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8);

    public readonly record struct StreamInfo(int SampleRate, int Channels, int BitsPerSample, long TotalSamples, int MaxBlockSize);

    /// <summary>
    /// Steps from block to block by the stored lengths until one is flagged as last; blocks other
    /// than stream info (type 0) are skipped unread. The offset after the last block is where
    /// Decode must start.
    /// </summary>
    public static StreamInfo ReadInfo(byte[] data, out int firstFrame)
    {
        if (!LooksLikeFlac(data)) throw new InvalidDataException("not a FLAC stream");
        var p = 4;
        StreamInfo? info = null;
        while (true)
        {
            // Both length checks come before the bytes are touched, so a cut-off file gives
            // InvalidDataException and not an index error.
            if (p + 4 > data.Length) throw new InvalidDataException("truncated FLAC metadata");
            var last = (data[p] & 0x80) != 0;
            var type = data[p] & 0x7F;
            var length = (data[p + 1] << 16) | (data[p + 2] << 8) | data[p + 3];
            p += 4;
            if (p + length > data.Length) throw new InvalidDataException("truncated FLAC metadata");
            if (type == 0)
            {
                if (length < 34) throw new InvalidDataException("damaged FLAC stream info");
                var b = new FlacBits(data, p);
                // The smallest block size, and below it the two frame sizes, are read only to move
                // the cursor on.
                b.Read(16);
                var maxBlock = (int)b.Read(16);
                b.Read(24);
                b.Read(24);
                var rate = (int)b.Read(20);
                // Channels and bits are stored minus one: 1 means stereo, 15 means 16 bits.
                var channels = (int)b.Read(3) + 1;
                var bits = (int)b.Read(5) + 1;
                // Samples per channel; zero means the length is unknown, and Decode then skips its
                // truncation check.
                var total = (long)b.ReadLong(36);
                if (rate < 1000 || bits < 4) throw new InvalidDataException($"unsupported FLAC layout: {rate} Hz, {bits} bits");
                info = new StreamInfo(rate, channels, bits, total, maxBlock);
            }
            p += length;
            if (last) break;
        }
        firstFrame = p;
        return info ?? throw new InvalidDataException("FLAC stream without stream info");
    }

    /// <summary>Decodes every frame into <paramref name="sink"/>; throws <see cref="InvalidDataException"/> on damage.</summary>
    public static void Decode(byte[] data, StreamInfo info, int firstFrame, IFrameSink sink)
    {
        // Frames reach the sink as they are decoded, so when a later one throws, the sink already
        // holds the earlier ones.
        var bits = new FlacBits(data, firstFrame);
        var channelsBuffer = new int[8][];
        // 65536 is the largest block ReadHeader can return (a 16-bit field plus one), and it
        // rejects a changed channel count, so a frame fits here.
        var frame = new float[Math.Max(1, info.Channels) * 65536];
        long decoded = 0;
        while (bits.BytePosition + 2 <= data.Length)
        {
            var start = bits.BytePosition;
            // Trailing tags (ID3v1 and the like) follow the last frame.
            if (data[start] != 0xFF || (data[start + 1] & 0xFE) != 0xF8) break;
            var (blockSize, channels, assignment, sampleBits) = ReadHeader(bits, data, start, info);
            for (var c = 0; c < channels; c++)
            {
                if (channelsBuffer[c] is null || channelsBuffer[c].Length < blockSize) channelsBuffer[c] = new int[Math.Max(blockSize, 4096)];
                // A side channel holds the difference of two channels and needs one more bit: two
                // 16-bit samples can differ by up to 65535, which takes 17 bits signed. It is the
                // second channel in assignments 8 and 10, the first in 9.
                var extra = (assignment, c) switch
                {
                    (8, 1) or (9, 0) or (10, 1) => 1,
                    _ => 0,
                };
                ReadSubframe(bits, channelsBuffer[c].AsSpan(0, blockSize), sampleBits + extra);
            }
            // Padding fills the last byte before the checksum. The CRC-16 covers everything from
            // the sync code through that padding, so the end is taken after aligning.
            bits.AlignToByte();
            var end = bits.BytePosition;
            if (end + 2 > data.Length) throw new InvalidDataException("truncated FLAC frame");
            var crc = (data[end] << 8) | data[end + 1];
            if (Crc16(data.AsSpan(start, end - start)) != crc) throw new InvalidDataException("damaged FLAC frame (checksum)");
            bits.SeekByte(end + 2);
            // Must follow the checksum, so that a damaged frame is rejected before it gets to the
            // sink, and precede the scaling, because it needs exact integers.
            Decorrelate(channelsBuffer, assignment, blockSize);
            // Maps full scale to -1..1: at 16 bits, -32768 becomes -1. The long shift keeps the
            // divisor positive at 32 bits, where an int would turn negative.
            var scale = 1f / (1L << (sampleBits - 1));
            for (var i = 0; i < blockSize; i++)
                for (var c = 0; c < channels; c++) frame[i * channels + c] = channelsBuffer[c][i] * scale;
            sink.AddInterleaved(frame.AsSpan(0, blockSize * channels));
            // Counted per channel, the same unit as TotalSamples.
            decoded += blockSize;
        }
        if (decoded == 0) throw new InvalidDataException("damaged FLAC data: no frame could be decoded");
        if (info.TotalSamples > 0 && decoded < info.TotalSamples)
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"truncated: the header promises {info.TotalSamples} samples, the stream holds {decoded}"));
    }

    /// <summary>
    /// Reads the header in stream order: the codes, the coded number, then any extra bytes for
    /// block size and sample rate, and last the CRC-8. The extra bytes must be consumed even where
    /// their value is ignored, or the checksum would be read from the wrong place.
    /// </summary>
    private static (int BlockSize, int Channels, int Assignment, int SampleBits) ReadHeader(FlacBits bits, byte[] data, int start, StreamInfo info)
    {
        bits.Read(16);
        var blockCode = (int)bits.Read(4);
        var rateCode = (int)bits.Read(4);
        var assignment = (int)bits.Read(4);
        var sizeCode = (int)bits.Read(3);
        bits.Read(1);
        // The frame or sample number, UTF-8 coded: only its length matters here.
        var lead = bits.Read(8);
        // The leading one bits of the first byte tell how many bytes follow: 0xC3 starts with two,
        // so one more. 0xFF has no zero bit to stop the count, so it is capped at 6.
        var more = lead < 0x80 ? 0 : lead >= 0xFE ? 6 : System.Numerics.BitOperations.LeadingZeroCount(~lead << 24) - 1;
        for (var i = 0; i < more; i++) bits.Read(8);
        // Codes 2 to 5 give 576 to 4608 and 8 to 15 give 256 to 32768; 6 and 7 have the size minus
        // one stored after the frame number.
        var blockSize = blockCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (blockCode - 2),
            6 => (int)bits.Read(8) + 1,
            7 => (int)bits.Read(16) + 1,
            >= 8 => 256 << (blockCode - 8),
            _ => throw new InvalidDataException("damaged FLAC frame header"),
        };
        // Only skipped: the rate in the stream info is the one used.
        if (rateCode == 12) bits.Read(8);
        else if (rateCode is 13 or 14) bits.Read(16);
        else if (rateCode == 15) throw new InvalidDataException("damaged FLAC frame header");
        // Taken before the checksum byte is read, since the CRC-8 does not cover itself.
        var headerEnd = bits.BytePosition;
        if (Crc8(data.AsSpan(start, headerEnd - start)) != bits.Read(8)) throw new InvalidDataException("damaged FLAC frame header (checksum)");
        var channels = assignment switch
        {
            < 8 => assignment + 1,
            <= 10 => 2,
            _ => throw new InvalidDataException("damaged FLAC frame header"),
        };
        if (channels != info.Channels) throw new InvalidDataException("a FLAC frame changes the channel count");
        // Code 0 falls back to the stream info; Decode scales by the size returned here.
        var sampleBits = sizeCode switch
        {
            0 => info.BitsPerSample,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => throw new InvalidDataException("damaged FLAC frame header"),
        };
        if (sampleBits > 32) throw new InvalidDataException("unsupported FLAC sample size");
        return (blockSize, channels, assignment, sampleBits);
    }

    /// <summary>
    /// Fills the whole of output with one channel's samples. Predicted types work in place: warm-up
    /// samples first, then residuals behind them, then a forward pass that adds the prediction, so
    /// the entries it looks back on are already finished samples.
    /// </summary>
    private static void ReadSubframe(FlacBits bits, Span<int> output, int sampleBits)
    {
        if (bits.Read(1) != 0) throw new InvalidDataException("damaged FLAC subframe");
        var type = (int)bits.Read(6);
        var wasted = 0;
        // Low bits that are zero in the whole subframe are left out of the stream: 16-bit samples
        // with 4 wasted bits are coded in 12 and shifted back at the end.
        if (bits.Read(1) == 1) wasted = bits.ReadUnary() + 1;
        var width = sampleBits - wasted;
        if (width < 1 || width > 33) throw new InvalidDataException("damaged FLAC subframe");
        // Comes from the side channel of 32-bit samples; ReadSigned and the int buffers stop at 32
        // bits.
        if (width == 33) throw new InvalidDataException("unsupported FLAC side channel of 33 bits");
        if (type == 0)
        {
            output.Fill(bits.ReadSigned(width));
        }
        else if (type == 1)
        {
            for (var i = 0; i < output.Length; i++) output[i] = bits.ReadSigned(width);
        }
        else if (type is >= 8 and <= 12)
        {
            var order = type - 8;
            Warmup(bits, output, order, width);
            Residual(bits, output, order);
            Fixed(output, order);
        }
        else if (type >= 32)
        {
            // Types 32 to 63 give orders 1 to 32.
            var order = (type & 31) + 1;
            Warmup(bits, output, order, width);
            var precision = (int)bits.Read(4) + 1;
            if (precision == 16) throw new InvalidDataException("damaged FLAC subframe");
            var shift = bits.ReadSigned(5);
            // C# masks a negative shift count instead of shifting the other way, so it must not
            // reach the loop below.
            if (shift < 0) throw new InvalidDataException("damaged FLAC subframe");
            Span<int> coefficients = stackalloc int[order];
            for (var j = 0; j < order; j++) coefficients[j] = bits.ReadSigned(precision);
            Residual(bits, output, order);
            for (var i = order; i < output.Length; i++)
            {
                // A long, because up to 32 products of a 15-bit coefficient and a sample overflow
                // an int. The first coefficient belongs to the newest sample.
                long sum = 0;
                for (var j = 0; j < order; j++) sum += (long)coefficients[j] * output[i - j - 1];
                output[i] += (int)(sum >> shift);
            }
        }
        else throw new InvalidDataException("damaged FLAC subframe (reserved type)");
        if (wasted > 0)
            for (var i = 0; i < output.Length; i++) output[i] <<= wasted;
    }

    private static void Warmup(FlacBits bits, Span<int> output, int order, int width)
    {
        // A block can be shorter than the predictor's order, for example 1 sample with order 4.
        if (order > output.Length) throw new InvalidDataException("damaged FLAC subframe");
        for (var i = 0; i < order; i++) output[i] = bits.ReadSigned(width);
    }

    /// <summary>
    /// Fills output from index order on, partition by partition, each with its own Rice parameter.
    /// With 4096 samples and partition order 3 there are 8 partitions of 512; at predictor order 4
    /// the first codes only 508, as the warm-up samples count towards it.
    /// </summary>
    private static void Residual(FlacBits bits, Span<int> output, int order)
    {
        var method = (int)bits.Read(2);
        if (method > 1) throw new InvalidDataException("damaged FLAC residual");
        var paramBits = method == 0 ? 4 : 5;
        var escape = (1 << paramBits) - 1;
        var partitionOrder = (int)bits.Read(4);
        var partitions = 1 << partitionOrder;
        var perPartition = output.Length >> partitionOrder;
        // Shifting back shows whether the block divides evenly; the second test keeps the first
        // partition's count from going negative.
        if (perPartition << partitionOrder != output.Length || perPartition < order) throw new InvalidDataException("damaged FLAC residual");
        var at = order;
        for (var p = 0; p < partitions; p++)
        {
            var count = p == 0 ? perPartition - order : perPartition;
            var parameter = (int)bits.Read(paramBits);
            // An all-ones parameter (15 or 31) marks plain signed numbers of a given width; width
            // 0 reads nothing and yields zeros.
            if (parameter == escape)
            {
                var raw = (int)bits.Read(5);
                for (var i = 0; i < count; i++) output[at++] = bits.ReadSigned(raw);
            }
            else
            {
                for (var i = 0; i < count; i++) output[at++] = bits.ReadRice(parameter);
            }
        }
    }

    /// <summary>
    /// Adds a polynomial prediction to the residuals. Order 2 continues a straight line: after 10
    /// and 13 it predicts 16, and a residual of -1 makes 15.
    /// </summary>
    private static void Fixed(Span<int> s, int order)
    {
        for (var i = order; i < s.Length; i++)
        {
            s[i] += order switch
            {
                0 => 0,
                1 => s[i - 1],
                2 => 2 * s[i - 1] - s[i - 2],
                3 => 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3],
                _ => 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4],
            };
        }
    }

    /// <summary>
    /// Restores left and right in place: 8 is left and side, 9 is side and right, 10 is mid and
    /// side, where side is left minus right. Lower assignments are independent channels and stay as
    /// they are.
    /// </summary>
    private static void Decorrelate(int[][] ch, int assignment, int n)
    {
        switch (assignment)
        {
            case 8:
                for (var i = 0; i < n; i++) ch[1][i] = ch[0][i] - ch[1][i];
                break;
            case 9:
                for (var i = 0; i < n; i++) ch[0][i] += ch[1][i];
                break;
            case 10:
                for (var i = 0; i < n; i++)
                {
                    var side = ch[1][i];
                    // Mid lost its lowest bit when halved, but sum and difference have the same
                    // parity, so side supplies it. Left 7 and right 4 are stored as mid 5, side 3;
                    // mid becomes 11, and (11 + 3) / 2 = 7, (11 - 3) / 2 = 4.
                    var mid = (ch[0][i] << 1) | (side & 1);
                    ch[0][i] = (mid + side) >> 1;
                    ch[1][i] = (mid - side) >> 1;
                }
                break;
        }
    }

    /// <summary>
    /// Polynomial 0x07, starting from zero, highest bit first.
    /// </summary>
    private static int Crc8(ReadOnlySpan<byte> data)
    {
        var crc = 0;
        foreach (var b in data)
        {
            crc ^= b;
            for (var i = 0; i < 8; i++) crc = (crc & 0x80) != 0 ? ((crc << 1) ^ 0x07) & 0xFF : (crc << 1) & 0xFF;
        }
        return crc;
    }

    private static readonly ushort[] Crc16Table = BuildCrc16();

    /// <summary>
    /// Entry n is the CRC of the single byte n, so entry 1 is the polynomial 0x8005 itself; the
    /// cast drops the bits shifted above 16.
    /// </summary>
    private static ushort[] BuildCrc16()
    {
        var table = new ushort[256];
        for (var n = 0; n < 256; n++)
        {
            var crc = n << 8;
            for (var i = 0; i < 8; i++) crc = (crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1;
            table[n] = (ushort)crc;
        }
        return table;
    }

    /// <summary>
    /// The top byte of the running value, mixed with the next data byte, picks the entry that
    /// stands for eight single-bit steps.
    /// </summary>
    private static int Crc16(ReadOnlySpan<byte> data)
    {
        var crc = 0;
        foreach (var b in data) crc = ((crc << 8) ^ Crc16Table[((crc >> 8) ^ b) & 0xFF]) & 0xFFFF;
        return crc;
    }
}
