/*
 * Creates a throwaway repository on disk that publishing tests can fill, damage and delete. The
 * constructor writes the settings, avatars, terms and weights; songs are added afterwards, with
 * audio, level and cover files generated to match their records. The static builders make records
 * and file contents without touching the disk, so tests can also combine them by hand. Disposing
 * deletes the whole folder.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using SkiaSharp;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Tests;

/// <summary>
/// A small repository in a temporary folder: two catalogue songs, one daily song, their levels,
/// audio, previews and covers, a few avatars short of the full set, the terms, and a settings file.
/// </summary>
public sealed class PublishFixture : IDisposable
{
    /// <summary>
    /// The key and vector go both into settings.json and into the settings made in memory, so
    /// commands and direct calls encrypt alike.
    /// </summary>
    public const string Key = "Qw8Er7Ty6Ui5Op4As3Df2Gh1Jk0Lz9Xc";
    public const string Vector = "c0ffee00112233445566778899aabbcc";

    /// <summary>
    /// The random suffix gives each fixture its own folder, so tests running side by side do not
    /// collide.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zubrik-publish-" + Guid.NewGuid().ToString("N"));
    public string Settings { get; }
    public RepoLayout Layout { get; }

    public PublishFixture(bool allAvatars = true)
    {
        Layout = new RepoLayout(Root);
        Directory.CreateDirectory(Root);
        Settings = Path.Combine(Root, "settings.json");
        File.WriteAllText(Settings, $"{{\"DataFiles\": {{\"Key\": \"{Key}\", \"DefaultVector\": \"{Vector}\"}}}}");
        UseSettings();
        Write("content/gamedata/PathWeight.json", File.ReadAllText(FixturePath("PathWeight.json")));
        Write("assets/GameData/PathWeight.json", File.ReadAllText(FixturePath("PathWeight.json")));
        // AvatarEnd is exclusive. Each file holds a JPEG-style start and its own number, low byte
        // first (300 gives 2C 01), so swapped avatars can be told apart.
        for (var n = ServerTree.FirstAvatar; n < (allAvatars ? ServerTree.AvatarEnd : ServerTree.FirstAvatar + 3); n++)
            WriteBytes("content/avatar/" + ServerTree.AvatarName(n), [0xFF, 0xD8, 0xFF, 0xE0, (byte)n, (byte)(n >> 8)]);
        Write("content/protocol/tos.txt", "These terms describe what the game stores. " + new string('.', 300));
        Write("content/protocol/privacy.txt", "The game keeps your progress on this device. " + new string('.', 300));
    }

    /// <summary>
    /// Points into the checkout, not the temporary root.
    /// </summary>
    public static string FixturePath(string name) => RepoFiles.Path("tests", "Zubrik.Content.Tests", "Fixtures", name);

    /// <summary>
    /// Replaces process-wide configuration, so call it again before work that depends on the key.
    /// </summary>
    public void UseSettings() =>
        GameConfig.Configure(new GameSettings { DataFiles = new DataFileSettings { Key = Key, DefaultVector = Vector } });

    /// <summary>Lists holding <paramref name="songs"/> (catalogue) and <paramref name="daily"/>, with every file they name.</summary>
    public void AddSongs(IReadOnlyList<SongRecord> songs, IReadOnlyList<SongRecord> daily)
    {
        Write("content/gamedata/SongList_v2.json", SongRecord.ListText(songs));
        Write("content/gamedata/DailySongList.json", SongRecord.ListText(daily));
        // Levels of one song share files named after the song, so the first record's times decide
        // their length. For 'Morning Steps', ending at 60000 ms, that gives 62 s of audio and
        // notes from 1000 to 59000 ms.
        foreach (var r in songs.Concat(daily).DistinctBy(r => r.SongName))
        {
            WriteBytes(Rel(SourceFiles.SongAudio(Layout, r.SongName)), Mp3(r.EndTime + 2000));
            WriteBytes(Rel(SourceFiles.SongPreview(Layout, r.SongName)), Mp3(15000));
            Write(Rel(SourceFiles.SongLevel(Layout, r.SongName)), Level(r.StartTime + 1000, r.EndTime - 1000, stars: 3));
        }
        // Covers are named by song ID, not by name, hence the second pass.
        foreach (var r in songs.Concat(daily).DistinctBy(r => r.SongID))
            WriteBytes(Rel(SourceFiles.Cover(Layout, r.SongID)), Png(32));
    }

    /// <summary>The standard fixture: "Morning Steps" and "Say Were Sorry" in the catalogue, "Late Tram" daily.</summary>
    public (List<SongRecord> Songs, List<SongRecord> Daily) AddStandardSongs()
    {
        var songs = new List<SongRecord>();
        songs.AddRange(Levels(1, "Morning Steps", 92, 60000, [SongDifficulty.Normal, SongDifficulty.Hard, SongDifficulty.Endless, SongDifficulty.Online]));
        songs.AddRange(Levels(2, "Say Were Sorry", 118, 50000, [SongDifficulty.Normal, SongDifficulty.Online]));
        var daily = Levels(13, "Late Tram", 100, 40000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList();
        AddSongs(songs, daily);
        return (songs, daily);
    }

    /// <summary>
    /// Lazy: the records are built on enumeration, so callers put them in a list before indexing or
    /// reusing them.
    /// </summary>
    public static IEnumerable<SongRecord> Levels(int songId, string name, float bpm, int endMs, string[] difficulties) =>
        difficulties.Select(d => Record(songId, name, bpm, endMs, d));

    public static SongRecord Record(int songId, string name, float bpm, int endMs, string difficulty)
    {
        // The level ID is the difficulty's thousand plus the song ID: song 13 gets 1013 for normal
        // and 3013 for endless. Any difficulty not named here, Online included, gets 4000.
        var prefix = difficulty switch { SongDifficulty.Normal => 1000, SongDifficulty.Hard => 2000, SongDifficulty.Endless => 3000, _ => 4000 };
        return new SongRecord(prefix + songId, name, "Test Band", difficulty, SongUnlockType.Star, 0, ContentAddress.SongUrl(name, songId), 100,
            ContentAddress.ImgUrl(songId), "Calm", bpm, 0, endMs, "normal", false, false, 1f);
    }

    /// <summary>A level of normal notes one second apart, with <paramref name="stars"/> stars spread among them.</summary>
    public static string Level(int fromMs, int toMs, int stars)
    {
        var sb = new StringBuilder("[\n");
        var times = new List<int>();
        for (var t = fromMs; t <= toMs; t += 1000) times.Add(t);
        // Integer division spaces the stars evenly: 59 notes and 3 stars give indexes 14, 29 and
        // 44. With fewer notes than stars the indexes coincide and the set holds fewer stars.
        var starAt = Enumerable.Range(1, stars).Select(k => k * times.Count / (stars + 1)).ToHashSet();
        for (var i = 0; i < times.Count; i++)
        {
            var type = starAt.Contains(i) ? 2 : 1;
            // The last entry gets no comma, which keeps the text valid JSON.
            sb.Append(CultureInfo.InvariantCulture, $"  [{times[i]}, \"0\", {type}, 0, \"\", 0, 0]").Append(i + 1 < times.Count ? ",\n" : "\n");
        }
        return sb.Append("]\n").ToString();
    }

    /// <summary>An MP3 stream of silent 128 kbps frames lasting about <paramref name="ms"/> milliseconds.</summary>
    public static byte[] Mp3(int ms)
    {
        // A frame holds 1152 samples at 44100 Hz, about 26 ms. The count rounds up, so 15000 ms
        // needs 575 frames and 1 ms still gives one.
        var frames = (int)Math.Ceiling(ms / 1000.0 * 44100 / 1152);
        var frame = new byte[417];
        frame[0] = 0xFF; frame[1] = 0xFB; frame[2] = 0x90; frame[3] = 0x00;
        var data = new byte[frames * frame.Length];
        for (var i = 0; i < frames; i++) frame.CopyTo(data, i * frame.Length);
        return data;
    }

    /// <summary>A cut-off MP3: its info frame promises <paramref name="promisedMs"/>, its frames last about <paramref name="ms"/>.</summary>
    public static byte[] CutMp3(int ms, int promisedMs)
    {
        // Starts from a single ordinary frame; the tag sits after its 4-byte header and 32 bytes
        // of stereo side information.
        var info = Mp3(1)[..417];
        "Info"u8.CopyTo(info.AsSpan(36));
        info[43] = 1; // a frame count follows
        // Big-endian, as the tag requires: a promise of 60000 ms is stored as 2297 frames, however
        // few follow.
        BinaryPrimitives.WriteUInt32BigEndian(info.AsSpan(44), (uint)Math.Ceiling(promisedMs / 1000.0 * 44100 / 1152));
        return [.. info, .. Mp3(ms)];
    }

    public static byte[] Png(int size)
    {
        using var bitmap = new SKBitmap(size, size);
        bitmap.Erase(new SKColor(40, 90, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out before the using declarations release the image.
        return data.ToArray();
    }

    /// <summary>
    /// Turns the full paths from SourceFiles into the relative form that Write and WriteBytes
    /// expect.
    /// </summary>
    public string Rel(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so tests can use it to replace
    /// content; returns the full path.
    /// </summary>
    public string Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
        return full;
    }

    public string WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>Runs a tool command on this repository with its settings file.</summary>
    public (int Code, string Out, string Err) Run(Func<string[], TextWriter, TextWriter, int> command, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The root and settings options follow the caller's arguments, so a test passes just the
        // command's own.
        var code = command([.. args, "--root", Root, "--settings", Settings], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose()
    {
        // The check lets Dispose run twice, or after a test has removed the folder itself.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
