/*
 * Builds the list of fuzz targets, each pairing a generator of input bytes with one reader and the
 * exceptions that count as a refusal. All makes the seeds, Mutated wraps them in a generator, and
 * Mutate damages one seed. ReadLevel, ReadSongs and ReadMp3 also check what their reader accepted
 * and throw InvalidOperationException, which no target lists as a refusal, so a bad value taken
 * quietly is reported as a fault too.
 */
using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Fuzz;

/// <summary>One reader under fuzz: inputs drawn from mutated seeds (and some plain noise), and the only exception types it may refuse them with.</summary>
public sealed record FuzzTarget(string Name, Gen<byte[]> Inputs, Action<byte[]> Run, Type[] Refusals);

/// <summary>The readers of untrusted files: the data-file codec, the level and song-list readers, the MP3 header, pictures and fonts.</summary>
public static class FuzzTargets
{
    // A key of the fuzz run only: it protects nothing.
    private const string Key = "fuzz-key-fuzz-key-fuzz-key-00001";
    private const string Vector = "fuzz-vector-0001";

    /// <summary>
    /// Mutate splices these in whole, since single-byte edits would seldom build them: JSON
    /// punctuation and escapes, file-format markers, and numbers at or past a type's range. For
    /// example, 2147483648 is one above int.MaxValue, and 1e39 is more than a float can hold.
    /// </summary>
    private static readonly byte[][] Tokens =
    [
        "\\ud800"u8.ToArray(), "\\udc00"u8.ToArray(), "\\u0000"u8.ToArray(), "NaN"u8.ToArray(), "Infinity"u8.ToArray(), "-Infinity"u8.ToArray(),
        "1e39"u8.ToArray(), "1e-30"u8.ToArray(), "1e30"u8.ToArray(), "2147483648"u8.ToArray(), "-2147483649"u8.ToArray(), "99999999999999999999"u8.ToArray(),
        "["u8.ToArray(), "]"u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray(), "\""u8.ToArray(), ","u8.ToArray(), ":"u8.ToArray(), "null"u8.ToArray(),
        "true"u8.ToArray(), "[[[[[[[[[[[[[[[["u8.ToArray(), "0"u8.ToArray(), "-0"u8.ToArray(), "7"u8.ToArray(), "\\"u8.ToArray(), " "u8.ToArray(),
        [0xFF, 0xFB, 0x90, 0x00], [0xFF, 0xD8, 0xFF, 0xC0], [0x89, (byte)'P', (byte)'N', (byte)'G'], "Xing"u8.ToArray(), "Info"u8.ToArray(), "ID3"u8.ToArray(),
        [0x00, 0x01, 0x00, 0x00], "glyf"u8.ToArray(), "loca"u8.ToArray(), [0xFF, 0xFF], [0x7F, 0xFF, 0xFF, 0xFF], [0x80, 0x00], [0xFF, 0xFF, 0xFF, 0xFF],
    ];

