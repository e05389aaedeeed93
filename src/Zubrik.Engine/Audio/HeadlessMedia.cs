using System.Buffers.Binary;

namespace Zubrik.Engine;

/// <summary>
/// Decoders for a run without a window or sound device: audio clips get their length from the
/// file headers, pictures their size, fonts their name; nothing is decoded for output.
/// </summary>
public static class HeadlessMedia
{
    public static readonly string[] AudioExtensions = [".mp3", ".ogg", ".wav"];
    public static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    public static readonly string[] FontExtensions = [".ttf", ".otf"];

    /// <summary>Registers the decoders; pictures are counted by <paramref name="textures"/> when given.</summary>
    public static void Register(ResourceStore store, TextureLedger? textures = null)
    {
        store.RegisterDecoder(AudioExtensions, static (file, name) =>
            AudioFileInfo.Read(file) is { } info
                ? new AudioClip(name, info.LengthSeconds, info.SampleRate, info.Channels, native: file)
                : throw new InvalidDataException("not a WAV, OGG Vorbis or MP3 file"));
        store.RegisterDecoder(PictureExtensions, (file, name) =>
        {
            var (w, h) = PictureSize(file);
            return textures?.Track(name, w, h) ?? new Texture(name, w, h);
        });
        store.RegisterDecoder(FontExtensions, static (file, name) => new Font(name));
    }

    /// <summary>Width and height from a PNG or JPEG header.</summary>
    public static (int Width, int Height) PictureSize(string file)
    {
        var d = File.ReadAllBytes(file);
        if (d.Length >= 24 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G')
            return ((int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(20)));
        if (d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8)
        {
            var p = 2;
            while (p + 9 < d.Length && d[p] == 0xFF)
            {
                var marker = d[p + 1];
                var len = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(p + 2));
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(p + 7)), BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(p + 5)));
                p += 2 + len;
            }
        }
        throw new InvalidDataException("not a PNG or JPEG picture");
    }
}
