/*
 * Makes one test case for each MP3 in the music folder, finds its entry in the song manifest by
 * file name, and decodes it. The clip's length is compared with the manifest, and the mono samples
 * are then measured for silence and clipping.
 */
using System.Text.Json;

namespace Zubrik.Engine.Raylib.Tests;

/// <summary>The songs shipped in assets/ decode through the game's own audio path and are real music.</summary>
public class PackagedSongTests
{
    private static string RepoRoot => TestEnvironment.RepoRoot;

    public static TheoryData<string> PackagedSongs()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal value because the file system promises no order.
        foreach (var file in Directory.GetFiles(Path.Combine(RepoRoot, "assets", "Musics"), "*.mp3").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(PackagedSongs))]
    public void A_packaged_song_decodes_to_its_authored_length_with_sound_throughout(string fileName)
    {
        var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot, "content", "songs.json")));
        // Single throws when no entry, or more than one, names the file, so each packaged MP3
        // needs exactly one manifest entry.
        var song = manifest.RootElement.GetProperty("songs").EnumerateArray()
            .Single(s => Path.GetFileName(s.GetProperty("audioFile").GetString()) == fileName);
        var durationSeconds = song.GetProperty("durationMs").GetInt32() / 1000.0;
        using var audio = new RaylibAudio(open: false, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

        var clip = audio.Decode(Path.Combine(RepoRoot, "assets", "Musics", fileName), fileName);
        var mono = RaylibAudio.ReadTimeline(clip);

        Assert.InRange(clip.LengthSeconds, durationSeconds - 0.001, durationSeconds + 0.001);
        // Every ten-second stretch carries sound (no silent gaps, no truncated tail).
        var window = 10 * 44100;
        // Steps through whole windows of 441,000 samples; a 25-second song is measured from 0 and
        // from 10 seconds.
        for (var start = 0; start + window <= mono.Length; start += window)
        {
            double sum = 0;
            for (var i = start; i < start + window; i++) sum += mono[i] * mono[i];
            var rms = Math.Sqrt(sum / window);
            Assert.True(rms > 0.01, $"{fileName}: near silence at {start / 44100} s (RMS {rms:0.0000})");
        }
        // Full scale is 1, so a peak that reaches it counts as clipped.
        Assert.True(mono.Max(MathF.Abs) < 1f, $"{fileName} clips");
    }
}
