/*
 * Reads title and artist straight from the file's bytes and makes display names from arbitrary
 * text. Read picks a parser by format, and each parser walks its container's length-prefixed
 * blocks or frames, stopping at the first length that does not fit. Values come back raw apart
 * from blank ones, which Empty turns into null, so a caller passes them through Clean before
 * showing them. Parsers may throw on malformed data because Read catches it.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using NVorbis;

namespace Zubrik.Content.Import;

/// <summary>
/// The title and artist a file carries (ID3v2 in MP3s, Vorbis comments in OGG and FLAC), and the
/// display name made from them or from the file's name: control characters removed, spaces
/// collapsed, length capped. Tags are untrusted: any fault reads as no tag.
/// </summary>
public static class SongTags
{
    public const int MaxNameLength = 60;

    public static (string? Title, string? Artist) Read(byte[] data, string format)
    {
        try
        {
            return format switch
            {
                "mp3" => Id3(data),
                "ogg" => Ogg(data),
                "flac" => Flac(data),
                _ => (null, null),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault discards both values, even if the title had already been read.
            return (null, null);
        }
    }

    /// <summary>Printable text only, single spaces, at most <paramref name="maxLength"/> characters (whole letters); null when nothing is left.</summary>
    public static string? Clean(string? text, int maxLength = MaxNameLength)
    {
        if (text is null) return null;
        var sb = new StringBuilder();
        var space = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            // An unprintable character separates words just as a space does: "A", tab, "B" becomes
            // "A B". The space is only noted here and written before the next kept character, so
            // none leads or trails.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) { space = sb.Length > 0; continue; }
            if (Rune.IsWhiteSpace(rune)) { space = sb.Length > 0; continue; }
            if (space) sb.Append(' ');
            space = false;
            sb.Append(rune.ToString());
        }
        var clean = sb.ToString();
        var info = new StringInfo(clean);
        // Counts text elements, so a letter with its combining accent is one and is not split. The
        // cut can land just after a space, hence the trim.
        if (info.LengthInTextElements > maxLength) clean = info.SubstringByTextElements(0, maxLength).TrimEnd();
        return clean.Length == 0 ? null : clean;
    }

    private static (string?, string?) Ogg(byte[] data)
    {
        using var vorbis = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        return (Empty(vorbis.Tags.Title), Empty(vorbis.Tags.Artist));
    }

    private static (string?, string?) Flac(byte[] data)
    {
        // Skips the four-byte stream marker; metadata blocks follow it.
        var p = 4;
        while (p + 4 <= data.Length)
        {
            var last = (data[p] & 0x80) != 0;
            var type = data[p] & 0x7F;
            // Block header: a last-block bit, a 7-bit type and a 24-bit big-endian length. Bytes
            // 84 00 01 00 mean the last block, type 4 (Vorbis comment), 256 bytes long.
            var length = (data[p + 1] << 16) | (data[p + 2] << 8) | data[p + 3];
            p += 4;
            if (p + length > data.Length) break;
            if (type == 4) return Comments(data.AsSpan(p, length));
            p += length;
            if (last) break;
        }
        return (null, null);
    }

    /// <summary>A Vorbis comment block: little-endian lengths, "NAME=value" entries.</summary>
    private static (string?, string?) Comments(ReadOnlySpan<byte> block)
    {
        string? title = null, artist = null;
        // A vendor length running past the block makes the next slice throw, which Read reports as
        // no tags.
        var vendor = (int)BinaryPrimitives.ReadUInt32LittleEndian(block);
        var p = 4 + vendor;
        var count = BinaryPrimitives.ReadUInt32LittleEndian(block[p..]);
        p += 4;
        // The declared count is only an upper limit; the loop also ends when the block has no room
        // for another length.
        for (var i = 0; i < count && p + 4 <= block.Length; i++)
        {
            var n = (int)BinaryPrimitives.ReadUInt32LittleEndian(block[p..]);
            p += 4;
            // Lengths above int.MaxValue turn negative in the cast. Stopping here keeps the tags
            // found so far.
            if (n < 0 || p + n > block.Length) break;
            var entry = Encoding.UTF8.GetString(block.Slice(p, n));
            p += n;
            var eq = entry.IndexOf('=');
            if (eq <= 0) continue;
            var key = entry[..eq].ToUpperInvariant();
            // The first non-blank value wins: Empty gives null for a blank one, so a later entry
            // can still fill it.
            if (key == "TITLE") title ??= Empty(entry[(eq + 1)..]);
            else if (key == "ARTIST") artist ??= Empty(entry[(eq + 1)..]);
        }
        return (title, artist);
    }

    /// <summary>ID3v2.3 and 2.4 text frames TIT2 and TPE1.</summary>
    private static (string?, string?) Id3(byte[] data)
    {
        if (data.Length < 10 || !data.AsSpan(0, 3).SequenceEqual("ID3"u8)) return (null, null);
        var version = data[3];
        if (version is not (3 or 4)) return (null, null);
        var size = Syncsafe(data.AsSpan(6));
        // The tag size excludes the 10-byte header, hence the addition.
        var end = Math.Min(data.Length, 10 + size);
        string? title = null, artist = null;
        var p = 10;
        // Skips the extended header. Its size counts itself in 2.4 but leaves out its own four
        // size bytes in 2.3, hence the 4.
        if ((data[5] & 0x40) != 0) p += version == 4 ? Syncsafe(data.AsSpan(p)) : 4 + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
        // A zero byte where a frame id should start marks padding, so the frames are over.
        while (p + 10 <= end && data[p] != 0)
        {
            var id = Encoding.ASCII.GetString(data, p, 4);
            // The versions encode frame sizes differently: bytes 00 00 02 01 are 257 in 2.4 but
            // 513 in 2.3.
            var length = version == 4 ? Syncsafe(data.AsSpan(p + 4)) : (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p + 4));
            p += 10;
            if (length <= 0 || p + length > end) break;
            if (id == "TIT2") title ??= Id3Text(data.AsSpan(p, length));
            else if (id == "TPE1") artist ??= Id3Text(data.AsSpan(p, length));
            p += length;
        }
        return (title, artist);
    }

    /// <summary>
    /// Seven bits per byte, top bits ignored, so the result is never negative and stays below 2^28.
    /// </summary>
    private static int Syncsafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);

    /// <summary>
    /// Needs at least one byte, the encoding marker; Id3 ensures this by stopping at lengths of
    /// zero or less. UTF-16 without a byte order mark is read as little-endian.
    /// </summary>
    private static string? Id3Text(ReadOnlySpan<byte> frame)
    {
        var body = frame[1..];
        var text = frame[0] switch
        {
            0 => Encoding.Latin1.GetString(body),
            1 when body.Length >= 2 && body[0] == 0xFE && body[1] == 0xFF => Encoding.BigEndianUnicode.GetString(body[2..]),
            1 when body.Length >= 2 && body[0] == 0xFF && body[1] == 0xFE => Encoding.Unicode.GetString(body[2..]),
            1 => Encoding.Unicode.GetString(body),
            2 => Encoding.BigEndianUnicode.GetString(body),
            _ => Encoding.UTF8.GetString(body),
        };
        // A frame may be NUL-terminated or hold several NUL-separated values; only the first is
        // kept.
        return Empty(text.Split('\0')[0]);
    }

    private static string? Empty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
