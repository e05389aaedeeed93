/*
 * Drives MusicImporter directly, without starting the program. Start returns at once and the work
 * goes on in the background, so the tests poll Status until it leaves Working. A finished import
 * is then followed through the song list, the stored audio and the level loader, and finally
 * removed. The host and the importer must be given the same data folder, because the file lookups
 * take no path and have to arrive at the files the importer wrote.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Import;
using Zubrik.Content.Import;
using Zubrik.Data;
using Zubrik.Gameplay;
using Zubrik.Services;
using Zubrik.Testing;

namespace Zubrik.App.Tests;

/// <summary>The import service the menu polls, on a headless host with a real data folder.</summary>
public class MusicImporterTests
{
    /// <summary>
    /// Looks every 20 ms. After two minutes it gives up and returns the status as it is, so a hung
    /// import shows up as a wrong state in the caller's assertion.
    /// </summary>
    private static ImportStatus WaitForEnd(MusicImporter importer)
    {
        // A guard against a hung worker, not a speed check.
        var guard = Stopwatch.StartNew();
        while (importer.Status.State == ImportState.Working && guard.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(20);
        return importer.Status;
    }

    [Fact]
    public void A_finished_import_hands_the_menu_a_song_whose_level_and_audio_the_run_finds_in_the_data_folder()
    {
        using var data = new TempFolder();
        using var host = new TestHostBuilder().DataFolder(data.Path).Build();
        var file = data.File("Beat.wav");
        File.WriteAllBytes(file, WavFiles.Beat(30, 120));
        var importer = new MusicImporter(data.Path, NullLogger.Instance);

        Assert.True(importer.Start(file));
        // A second Start straight after the first is refused and not queued.
        Assert.False(importer.Start(file));
        var status = WaitForEnd(importer);

        Assert.Equal(ImportState.Done, status.State);
        var song = Assert.IsType<SongData>(status.Song);
        Assert.Equal(song.LevelID, song.SongID);
        // The status and the list hold the same object, not two equal copies.
        Assert.Same(song, Assert.Single(importer.Songs));
        Assert.True(File.Exists(SongFiles.DownloadedClip(song)));
        Assert.StartsWith(MyMusicFiles.Folder(), SongFiles.DownloadedClip(song));
        var notes = new List<NoteData>();
        // LoadLevel fills the list passed in and returns where the level came from. Downloaded
        // shows that it was found as a stored file.
        Assert.Equal(LevelSource.Downloaded, LevelLoader.LoadLevel(song, notes));
        Assert.Equal(3, notes.Count(n => n.Type == NoteType.Star));

        Assert.True(importer.Remove(song));

        Assert.Empty(importer.Songs);
        Assert.False(File.Exists(SongFiles.DownloadedClip(song)));
        // The first Remove took both the list entry and the audio file, so a second one finds
        // nothing and returns false.
        Assert.False(importer.Remove(song));
    }

    [Fact]
    public void A_refused_file_ends_the_import_as_failed_with_the_reason_for_the_player()
    {
        using var data = new TempFolder();
        using var host = new TestHostBuilder().DataFolder(data.Path).Build();
        var file = data.File("silence.wav");
        // As long as the beat file accepted above, 30 s, so the length cannot be the reason for
        // the refusal.
        File.WriteAllBytes(file, WavFiles.Silence(30));
        var importer = new MusicImporter(data.Path, NullLogger.Instance);

        Assert.True(importer.Start(file));
        var status = WaitForEnd(importer);

        // Compares the whole status at once: besides the state and the message, the number must be
        // 0 and the song null.
        Assert.Equal(new ImportStatus(ImportState.Failed, 0, ImportMessages.Silent, null), status);
        Assert.Empty(importer.Songs);
    }
}
