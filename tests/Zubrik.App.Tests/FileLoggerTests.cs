/*
 * Checks FileLoggerProvider against real files in a temporary folder: how run files are named and
 * pruned, and when lines reach the disk. Creating a provider picks the file name and removes old
 * run files. Its loggers then write to that one file, and disposing it writes out what is still
 * buffered. Most tests use a ManualClock that stands still, so names and time stamps can be
 * compared exactly.
 */
using Microsoft.Extensions.Logging;
using Zubrik.App.Logging;
using Zubrik.Engine;

namespace Zubrik.App.Tests;

public class FileLoggerTests
{
    private static readonly DateTime Start = new(2026, 3, 4, 5, 6, 7);

    /// <summary>
    /// Reads the log while the provider still holds it open for writing. File.ReadAllText would
    /// share the file for reading only, which Windows refuses while a writer has it open.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Each_run_gets_a_file_named_by_its_start_time_and_a_second_run_in_the_same_second_its_own()
    {
        using var logs = new TempFolder();
        var clock = new ManualClock(Start);
        using var first = new FileLoggerProvider(logs.Path, clock);
        // The first provider is still open and the clock has not moved, so the plain name is taken
        // and the suffix -2 is added.
        using var second = new FileLoggerProvider(logs.Path, clock);
        Assert.Equal(logs.File("zubrik-20260304-050607.log"), first.FilePath);
        Assert.Equal(logs.File("zubrik-20260304-050607-2.log"), second.FilePath);
    }

    [Fact]
    public void Only_the_newest_ten_run_files_are_kept_and_other_files_are_left_alone()
    {
        using var logs = new TempFolder();
        // Twelve older runs, two of them in the same second, plus files that are not run logs.
        for (var i = 0; i < 11; i++) File.WriteAllText(logs.File($"zubrik-20250101-0000{i:00}.log"), "");
        File.WriteAllText(logs.File("zubrik-20250101-000010-2.log"), "");
        File.WriteAllText(logs.File("crash-20240101-000000.txt"), "");
        File.WriteAllText(logs.File("zubrik-notes.log"), "");

        // Opening the provider is enough to prune; no line has to be logged.
        using (new FileLoggerProvider(logs.Path, new ManualClock(Start))) { }

        // In ordinal order '-' comes before '.', which is why 000010-2.log stands ahead of
        // 000010.log in the expected list.
        var kept = Directory.GetFiles(logs.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Twelve old runs and the new one make thirteen, so the oldest three, 00 to 02, go. The
        // crash file and zubrik-notes.log do not count towards the ten.
        string[] expected =
        [
            "crash-20240101-000000.txt",
            "zubrik-20250101-000003.log", "zubrik-20250101-000004.log", "zubrik-20250101-000005.log",
            "zubrik-20250101-000006.log", "zubrik-20250101-000007.log", "zubrik-20250101-000008.log",
            "zubrik-20250101-000009.log", "zubrik-20250101-000010-2.log", "zubrik-20250101-000010.log",
            "zubrik-20260304-050607.log", "zubrik-notes.log",
        ];
        Assert.Equal(expected, kept);
    }

    [Fact]
    public void Lines_from_many_threads_are_written_whole()
    {
        using var logs = new TempFolder();
        string path;
        const int threads = 8, lines = 2000;
        // The block disposes the provider before the file is read, so lines still buffered are
        // counted too.
        using (var provider = new FileLoggerProvider(logs.Path, new SystemClock()))
        {
            path = provider.FilePath;
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                var log = provider.CreateLogger($"T{t}");
                for (var i = 0; i < lines; i++)
                    log.LogInformation("thread {Thread} line {Line} {Padding}", t, i, new string('x', 200));
            });
        }

        var written = File.ReadAllLines(path);
        // 8 × 2000 gives 16,000 lines. A line lost or run together with another changes this
        // count, and one with foreign text mixed in fails the checks on its beginning or end
        // below.
        Assert.Equal(threads * lines, written.Length);
        for (var t = 0; t < threads; t++)
        {
            var mine = written.Where(l => l.Contains($"[INF] T{t}: ")).ToList();
            Assert.Equal(lines, mine.Count);
            // Each thread's lines stay whole and in the order that thread wrote them.
            for (var i = 0; i < lines; i++)
                Assert.EndsWith($"thread {t} line {i} {new string('x', 200)}", mine[i]);
        }
    }

    [Fact]
    public void An_error_is_on_disk_as_soon_as_it_is_logged()
    {
        using var logs = new TempFolder();
        using var provider = new FileLoggerProvider(logs.Path, new ManualClock(Start));
        var log = provider.CreateLogger("Game");
        log.LogInformation("before");
        log.LogError(new InvalidOperationException("boom"), "it broke");

        // The provider is still open here, so the text can only come from a flush made by the
        // error. That flush must carry the earlier information line along, or the order in the
        // file would break.
        var text = ReadShared(provider.FilePath);
        // The "\n" straight after the text pins the line ending: "\r\n" would not match on any
        // platform.
        Assert.Contains("2026-03-04 05:06:07.000 [INF] Game: before\n", text);
        Assert.Contains("[ERR] Game: it broke\nSystem.InvalidOperationException: boom", text);
    }

    [Fact]
    public void Buffered_lines_reach_the_file_when_the_provider_is_disposed()
    {
        using var logs = new TempFolder();
        // Disposed by hand and not by a using, because the test goes on to use the provider after
        // its end.
        var provider = new FileLoggerProvider(logs.Path, new ManualClock(Start));
        provider.CreateLogger("Game").LogInformation("last words");
        provider.Dispose();
        Assert.Contains("[INF] Game: last words", File.ReadAllText(provider.FilePath));
        // Logging after the end is dropped, not thrown.
        provider.CreateLogger("Game").LogError("too late");
    }
}
