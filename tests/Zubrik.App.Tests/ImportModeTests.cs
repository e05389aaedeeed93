/*
 * Runs --import in the real program on sound files generated for the test, then compares what it
 * leaves behind. A successful import prints one JSON line about the song, the played run writes a
 * report, and the best score lands in the preference store. The level id ties the three together.
 * Refused files are checked for the opposite: a reason on standard error, no JSON line and nothing
 * stored.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Hosting;
using Zubrik.Data;

namespace Zubrik.App.Tests;

/// <summary><c>--import</c> through the real executable, headless, on audio files made here.</summary>
public class ImportModeTests
{
    /// <summary>
    /// Single throws unless exactly one output line starts like the song record, so a missing or
    /// doubled record fails here. Clone detaches the element from its JsonDocument.
    /// </summary>
    private static JsonElement ImportLine(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n').Single(l => l.StartsWith("{\"song\"", StringComparison.Ordinal))).RootElement.Clone();

    [Fact]
    public void An_imported_song_is_played_to_the_end_keeps_its_own_best_score_and_is_found_again()
    {
        using var data = new TempFolder();
        var song = data.File("Night Drive.wav");
        File.WriteAllBytes(song, WavFiles.Beat(40, 120));
        var report = data.File("report.json");

        // Without --quit-after the run lasts until the song is over, which the report confirms
        // with "finished".
        var first = ZubrikProcess.Run(["--headless", "--import", song, "--autoplay", "perfect", "--report", report, "--data-dir", data.Path]);

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        var line = ImportLine(first.Out);
        // The names are compared in order, so adding, renaming or moving a property of this line
        // breaks the test.
        Assert.Equal(["song", "levelId", "bpm", "durationSeconds", "notes", "beat", "reused"], line.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Night Drive", line.GetProperty("song").GetString());
        // The file is made with a beat of 120, and the detected tempo may be off by 2 %: 120 ±
        // 2.4.
        Assert.InRange(line.GetProperty("bpm").GetDouble(), 117.6, 122.4);
        Assert.True(line.GetProperty("beat").GetBoolean());
        Assert.False(line.GetProperty("reused").GetBoolean());
        Assert.Contains("importing: 100 %", first.Error);
        var levelId = line.GetProperty("levelId").GetInt32();
        Assert.True(MyMusicFiles.IsImportedLevel(levelId));
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(r.GetProperty("finished").GetBoolean());
        Assert.Equal(levelId, r.GetProperty("levelId").GetInt32());
        // Every charted note is landed on (the ball's lead-in hops come on top).
        Assert.InRange(r.GetProperty("landings").GetArrayLength(), line.GetProperty("notes").GetInt32(), line.GetProperty("notes").GetInt32() + 4);
        // Opened only after the program has exited. The score is stored under the level id
        // followed by the suffix, and must equal the one in the report.
        using (var store = AppHost.OpenPreferences(data.Path, NullLogger.Instance))
            Assert.Equal(r.GetProperty("score").GetInt32(), store.GetInt(levelId + SongData.LevelScoreSuffix));

        // The same file and data folder again: the song must be recognised and keep its level id,
        // or the stored score would no longer belong to it. The run stops after 0.2 s because only
        // the JSON line matters.
        var again = ZubrikProcess.Run(["--headless", "--import", song, "--quit-after", "0.2", "--data-dir", data.Path]);

        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Error}");
        Assert.True(ImportLine(again.Out).GetProperty("reused").GetBoolean());
        Assert.Equal(levelId, ImportLine(again.Out).GetProperty("levelId").GetInt32());
    }

    [Theory]
    [InlineData("notes.mp3", "Not an audio file")]
    [InlineData("short.wav", "Too short")]
    public void A_file_that_makes_no_song_exits_as_bad_input_with_its_reason_and_stores_nothing(string name, string reason)
    {
        using var data = new TempFolder();
        var file = data.File(name);
        // The .mp3 holds plain words, so its extension alone must not get it accepted. The .wav is
        // real sound with a beat but only 8 s long, so its length is what gets it refused.
        File.WriteAllBytes(file, name.EndsWith(".wav", StringComparison.Ordinal) ? WavFiles.Beat(8, 120) : "not music at all, just words"u8.ToArray());

        var result = ZubrikProcess.Run(["--headless", "--import", file, "--autoplay", "perfect", "--data-dir", data.Path]);

        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("--import: " + reason, result.Error);
        Assert.DoesNotContain("{\"song\"", result.Out);
        var folder = MyMusicFiles.Folder(data.Path);
        // A folder that was never created and one left empty both count as nothing stored.
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }
}
