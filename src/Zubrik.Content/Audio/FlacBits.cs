/*
 * Hands FlacDecoder its bit fields, most significant bit first, from one cursor that the read
 * methods advance and SeekByte or AlignToByte move. Read and ReadUnary do the bounds checks; the
 * signed, long and Rice readers are built on them.
 */
namespace Zubrik.Content.Audio;

/// <summary>A big-endian bit reader over a byte array; reading past the end is a damaged file.</summary>
internal sealed class FlacBits(byte[] data, int start)
{
    /// <summary>
    /// Counted in bits as a long, since an int would overflow at 256 MB of data.
    /// </summary>
    private long bit = (long)start * 8;

    public int BytePosition => (int)(bit >> 3);

    public bool AtEnd => bit >= (long)data.Length * 8;

    public void AlignToByte() => bit = (bit + 7) & ~7L;

    public void SeekByte(int position) => bit = (long)position * 8;

    /// <summary>
    /// Takes 0 to 32 bits, at most one byte's worth per pass: 4 bits from bit 6 are 2 from this
    /// byte and 2 from the next.
    /// </summary>
    public uint Read(int count)
    {
        if (count == 0) return 0;
        if (bit + count > (long)data.Length * 8) throw new InvalidDataException("truncated FLAC frame");
        uint value = 0;
        while (count > 0)
        {
            var at = (int)(bit >> 3);
            var used = (int)(bit & 7);
            var take = Math.Min(8 - used, count);
            var part = (data[at] >> (8 - used - take)) & ((1 << take) - 1);
            value = (value << take) | (uint)part;
            bit += take;
            count -= take;
        }
        return value;
    }

    public ulong ReadLong(int count) => count <= 32 ? Read(count) : ((ulong)Read(count - 32) << 32) | Read(32);

    /// <summary>
    /// Moves the field's sign bit to bit 31, then shifts back arithmetically: 4 bits 1110 give -2.
    /// </summary>
    public int ReadSigned(int count)
    {
        if (count == 0) return 0;
        var v = Read(count);
        var shift = 32 - count;
        return (int)(v << shift) >> shift;
    }

    /// <summary>The count of zero bits before the next one bit (which is consumed).</summary>
    public int ReadUnary()
    {
        var zeros = 0;
        var end = (long)data.Length * 8;
        while (true)
        {
            if (bit >= end) throw new InvalidDataException("truncated FLAC frame");
            var used = (int)(bit & 7);
            var rest = (byte)(data[bit >> 3] << used);
            if (rest == 0)
            {
                zeros += 8 - used;
                bit += 8 - used;
                continue;
            }
            // The count is for 32 bits, hence minus 24 for a byte.
            var lead = System.Numerics.BitOperations.LeadingZeroCount((uint)rest) - 24;
            zeros += lead;
            bit += lead + 1;
            return zeros;
        }
    }

    /// <summary>
    /// Undoes the zigzag that keeps small values short: 0, 1, 2, 3 become 0, -1, 1, -2.
    /// </summary>
    public int ReadRice(int parameter)
    {
        var q = ReadUnary();
        var u = ((uint)q << parameter) | Read(parameter);
        return (int)(u >> 1) ^ -(int)(u & 1);
    }
}
