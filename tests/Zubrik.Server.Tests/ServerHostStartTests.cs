/*
 * The built server executable is run as a child process to check its exit code and what it prints.
 * RunAsync starts it with given arguments, collects both output streams and stops it if it hangs.
 * The tests feed it faulty arguments, an unreachable database and the help option. Files the
 * faults need are made in a temporary folder, which is deleted after each test.
 */
using System.Diagnostics;

namespace Zubrik.Server.Tests;

/// <summary>The zubrik-server executable: a bad start-up is one line and exit 2, never an unhandled exception.</summary>
public sealed class ServerHostStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-host-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each read makes sure the folder exists; CreateDirectory does nothing if it is already there.
    /// </summary>
    private string Content => Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;

    private string FileWith(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Returns the exit code and the text of standard output followed by that of standard error, so
    /// a check on the output covers both.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(string[] args, string? postgres = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "zubrik-server.dll");
        Assert.True(File.Exists(dll), "zubrik-server.dll was not built beside the tests");
        // If the tests themselves run under dotnet, the same binary is reused, so the child has
        // the same installation; otherwise dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Overwritten on each run, so that a value set for the test runner itself does not reach
        // the child.
        start.Environment["ZUBRIK_SERVER_POSTGRES"] = postgres ?? "";
        using var process = Process.Start(start)!;
        // Both reads begin before the wait. A child that fills a pipe nobody empties would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A start-up that hangs is a fault too; the guard only stops the test from waiting for ever.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the whole tree also closes the pipes, which lets the awaited output below
            // come to an end.
            process.Kill(entireProcessTree: true);
            Assert.Fail("zubrik-server did not stop: " + await output);
        }
        return (process.ExitCode, await output + await errors);
    }

    /// <summary>
    /// The first value of a row selects a case in the switch of the test, the second is text the
    /// output must contain. "no content folder" has no case of its own and takes the default arm.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "garbage database", "is not an SQLite database" },
        { "text database", "is not an SQLite database" },
        { "folder database", "is a folder" },
        { "bad address", "is not an http or https address" },
        { "missing geo ranges", "cannot be read" },
        { "bad geo range", "line 1" },
        { "no content folder", "is not a folder" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_bad_argument_is_one_line_and_exit_2(string fault, string reason)
    {
        // Only a path: the faults that pass it need a usable database location, so that the other
        // argument is what fails.
        var db = Path.Combine(folder, "server.db");
        string[] args = fault switch
        {
            "garbage database" => ["--content", Content, "--db", FileWith("g.db", [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))])],
            "text database" => ["--content", Content, "--db", FileWith("t.db", "user,save\n1,abc\n"u8.ToArray())],
            "folder database" => ["--content", Content, "--db", Directory.CreateDirectory(Path.Combine(folder, "f.db")).FullName],
            "bad address" => ["--content", Content, "--db", db, "--urls", "not a url"],
            "missing geo ranges" => ["--content", Content, "--db", db, "--geo-ranges", Path.Combine(folder, "missing.txt")],
            "bad geo range" => ["--content", Content, "--db", db, "--geo-ranges", FileWith("geo.txt", "no range here\n"u8.ToArray())],
            _ => ["--content", Path.Combine(folder, "nowhere"), "--db", db],
        };

        var (code, output) = await RunAsync(args);

        // Exit code 2 and the reason show that the fault was handled. The two absences rule out a
        // stack trace and the runtime's own crash message.
        Assert.Equal(2, code);
        Assert.Contains(reason, output);
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public async Task An_unreachable_postgresql_is_one_line_without_its_password_and_exit_2()
    {
        const string password = "Sw0rdfish-not-for-logs";
        // The address is the local machine and Timeout=3 limits the connection attempt to three
        // seconds, so the test fails over quickly.
        var (code, output) = await RunAsync(["--content", Content],
            $"Host=127.0.0.1;Port=9;Username=zubrik;Password={password};Database=zubrik;Timeout=3;Pooling=false");

        Assert.Equal(2, code);
        // The password is part of the connection string, so a message that echoed that string
        // would be caught by the next check.
        Assert.Contains("Could not start", output);
        Assert.DoesNotContain(password, output);
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        var (code, output) = await RunAsync(["--help"]);
        Assert.Equal(0, code);
        // Standard output comes first in the combined text, so nothing may be printed there ahead
        // of the usage.
        Assert.StartsWith("usage: zubrik-server --content DIR", output);
    }
}