    /// <summary>Every target, its seeds found from <paramref name="repoRoot"/> (the packaged font) or made here.</summary>
    public static IReadOnlyList<FuzzTarget> All(string repoRoot)
    {
        // The seeds differ in shape so that mutations start from several paths: rows of quoted
        // strings, rows as the values of an object, and short rows mixing numbers with strings,
        // two of them starting with the same 1000.
        var levels = new[]
        {
            "[[\"1000\",\"1\",\"1\"],[\"1500\",\"\",\"2\",\"0\",\"0.25\",\"0\",\"0\"],[\"2000\",\"4\",\"3\",\"120\",\"-0.5\",\"2\",\"1.5\"]]",
            "{\"a\":[1000,\"2\",1,0,\"\",0,0],\"b\":[2400,\"0\",6],\"c\":[3000,\"3\",2,0,\"0.1\",0,0.75]}",
            "[[1000,\"1\",1],[1000,\"2\",2],[1100,\"\",1],[5000,\"4\",4]]",
        };
        var songs = new[]
        {
            "[[\"1001\",\"Night Drive\",\"A\",\"normal\",\"star\",\"0\",\"u\",\"3\",\"i\",\"calm\",\"120\",\"0\",\"60000\",\"1;2\",\"1\",\"0\",\"1\"]]",
            "[[2002,\"Caf\\u00e9\",\"B\",\"hard\",\"coin\",40,\"x.mp3\",3,\"1.png\",\"wild\",92.5,1000,90000,\"\",\"0\",\"1\"]]",
        };
        var plainLevels = levels.Select(Encoding.UTF8.GetBytes).ToArray();
        var plainSongs = songs.Select(Encoding.UTF8.GetBytes).ToArray();
        // Encrypted with the same key and vector the codec target decrypts with, so an unmutated
        // seed is valid input and a mutated one is nearly so.
        var cipher = levels.Concat(songs).Select(t => Encoding.ASCII.GetBytes(AESUtils.AESEncrypt(t, Key, Vector))).ToArray();
        var fontFile = Path.Combine(repoRoot, "assets", "Fonts", "Quicksand-Bold.ttf");
        // A missing font file does not stop the run: 64 zero bytes become the only seed, and the
        // font check then starts from something that is no font.
        var fonts = File.Exists(fontFile) ? [File.ReadAllBytes(fontFile)] : new[] { new byte[64] };

        // An empty refusal list makes any exception a fault, so those readers must answer bad
        // input without throwing. Latin1 maps each byte to one character, which carries every
        // mutated byte into the codec. The encrypted level is mutated before encryption, so the
        // damage reaches the level reader instead of stopping at decryption.
        return
        [
            new("data-file codec", Mutated(cipher), input => AESUtils.AESDecrypt(Encoding.Latin1.GetString(input), Key, Vector), [typeof(DataFileException)]),
            new("level reader", Mutated(plainLevels), ReadLevel, [typeof(DataFileException)]),
            new("song-list reader", Mutated(plainSongs), ReadSongs, [typeof(DataFileException)]),
            new("encrypted level", Mutated(plainLevels), input => ReadLevel(Encoding.UTF8.GetBytes(
                AESUtils.AESDecrypt(AESUtils.AESEncrypt(Encoding.UTF8.GetString(input), Key, Vector), Key, Vector))), [typeof(DataFileException)]),
            new("mp3 header", Mutated([Mp3Seed(false), Mp3Seed(true)]), ReadMp3, []),
            new("picture header", Mutated([PngSeed(), JpegSeed()]), input => MediaLimits.PictureSize(new MemoryStream(input, writable: false), out _, out _), []),
            new("font check", Mutated(fonts, maxNoise: 4096), input => FontFileCheck.Check(input), []),
        ];
    }

    private static void ReadLevel(byte[] input)
    {
        var notes = new List<NoteData>();
        var loader = new LevelLoader(notes, 120f);
        DataRecords.ForEach(Encoding.UTF8.GetString(input), loader.InitData);
        // A refused input has already left as an exception, so this looks only at notes the loader
        // took. A note may have no shift, but one it reports must not be NaN or infinite.
        foreach (var n in notes)
            if (n.TryGetShift(out var shift) && !float.IsFinite(shift)) throw new InvalidOperationException("a shift that is no finite number was taken");
    }

    private static void ReadSongs(byte[] input) =>
        DataRecords.ForEach(Encoding.UTF8.GetString(input), e =>
        {
            var song = SongData.FromFileFields(e);
            if (song.SongBPM is < SongData.MinBpm or > SongData.MaxBpm) throw new InvalidOperationException($"tempo {song.SongBPM} was taken");
            // The key is discarded; the call is here so that an exception over an odd song name
            // reaches the runner.
            _ = GameFiles.FileNameKey(song.SongName);
        });

    private static void ReadMp3(byte[] input)
    {
        // A null result passes. A parsed one must have a playable length that is finite, not
        // negative and no longer than the whole; the negated test also catches NaN.
        if (Mp3Info.Parse(input) is { } info && !(double.IsFinite(info.PlayableSeconds) && info.PlayableSeconds >= 0 && info.PlayableSeconds <= info.LengthSeconds))
            throw new InvalidOperationException($"playable length {info.PlayableSeconds} s");
    }

