/*
 * Checks what a crash leaves behind, at two levels. The first tests call CrashReporter directly
 * with a manual clock and a counting flush callback, so file names and texts can be compared
 * exactly. The others start the real executable with ZUBRIK_CRASH_TEST set to "thread", "task" or
 * "main" and then look at the exit code, the crash file and, where it matters, the log or standard
 * error. Each run has its own data folder, so the single crash file found there must come from
 * that run.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Logging;
using Zubrik.Engine;

namespace Zubrik.App.Tests;

// Alone: whether the app sees an unobserved task fault before it quits depends on when the
// finalizer runs, which the load of tests beside it shifts.
[Collection(TimingSensitive.Name)]
public class CrashReporterTests
{
    /// <summary>
    /// One report has to reach four places: the crash file, the log, the flush callback and the
    /// console. The manual clock makes the name predictable, as 18:30:05 on 24 December 2026
    /// becomes crash-20261224-183005.txt.
    /// </summary>
    [Fact]
    public void A_report_writes_a_crash_file_with_the_version_and_the_exception_and_logs_it()
    {
        using var logs = new TempFolder();
        var clock = new ManualClock(new DateTime(2026, 12, 24, 18, 30, 5));
        var flushed = 0;
        var console = new StringWriter();
        using var fileLog = new FileLoggerProvider(logs.Path, clock);
        var reporter = new CrashReporter(logs.Path, clock, fileLog.CreateLogger("App"), () => flushed++, console);

        Exception thrown;
        // The exception is really thrown because .NET fills in the stack trace on throwing. The
        // check for this method's name in the crash file would fail with one that was only
        // constructed.
        try { throw new InvalidOperationException("the tile pool ran dry"); }
        catch (Exception e) { thrown = e; }
        var path = reporter.Report(thrown, "unhandled exception");

        Assert.Equal(logs.File("crash-20261224-183005.txt"), path);
        var text = File.ReadAllText(path!);
        Assert.StartsWith($"Zubrik {CrashReporter.Version} — unhandled exception\nTime: 2026-12-24 18:30:05\n", text);
        Assert.Contains("System.InvalidOperationException: the tile pool ran dry", text);
        Assert.Contains(nameof(A_report_writes_a_crash_file_with_the_version_and_the_exception_and_logs_it), text);
        Assert.Equal(1, flushed);
        // The flush callback above only counts, so the log entry has to be in the file by now
        // without its help, and the file must be readable while the provider still holds it.
        Assert.Contains("[CRT] App: Crash: unhandled exception; details in " + path, File.ReadAllText(fileLog.FilePath));
        Assert.Contains(path!, console.ToString());
    }

    /// <summary>
    /// The manual clock is not advanced, so both reports get the same time stamp and the second
    /// must choose another name. Reading both files back shows that the first was not overwritten.
    /// The null console shows that a reporter can work without one.
    /// </summary>
    [Fact]
    public void Two_crashes_in_one_second_get_two_files()
    {
        using var logs = new TempFolder();
        var reporter = new CrashReporter(logs.Path, new ManualClock(new DateTime(2026, 1, 1)), NullLogger.Instance, () => { }, null);
        var a = reporter.Report(new Exception("a"), "x");
        var b = reporter.Report(new Exception("b"), "x");
        Assert.NotEqual(a, b);
        Assert.Contains("Exception: a", File.ReadAllText(a!));
        Assert.Contains("Exception: b", File.ReadAllText(b!));
    }

    [Fact]
    public void A_crash_on_a_worker_thread_of_the_real_app_leaves_a_crash_file()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data.Path],
            new Dictionary<string, string> { ["ZUBRIK_CRASH_TEST"] = "thread" });

        // Only "not zero" is asked for, because the exit code after an unhandled exception on a
        // thread differs between platforms.
        Assert.NotEqual(0, result.ExitCode);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"), "crash-*.txt"));
        // The child runs on the real clock, so only the pattern of date and time can be checked,
        // not the value.
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", crash);
        var text = File.ReadAllText(crash);
        Assert.StartsWith("Zubrik ", text);
        Assert.Contains("System.InvalidOperationException: Crash test on a worker thread", text);
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"), "zubrik-*.log")));
        Assert.Contains("[CRT] App: Crash: unhandled exception", log);
    }

    [Fact]
    public void An_unobserved_task_fault_of_the_real_app_leaves_a_crash_file_and_the_game_goes_on()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data.Path],
            new Dictionary<string, string> { ["ZUBRIK_CRASH_TEST"] = "task" });

        // Unlike the other two crash modes, this one must not end the game: exit code 0 and the
        // "stopped after" line in the log together show a normal shutdown after the report.
        Assert.Equal(0, result.ExitCode);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"), "crash-*.txt"));
        Assert.Contains("Crash test in an unobserved task", File.ReadAllText(crash));
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"), "zubrik-*.log")));
        Assert.Contains("[CRT] App: Crash: exception of a task nobody waited for", log);
        Assert.Contains("Zubrik stopped after", log);
    }

    /// <summary>
    /// An error on the main thread is caught by the app itself, so the exact failure code is
    /// expected, and standard error must name the crash file for the player.
    /// </summary>
    [Fact]
    public void A_fatal_error_in_the_real_app_leaves_a_crash_file_and_a_failure_exit_code()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data.Path],
            new Dictionary<string, string> { ["ZUBRIK_CRASH_TEST"] = "main" });

        Assert.Equal(Hosting.ExitCodes.Failure, result.ExitCode);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "logs"), "crash-*.txt"));
        Assert.Contains("fatal error", File.ReadAllText(crash));
        Assert.Contains("Crash test on the main thread", File.ReadAllText(crash));
        Assert.Contains("zubrik: details in " + crash, result.Error);
    }
}

/// <summary>Tests whose outcome depends on timing inside a child process; they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimingSensitive
{
    /// <summary>
    /// Used by both the definition and the [Collection] attribute, since xunit matches the two by
    /// this string.
    /// </summary>
    public const string Name = "Timing-sensitive app runs";
}
