using System.Buffers.Binary;
using System.Text;

namespace Zubrik.Engine;

/// <summary>Reads the length of WAV, OGG Vorbis and MP3 files from their headers, without decoding.</summary>
public static class AudioFileInfo
{
    /// <summary>Length (MP3s on the shared gapless timeline, counting only the frames present), sample rate and channels; null when the file is not understood.</summary>
    public static (double LengthSeconds, int SampleRate, int Channels)? Read(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            ".mp3" => Mp3Info.Read(path) is { } m ? (m.PlayableSeconds, m.SampleRate, m.Channels) : null,
            ".wav" => ReadWav(File.ReadAllBytes(path)),
            ".ogg" => ReadOgg(File.ReadAllBytes(path)),
            _ => null,
        };
    }

    public static (double, int, int)? ReadWav(byte[] d)
    {
        if (d.Length < 12 || Encoding.ASCII.GetString(d, 0, 4) != "RIFF" || Encoding.ASCII.GetString(d, 8, 4) != "WAVE") return null;
        int channels = 0, rate = 0, blockAlign = 0;
        var p = 12;
        while (p + 8 <= d.Length)
        {
            var id = Encoding.ASCII.GetString(d, p, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(p + 4)), (uint)(d.Length - p - 8));
            if (id == "fmt " && size >= 16)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p + 10));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(p + 12));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p + 20));
            }
            else if (id == "data" && rate > 0 && blockAlign > 0)
            {
                return (size / blockAlign / (double)rate, rate, channels);
            }
            p += 8 + size + (size & 1);
        }
        return null;
    }

    public static (double, int, int)? ReadOgg(byte[] d)
    {
        // The identification header sits in the first page; the last page's granule is the sample count.
        if (d.Length < 58 || Encoding.ASCII.GetString(d, 0, 4) != "OggS") return null;
        var segments = d[26];
        var packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || Encoding.ASCII.GetString(d, packet + 1, 6) != "vorbis") return null;
        var channels = d[packet + 11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(packet + 12));
        for (var p = d.Length - 27; p >= 0; p--)
        {
            if (d[p] != 'O' || d[p + 1] != 'g' || d[p + 2] != 'g' || d[p + 3] != 'S') continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(p + 6));
            if (granule < 0) continue;
            return rate > 0 ? (granule / (double)rate, rate, channels) : null;
        }
        return null;
    }
}
