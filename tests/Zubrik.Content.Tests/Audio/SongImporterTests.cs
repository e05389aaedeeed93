/*
 * Tests importing a player's own audio file, from refusal through the generated level to removal.
 * Each test writes an input file under a temporary root and hands it to a SongImporter whose
 * library lies in a subfolder, then inspects the outcome, the library's records and the files on
 * disk. Levels are judged by loading them with the game's own loader and looking at the note
 * times. The inputs are synthetic, apart from one Ogg file that is used when installed.
 */
using Zubrik.Content.Import;
using Zubrik.Content.Tables;
using Zubrik.Content.Validation;
using Zubrik.Data;

namespace Zubrik.Content.Tests.Audio;

public sealed class SongImporterTests : IDisposable
{
    private const int Rate = 22050;
    private static readonly string DebianOgg = "/usr/share/games/etr/music/race1-jt.ogg";
    /// <summary>
    /// xUnit makes a new instance per test, so each test gets its own root and an empty library.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("zubrik-import-");
    private readonly SongImporter importer;

    /// <summary>
    /// The library sits in its own subfolder, so the inputs written to the root do not show up when
    /// a test lists the stored files.
    /// </summary>
    public SongImporterTests() => importer = new SongImporter(new MusicLibrary(Path.Combine(root.FullName, "data")));

    public void Dispose() => root.Delete(true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(root.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] BeatWav(double seconds, double bpm = 120) => TestWav.Write(Rate, 16, TestWav.Beat(seconds, Rate, 16, bpm).Left);

    /// <summary>Noise hits at uneven gaps (0.35 to 1.6 s) over a held tone: attacks without a pulse.</summary>
    private static byte[] UnevenWav(double seconds)
    {
        var n = (int)(seconds * Rate);
        var samples = new int[n];
        // The fixed seed repeats the same gaps and noise on each run, so the outcome does not
        // vary.
        var random = new Random(7);
        var next = 0.5;
        // A last hit far in the past makes the decay practically zero until the first hit at 0.5
        // s.
        var last = -10.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            // Starts a new hit and draws the gap to the following one: 0.35 s plus up to 1.25 s.
            // Irregular gaps are what deny the importer a tempo.
            if (t >= next) { last = next; next += 0.35 + 1.25 * random.NextDouble(); }
            var hit = Math.Exp(-(t - last) * 30) * (random.NextDouble() * 2 - 1);
            // The sum stays within 0.85, so samples stay within 10,200 and do not overflow 16
            // bits.
            samples[i] = (int)(12000 * (0.7 * hit + 0.15 * Math.Sin(2 * Math.PI * 220 * t)));
        }
        return TestWav.Write(Rate, 16, samples);
    }