    /// <summary>A seed with 1 to 8 mutations, the seed itself, or (one in ten) bytes of noise.</summary>
    private static Gen<byte[]> Mutated(byte[][] seeds, int maxNoise = 512) =>
        Gen.Frequency(
            (1, Gen.Byte.Array[0, maxNoise]),
            (1, Gen.Int[0, seeds.Length - 1].Select(i => seeds[i])),
            (8, Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[1, 8], Gen.Int, (i, count, seed) => Mutate(seeds[i], count, seed))));

    /// <summary>
    /// Applies the edits in turn to a copy of the seed, each to the result of the one before. Every
    /// choice comes from a Random seeded with randomSeed, so the same arguments give the same bytes
    /// and a failing input can be made again.
    /// </summary>
    private static byte[] Mutate(byte[] seed, int count, int randomSeed)
    {
        var rng = new Random(randomSeed);
        var data = new List<byte>(seed);
        for (var m = 0; m < count; m++)
        {
            // After a truncation there may be no bytes left; position 0 still works for an insert.
            // Edits that need existing bytes are guarded by their when clauses, and a guard that
            // fails leads to the default, which inserts one byte.
            var at = data.Count == 0 ? 0 : rng.Next(data.Count);
            switch (rng.Next(8))
            {
                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = (byte)rng.Next(256);
                    break;
                case 2:
                    data.InsertRange(at, Tokens[rng.Next(Tokens.Length)]);
                    break;
                case 3 when data.Count > 0:
                    // Removes 1 to 16 bytes, cut to what is left: at position 10 of 12, at most 2
                    // go.
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + rng.Next(16)));
                    break;
                case 4 when data.Count > 0:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 5 when data.Count > 4:
                    var from = rng.Next(data.Count - 1);
                    // GetRange returns a separate list, so the run of up to 64 bytes can be
                    // inserted into the list it came from.
                    data.InsertRange(at, data.GetRange(from, Math.Min(data.Count - from, 1 + rng.Next(64))));
                    break;
                case 6 when data.Count > 4:
                    // Extremes for a 32-bit length or count field: zero, all ones, the largest and
                    // the smallest signed value, or a random one. It overwrites in place and stops
                    // at the end, so at Count - 2 only two bytes change.
                    var word = rng.Next(5) switch { 0 => 0u, 1 => 0xFFFFFFFFu, 2 => 0x7FFFFFFFu, 3 => 0x80000000u, _ => (uint)rng.Next() };
                    var bytes = new byte[4];
                    BinaryPrimitives.WriteUInt32BigEndian(bytes, word);
                    for (var k = 0; k < 4 && at + k < data.Count; k++) data[at + k] = bytes[k];
                    break;
                default:
                    data.Insert(at, (byte)rng.Next(256));
                    break;
            }
        }
        return data.ToArray();
    }

    private static byte[] Mp3Seed(bool withInfo)
    {
        // The length of an MPEG-1 Layer III frame at 128 kbit/s and 44.1 kHz, as the header bytes
        // below declare: 144 * 128000 / 44100, rounded down. Frames of another length would not
        // line up with the next header.
        const int frame = 417;
        // A ten-byte tag header whose size field says 2, then those two bytes, so the first frame
        // starts at offset 12.
        var data = new List<byte>("ID3"u8.ToArray()) { 4, 0, 0, 0, 0, 0, 2, 0, 0 };
        if (withInfo)
        {
            var info = new byte[frame];
            new byte[] { 0xFF, 0xFB, 0x90, 0x00 }.CopyTo(info, 0);
            "Info"u8.CopyTo(info.AsSpan(36));
            // The flags end at offset 43 and the frame count follows at 44, because the tag text
            // starts at 36: 4 header bytes plus 32 bytes of stereo side information.
            info[43] = 0x0F;
            BinaryPrimitives.WriteUInt32BigEndian(info.AsSpan(44), 20);
            "LAME3.100"u8.CopyTo(info.AsSpan(156));
            data.AddRange(info);
        }
        for (var i = 0; i < 12; i++)
        {
            var f = new byte[frame];
            new byte[] { 0xFF, 0xFB, 0x90, 0x00 }.CopyTo(f, 0);
            data.AddRange(f);
        }
        return data.ToArray();
    }

    private static byte[] PngSeed()
    {
        // Signature 8, chunk length 4, type 4, header data 13 and checksum 4 make 33 bytes. Only
        // the header chunk is present, declaring 64 by 48 pixels.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 64);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 48);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    /// <summary>
    /// Holds a JFIF segment and a frame header but no image data. The frame header gives height
    /// before width: 0x0030 and 0x0040 are 48 and 64, the same size as the PNG seed.
    /// </summary>
    private static byte[] JpegSeed() =>
        [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, .. "JFIF\0"u8.ToArray(), 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xC0, 0x00, 0x11, 8, 0x00, 0x30, 0x00, 0x40, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9];
}
