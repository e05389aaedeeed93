using System.Buffers.Binary;

namespace Zubrik.Engine;

/// <summary>
/// Bounds on pictures and audio that come from outside (a server, a downloaded file), checked from
/// the file's size and header before any decoder sees it, so a hostile file cannot ask a decoder
/// for gigabytes of pixels.
/// </summary>
public static class MediaLimits
{
    /// <summary>The widest and tallest picture accepted.</summary>
    public const int MaxPictureSide = 4096;

    /// <summary>The largest picture file accepted.</summary>
    public const long MaxPictureBytes = 32L << 20;

    /// <summary>The largest audio file accepted (a long song at a high bit rate is a third of it).</summary>
    public const long MaxAudioBytes = 64L << 20;

    /// <summary>Null when <paramref name="file"/> is a PNG or JPEG within the bounds; otherwise why not.</summary>
    public static string? CheckPicture(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            if (s.Length > MaxPictureBytes) return $"the picture is {s.Length} bytes, more than {MaxPictureBytes}";
            if (!PictureSize(s, out var width, out var height)) return "not a PNG or JPEG picture";
            if (width < 1 || height < 1 || width > MaxPictureSide || height > MaxPictureSide)
                return $"the picture is {width}×{height}, beyond {MaxPictureSide}×{MaxPictureSide}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the picture could not be read: " + e.Message;
        }
    }

    /// <summary>Null when <paramref name="file"/> is a WAV, OGG Vorbis or MP3 file within the bound; otherwise why not.</summary>
    public static string? CheckAudio(string file)
    {
        try
        {
            var length = new FileInfo(file).Length;
            if (length > MaxAudioBytes) return $"the audio is {length} bytes, more than {MaxAudioBytes}";
            return AudioFileInfo.Read(file) is { LengthSeconds: > 0 } ? null : "not a WAV, OGG Vorbis or MP3 file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return "the audio could not be read: " + e.Message;
        }
    }

    /// <summary>Width and height from a PNG's IHDR or a JPEG's frame header, reading only the header.</summary>
    public static bool PictureSize(Stream s, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        if (s.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 4) return false;
        if (head[0] == 0x89 && head[1] == 'P' && head[2] == 'N' && head[3] == 'G')
        {
            if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            var w = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
            var h = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
            width = (int)Math.Min(w, int.MaxValue);
            height = (int)Math.Min(h, int.MaxValue);
            return true;
        }
        if (head[0] != 0xFF || head[1] != 0xD8) return false;
        // Segments from the start of the file: marker, big-endian length, body; the frame header carries the size.
        s.Position = 2;
        Span<byte> seg = stackalloc byte[9];
        for (var guard = 0; guard < 4096; guard++)
        {
            if (s.ReadAtLeast(seg[..2], 2, throwOnEndOfStream: false) < 2 || seg[0] != 0xFF) return false;
            var marker = seg[1];
            if (marker == 0xFF) { s.Position -= 1; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // no length
            if (marker is 0xD9 or 0xDA) return false; // image data or the end before any frame header
            if (s.ReadAtLeast(seg[..2], 2, throwOnEndOfStream: false) < 2) return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(seg);
            if (length < 2) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (s.ReadAtLeast(seg[..5], 5, throwOnEndOfStream: false) < 5) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(seg[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(seg[3..]);
                return true;
            }
            s.Position += length - 2;
            if (s.Position >= s.Length) return false;
        }
        return false;
    }
}