    /// <summary>
    /// Passes when the library folder was not created or is empty, as a refusal may come before or
    /// after its creation; on failure the message lists the leftovers.
    /// </summary>
    private void AssertNothingStored()
    {
        var folder = importer.Library.Folder;
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0,
            "left behind: " + (Directory.Exists(folder) ? string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName)) : ""));
    }

    /// <summary>
    /// The first value picks the input built in the test below, the second is the exact message
    /// expected for it.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "text", ImportMessages.NotAudio },
        { "silent", ImportMessages.Silent },
        { "short", ImportMessages.TooShort },
        { "long", ImportMessages.TooLong },
        { "cut wav", ImportMessages.Damaged },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_that_cannot_make_a_song_is_refused_with_its_reason_and_leaves_nothing(string kind, string message)
    {
        // The last arm serves "cut wav": 30 s take about 1.3 million bytes, and the first 100,000
        // keep a header that promises far more data than follows.
        var bytes = kind switch
        {
            "text" => "these are the lyrics, not the song\n"u8.ToArray(),
            "silent" => TestWav.Write(Rate, 16, new int[Rate * 30]),
            "short" => BeatWav(15),
            // 8-bit mono at 8 kHz keeps a quarter hour small.
            "long" => TestWav.Write(8000, 8, Enumerable.Range(0, 8000 * (15 * 60 + 5)).Select(i => (i / 4000 % 2 == 0 ? 60 : -60) + 128 - 128).ToArray()),
            _ => BeatWav(30)[..100_000],
        };
        // The text goes in under an audio extension, so the refusal has to come from the content.
        var path = Write(kind == "text" ? "song.mp3" : "song.wav", bytes);

        var e = Assert.Throws<ImportRefusedException>(() => importer.Import(path));

        Assert.Equal(message, e.Message);
        AssertNothingStored();
    }

    [SkippableFact]
    public void A_truncated_ogg_file_is_refused_as_damaged_and_leaves_nothing()
    {
        Skip.IfNot(File.Exists(DebianOgg), "extremetuxracer-data is not installed");
        var whole = File.ReadAllBytes(DebianOgg);
        var path = Write("cut.ogg", whole[..(whole.Length / 2)]);

        var e = Assert.Throws<ImportRefusedException>(() => importer.Import(path));

        Assert.Equal(ImportMessages.Damaged, e.Message);
        AssertNothingStored();
    }

    [Fact]
    public void A_song_with_a_steady_beat_gets_a_level_at_its_tempo_that_the_validator_accepts()
    {
        var path = Write("My Tune.wav", BeatWav(45, 120));

        var outcome = importer.Import(path);

        Assert.True(outcome.ClearBeat);
        // Within 2 % of the 120 bpm the file was made with.
        Assert.InRange(outcome.Record.SongBPM, 117.6f, 122.4f);
        Assert.Equal("My Tune", outcome.Record.SongName);
        Assert.True(MyMusicFiles.IsImportedLevel(outcome.Record.LevelID));
        var level = File.ReadAllText(Path.Combine(importer.Library.Folder, MyMusicFiles.LevelName(MusicLibrary.StoredHash(outcome.Record)!)));
        var validator = new Validator();
        validator.CheckLevel("level", level, [outcome.Record]);
        Assert.Empty(validator.Problems);
        // Notes sit on the beats' bursts: every kept note within 25 ms of a multiple of half a second.
        var kept = LevelGeneratorPlayed(level, outcome.Record.SongBPM);
        // A note at 1020 ms rounds to beat 2, at 1000 ms, and is 20 ms off, which passes; one at
        // 1030 ms fails.
        Assert.All(kept, t => Assert.InRange(Math.Abs(t - Math.Round(t / 500.0) * 500), 0, 25));
        // 45 s at 120 bpm hold about 90 beats, so the level must use at least a third of them.
        Assert.True(kept.Count >= 30, $"{kept.Count} notes in 45 s of a steady beat");
    }

    [Fact]
    public void A_song_without_a_pulse_still_gets_a_gentle_level_on_its_attacks_and_says_so()
    {
        var outcome = importer.Import(Write("drift.wav", UnevenWav(60)));

        Assert.False(outcome.ClearBeat);
        Assert.Equal(ImportMessages.NoBeat, outcome.Message);
        Assert.Equal(LevelGenerator.GentlePathWeight, outcome.Record.RandomPath);
        var level = File.ReadAllText(Path.Combine(importer.Library.Folder, MyMusicFiles.LevelName(MusicLibrary.StoredHash(outcome.Record)!)));
        var times = LevelGeneratorPlayed(level, outcome.Record.SongBPM);
        // Pairs each note with its successor: 1000 and 1700 ms pass, 1000 and 1650 ms do not.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First >= 700, $"notes {p.First} and {p.Second} ms are closer than a gentle spacing"));
    }

    [Fact]
    public void Importing_the_same_file_twice_finds_the_first_import()
    {
        var bytes = BeatWav(30);
        var first = importer.Import(Write("a.wav", bytes));

        // Same bytes under another name: the match must rest on the content, not on the file name.
        var second = importer.Import(Write("renamed copy.wav", bytes));

        Assert.True(second.Reused);
        Assert.Equal(first.Record, second.Record);
        Assert.Single(importer.Library.Records());
        Assert.Equal(first.Notes, second.Notes);
    }

    [Fact]
    public void Stored_files_are_named_by_content_and_removing_the_song_deletes_them()
    {
        var outcome = importer.Import(Write("../../etc/passwd .wav", BeatWav(30)));
        var hash = MusicLibrary.StoredHash(outcome.Record)!;
        // One song leaves its level, its sound and the shared list. Both sides are sorted because
        // GetFiles promises no order.
        Assert.Equal(new[] { hash + ".json", hash + ".wav", MyMusicFiles.ListFileName }.Order(), Directory.GetFiles(importer.Library.Folder).Select(Path.GetFileName).Order());

        Assert.True(importer.Library.Remove(outcome.Record.LevelID));

        // The list file stays after the last song is removed, now without records.
        Assert.Equal([MyMusicFiles.ListFileName], Directory.GetFiles(importer.Library.Folder).Select(Path.GetFileName));
        Assert.Empty(importer.Library.Records());
    }

    /// <summary>
    /// Runs of white space shrink to one space and the ends are trimmed; control and text-direction
    /// characters vanish. A name with nothing left becomes null, not an empty string.
    /// </summary>
    [Theory]
    [InlineData("Plain Name", "Plain Name")]
    [InlineData("  tabs\tand\nnew lines\u0007 ", "tabs and new lines")]
    [InlineData("\u202Ereversed", "reversed")]
    [InlineData("\u0001\u0002", null)]
    public void Display_names_keep_printable_text_only(string raw, string? expected) => Assert.Equal(expected, SongTags.Clean(raw));

    [Fact]
    public void Display_names_are_capped_on_whole_letters()
    {
        var name = SongTags.Clean(string.Concat(Enumerable.Repeat("e\u0301", 100)))!;
        // The letter is an e plus a combining accent, two chars. The cap counts letters, so the
        // result is twice as long in chars, and no accent is cut from its letter.
        Assert.Equal(SongTags.MaxNameLength * 2, name.Length);
    }

    /// <summary>
    /// Returns the times, in milliseconds, of the notes the game would play. The loader fills the
    /// list it was given while ForEach feeds it the level's records, so the list is read after that
    /// call.
    /// </summary>
    private static List<int> LevelGeneratorPlayed(string level, float bpm)
    {
        var kept = new List<Gameplay.NoteData>();
        var loader = new Gameplay.LevelLoader(kept, bpm);
        DataRecords.ForEach(level, loader.InitData);
        return kept.Select(n => n.Time).ToList();
    }
}
