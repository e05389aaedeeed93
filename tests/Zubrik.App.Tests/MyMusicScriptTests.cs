namespace Zubrik.App.Tests;

/// <summary>A file dropped by a script reaches the menu through the window's input, as a real drop does.</summary>
public sealed class MyMusicScriptTests
{
    [Fact]
    public void A_dropped_file_brings_up_the_my_music_tab_and_starts_one_import_at_a_time()
    {
        using var data = new TempFolder();
        var script = data.File("drop.txt");
        // The add button shows only on the My music tab; the second drop meets the first import still at work.
        File.WriteAllText(script, $"""
            tap AllSongBtnClick
            wait 0.5
            drop "{data.File("Summer Tape.ogg")}"
            tap AddMusicClick
            tap MusicChooser.Close
            drop "{data.File("Second.ogg")}"
            tip "Wait until the song being added is ready" 5
            """);
        var result = ZubrikProcess.Run(["--headless", "--preview", "MYMUSIC", "--script", script, "--data-dir", data.File("data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Out}");
    }

    [Fact]
    public void A_drop_step_without_a_file_name_stops_the_script_before_it_starts()
    {
        using var data = new TempFolder();
        var script = data.File("bad.txt");
        File.WriteAllText(script, "tap AllSongBtnClick\ndrop\n");
        var result = ZubrikProcess.Run(["--headless", "--preview", "MYMUSIC", "--script", script, "--data-dir", data.File("data")]);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("script line 2: drop takes a file name", result.Error + result.Out);
    }
}
