/*
 * Runs the program as its own process through ZubrikProcess and judges it from outside, by exit
 * code, standard output, standard error and the files it leaves. The tests that touch the disk
 * pass a fresh TempFolder as --data-dir, so runs share no state. Game time is simulated at a fixed
 * step in headless runs, which makes frame counts exact and lets --quit-after end a run. One test
 * instead starts the process without waiting for it, because it has to send a signal while the run
 * is going.
 */
using System.Diagnostics;
using Zubrik.App.Hosting;

namespace Zubrik.App.Tests;

public class EndToEndTests
{
    [Fact]
    public void A_headless_run_quits_after_the_given_game_time_and_leaves_its_log()
    {
        using var data = new TempFolder();
        // The folder does not exist yet, so finding a log under it also proves that the program
        // creates the whole path.
        var folder = Path.Combine(data.Path, "not-yet-there");
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "2", "--data-dir", folder]);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Error}");
        // Assert.Single fails on no file as well as on two, and hands back the one path for
        // reading.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(folder, "logs"), "zubrik-*.log"));
        var text = File.ReadAllText(log);
        Assert.Contains("[INF] App: Zubrik ", text);
        Assert.Contains("starting", text);
        Assert.Contains("Mode: headless at 60 frames per second, quitting after 2 s", text);
        // 2 s at a fixed 1/60 s: the first frame has no length, then 120 more.
        Assert.Contains("Zubrik stopped after 121 frames and 2 s", text);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "logs"), "crash-*"));
    }

    [Fact]
    public void The_preference_store_lives_in_the_data_folder_and_survives_the_run()
    {
        using var data = new TempFolder();
        var prefs = Path.Combine(data.Path, AppHost.PreferencesFileName);
        // The using statement closes the store before the program starts, so the value has to be
        // read back from the file and no handle is shared with the child process.
        using (var store = Zubrik.Engine.SqlitePreferenceStore.Open(prefs, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance))
            store.SetInt("probe", 41);

        var result = ZubrikProcess.Run(["--headless", "--quit-after", "0.1", "--data-dir", data.Path]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains($"Preferences {prefs}", result.Out);
        Assert.DoesNotContain("held in memory", result.Out);
        using var reopened = Zubrik.Engine.SqlitePreferenceStore.Open(prefs, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        // The value written before the run is read after it: a run that replaced or reset the
        // store would lose the 41.
        Assert.Equal(41, reopened.GetInt("probe"));
        Assert.Empty(Directory.GetFiles(data.Path, "*.damaged-*"));
    }

    /// <summary>
    /// Names that can be shown exit with 0, even the lower-case one. Unknown names exit with 2 and
    /// are quoted in the error. The last row shows that a number is treated as a name and not as an
    /// index.
    /// </summary>
    [Theory]
    [InlineData("TIP", 0, null)]
    [InlineData("tip_long", 0, null)]
    [InlineData("NO_SUCH_PANEL", 2, "no panel is called 'NO_SUCH_PANEL'")]
    [InlineData("MAIN", 0, null)]
    [InlineData("BATTLEEND", 0, null)]
    [InlineData("3", 2, "no panel is called '3'")]
    public void A_panel_preview_runs_headless_and_says_why_a_panel_cannot_show(string panel, int exitCode, string? message)
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--preview", panel, "--quit-after", "0.5", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == exitCode, $"exit {result.ExitCode}: {result.Error}");
        if (message is not null) Assert.Contains(message, result.Error);
    }

    [Fact]
    public void The_list_bench_scrolls_the_song_list_ten_times_and_keeps_its_textures_flat()
    {
        using var data = new TempFolder();
        // No --quit-after is given, so the run has to end by itself once the scrolling is done.
        var result = ZubrikProcess.Run(["--headless", "--offline", "--bench", "--preview", "SONGLIST", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("scrolled to its end and back 10 times", result.Out);
        // The pattern accepts a sign so that growth or shrinkage is captured whole and shows in
        // the failure. The comparison below is on text: "+3" and "-1" fail, and so would "+0".
        var growth = System.Text.RegularExpressions.Regex.Match(result.Out, @"textures ([+-]?\d+)");
        Assert.True(growth.Success, result.Out);
        Assert.Equal("0", growth.Groups[1].Value);
    }

    [Fact]
    public void The_list_bench_needs_a_preview_with_a_song_list()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--offline", "--bench", "--preview", "TIP", "--data-dir", data.Path]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("TIP shows no song list to scroll", result.Error);
    }

    [Fact]
    public void The_frame_rate_sets_the_fixed_frame_time()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--fps", "30", "--quit-after", "1.5", "--data-dir", data.Path]);
        Assert.Equal(0, result.ExitCode);
        // 1.5 s at 30 frames per second is 45 steps, plus the first frame without length: 46.
        Assert.Contains("Zubrik stopped after 46 frames and 1.5 s", result.Out);
    }

    [Fact]
    public void Logs_never_contain_the_data_file_secrets()
    {
        using var data = new TempFolder();
        const string key = "LoUtNgJlCJeMrNgEjKVyDkNqDiT00253";
        const string vector = "abcdef0123456789abcdef0123456789";
        // The two values come in by different routes, one on the command line and one through the
        // environment, where a double underscore separates configuration sections. Trace level
        // brings out the most detailed messages, the likeliest place for a value to slip through.
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "0.1", "--data-dir", data.Path, $"--DataFiles:Key={key}"],
            new Dictionary<string, string> { ["ZUBRIK__DataFiles__DefaultVector"] = vector, ["ZUBRIK__App__LogLevel"] = "Trace" });
        Assert.Equal(0, result.ExitCode);
        // The pattern-less GetFiles also fails the test if anything besides the run log, such as a
        // crash file, lies in the folder.
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"))));
        foreach (var text in new[] { log, result.Out, result.Error })
        {
            Assert.DoesNotContain(key, text);
            // The vector consists of hex digits, which could be printed again in upper case, so
            // letter case is ignored here.
            Assert.DoesNotContain(vector, text, StringComparison.OrdinalIgnoreCase);
        }
    }

    [SkippableFact]
    public void A_termination_signal_stops_the_run_cleanly()
    {
        Skip.If(OperatingSystem.IsWindows(), "termination signals are a Unix matter; Windows stops a console program through Ctrl+C");
        using var data = new TempFolder();
        // 86400 s at 60 frames per second is over five million frames, so the run does not reach
        // its own end before the signal arrives.
        using var process = ZubrikProcess.Start(["--headless", "--quit-after", "86400", "--data-dir", data.Path]);
        // The reads below block for as long as the child lives, so this timer kills it after 60
        // seconds. Disposing a timer does not wait for a callback already running. Kill may
        // therefore meet a process object that is already released, and an exception escaping on a
        // timer thread would bring down the test host.
        using var guard = new Timer(_ => { try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } },
            null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        // Standard error is drained in the background. If nobody read it, a full pipe could block
        // the child while this thread waits on standard output.
        var stderr = process.StandardError.ReadToEndAsync();
        string? line;
        // Waits for the mode line so that the signal does not hit a program still starting up. If
        // the output ends first, line is null and the assertion below fails.
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.Contains("Mode: headless")) { }
        Assert.NotNull(line);

        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        // Returns when the output stream closes, normally at the end of the process, so the wait
        // below is short unless the shutdown hangs. A process killed there does not exit with 0
        // and fails the test.
        var rest = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) process.Kill(entireProcessTree: true);

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.GetAwaiter().GetResult()}");
        Assert.Contains("Zubrik stopped after", rest);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"))));
        Assert.Contains("Zubrik stopped after", log);
    }

    [Fact]
    public void Help_prints_usage_and_exits_zero()
    {
        var result = ZubrikProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("Usage: zubrik [options]", result.Out);
        // Help that was asked for is ordinary output, so nothing may appear on standard error.
        Assert.Empty(result.Error);
    }

    [Fact]
    public void A_bad_command_line_exits_non_zero_with_the_reason()
    {
        var result = ZubrikProcess.Run(["--headless", "--speed", "9"]);
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("zubrik: unknown option --speed", result.Error);
        // The message names the option but must not repeat the value given to it, so no 9 may be
        // left in it.
        Assert.DoesNotContain("9", result.Error.Replace("--speed", ""));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--quit-after", "1", "--screenshot", "s.png" }, "zubrik: --screenshot needs the window")]
    public void What_this_build_cannot_do_yet_is_refused_in_one_line(string[] args, string message)
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run([.. args, "--data-dir", data.Path]);
        Assert.Equal(ExitCodes.NotAvailable, result.ExitCode);
        Assert.StartsWith(message, result.Error);
        // TrimEnd drops the final line break, which would otherwise add an empty second part to
        // the split.
        Assert.Single(result.Error.TrimEnd().Split('\n'));
        // The refusal has to come before anything is written: not even a logs folder may appear.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
    }
}
