/*
 * Follows the embedded server through whole runs of the executable, judged by exit codes, log
 * lines and the files left in the data folder. Most runs use ShortRun with a song that is not
 * packaged, which forces the App to wait for the server and download. The log then says whether
 * the content tree was published or reused, and the stamp file beside the tree shows whether it
 * counts as current. Tests that publish or validate a tree in this process must call
 * UseShippedSettings first, on the same thread.
 */
using System.Diagnostics;
using System.Text.Json;
using Zubrik.App.Hosting;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Content.Validation;
using Zubrik.Core;

namespace Zubrik.App.Tests;

/// <summary>
/// The server the App embeds, through the real executable: publishing the shipped content into the
/// data folder, reusing it, two Apps on one folder, configured servers and --offline.
/// </summary>
public sealed class EmbeddedServerTests
{
    // Not packaged: a run of it needs the server, so the App waits for it and the log says what it did.
    private const string DownloadedSong = "Chrome Horizon";

    /// <summary>
    /// The class has to be qualified with its namespace because this property has the same name and
    /// would hide it.
    /// </summary>
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, Hosting.ShippedContent.FolderName);

    /// <summary>A run of <paramref name="song"/> that dies at its first hop: short, and it plays only once the song is on the machine.</summary>
    private static string[] ShortRun(string data, string song) =>
        ["--headless", "--play", song, "--autoplay", "miss-at:1", "--data-dir", data];

    /// <summary>
    /// Puts both output streams in the failure message, as the child's own text is the only clue to
    /// why it failed.
    /// </summary>
    private static ZubrikProcess.Result RunOk(string[] args, IDictionary<string, string>? env = null)
    {
        var result = ZubrikProcess.Run(args, env);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}\n{result.Out}");
        return result;
    }

    /// <summary>
    /// Without this a second run would find the song on disk and would not have to wait for the
    /// server. Deleting a file that does not exist is no error, but the folders must be there, so
    /// call it after a run.
    /// </summary>
    private static void ForgetDownloads(string data, string song)
    {
        File.Delete(Path.Combine(data, song + ".mp3"));
        File.Delete(Path.Combine(data, "Level", song + "-hard.json"));
    }

    /// <summary>
    /// Recreates the relative paths below the target. File.Copy does not overwrite, so the target
    /// must be a new folder, and empty folders are not carried over.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void A_song_that_is_not_packaged_is_downloaded_from_the_embedded_server_and_played_perfectly()
    {
        using var data = new TempFolder();
        var report = data.File("report.json");
        var result = RunOk(["--headless", "--play", DownloadedSong, "--autoplay", "perfect", "--report", report, "--data-dir", data.File("data")]);

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(DownloadedSong, r.GetProperty("song").GetString());
        Assert.True(r.GetProperty("finished").GetBoolean());
        Assert.True(r.GetProperty("fullCombo").GetBoolean());
        var landings = r.GetProperty("landings").EnumerateArray().ToList();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(landings.Count > 100, $"{landings.Count} landings");
        Assert.All(landings, l => Assert.Equal("perfect", l.GetProperty("result").GetString()));
        // Progress on standard error, in steps, to the whole.
        Assert.Contains($"zubrik: downloading \"{DownloadedSong}\": 0 %", result.Error);
        Assert.Contains($"zubrik: downloading \"{DownloadedSong}\": 100 %", result.Error);
        Assert.True(File.Exists(data.File($"data/{DownloadedSong}.mp3")));
        Assert.True(File.Exists(data.File($"data/Level/{DownloadedSong}-hard.json")));
    }

    /// <summary>
    /// Three runs share one data folder: the first publishes, the second finds the content
    /// unchanged and reuses the tree, and the third follows an edit and must publish again. The
    /// downloads are removed in between so that each run needs the server.
    /// </summary>
    [Fact]
    public void The_tree_is_published_once_reused_while_the_content_is_unchanged_and_republished_when_it_changes()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        CopyFolder(ShippedContent, content);
        var data = folder.File("data");
        // The App is pointed at a copy of the content, so the edit below does not change the files
        // other tests read.
        var env = new Dictionary<string, string> { ["ZUBRIK__App__ContentSource"] = content };
        var terms = Path.Combine(data, EmbeddedServer.TreeFolderName, "protocol", "tos.txt");

        var first = RunOk(ShortRun(data, DownloadedSong), env);
        Assert.Contains("(content published in", first.Out);
        var stamp = File.ReadAllText(Path.Combine(data, EmbeddedServer.StampFileName));
        var publishedAt = File.GetLastWriteTimeUtc(terms);

        ForgetDownloads(data, DownloadedSong);
        var second = RunOk(ShortRun(data, DownloadedSong), env);
        Assert.Contains("(content reused in", second.Out);
        Assert.Equal(stamp, File.ReadAllText(Path.Combine(data, EmbeddedServer.StampFileName)));
        // The unchanged write time shows that the file was left alone, which equal text alone
        // would not prove.
        Assert.Equal(publishedAt, File.GetLastWriteTimeUtc(terms));

        File.AppendAllText(Path.Combine(content, "protocol", "tos.txt"), "\nRevised terms.\n");
        ForgetDownloads(data, DownloadedSong);
        var third = RunOk(ShortRun(data, DownloadedSong), env);
        Assert.Contains("(content published in", third.Out);
        Assert.NotEqual(stamp, File.ReadAllText(Path.Combine(data, EmbeddedServer.StampFileName)));
        // Reads the terms from the published tree, so the edit has reached what the server hands
        // out and not just the stamp.
        Assert.EndsWith("Revised terms.\n", File.ReadAllText(terms));
        Assert.Empty(Directory.GetDirectories(data, ".server.*"));
    }

    [Fact]
    public async Task Two_Apps_started_at_once_on_one_data_folder_both_finish_and_leave_one_whole_tree()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Two songs, so the two Apps never download into the same file.
        using var a = ZubrikProcess.Start(ShortRun(data, DownloadedSong));
        using var b = ZubrikProcess.Start(ShortRun(data, "Aurora Run"));
        var processes = new[] { a, b };
        // Both streams of both processes are read from the start. A child whose pipe fills up
        // would block on writing and never exit, and the wait below would run into its limit.
        var outs = processes.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();
        var errors = processes.Select(p => p.StandardError.ReadToEndAsync()).ToArray();
        // One limit covers both processes together, because the second may have to wait while the
        // first publishes.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await Task.WhenAll(processes.Select(p => p.WaitForExitAsync(limit.Token)));
        }
        catch (OperationCanceledException)
        {
            // The children are killed before the test fails, so that they do not live on and keep
            // files in the data folder open.
            foreach (var p in processes) if (!p.HasExited) p.Kill(entireProcessTree: true);
            Assert.Fail("zubrik did not exit within 90 s");
        }
        var logs = await Task.WhenAll(outs);
        var errorTexts = await Task.WhenAll(errors);
        for (var i = 0; i < 2; i++) Assert.True(processes[i].ExitCode == 0, $"exit {processes[i].ExitCode}: {errorTexts[i]}");

        // One of them published, the other waited for it and took its tree.
        Assert.Single(logs, l => l.Contains("(content published in", StringComparison.Ordinal));
        Assert.Single(logs, l => l.Contains("(content reused in", StringComparison.Ordinal));
        Assert.Empty(Directory.GetDirectories(data, ".server.*"));

        // Called after the last await, because the key is set for the current thread and an await
        // may continue on another one. The validator needs it to read the encrypted files of the
        // tree.
        UseShippedSettings();
        var validator = new Validator();
        validator.CheckTree(new FolderTree(Path.Combine(data, EmbeddedServer.TreeFolderName)),
            PathWeightTitles.Read(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", "PathWeight.json")));
        Assert.Empty(validator.Problems);
    }

    [Fact]
    public async Task A_configured_content_server_is_used_instead_of_the_embedded_one()
    {
        using var folder = new TempFolder();
        UseShippedSettings();
        var tree = folder.File("tree");
        // Runs before the first await of this test, so the key set just above still belongs to
        // this thread.
        Assert.True(new ContentPublisher().PublishServerTree(ShippedContent, tree).Succeeded);
        // This server's copy of the song differs from the shipped one, so the file tells where it came from.
        var marked = Path.Combine(AppContext.BaseDirectory, "assets", "Musics", "Paper Lanterns.mp3");
        File.Copy(marked, Path.Combine(tree, "Zubrik", "music", "chrome-horizon.mp3"), overwrite: true);
        await using var external = await Server.ZubrikServer.StartAsync(new Server.ServerOptions { ContentRoot = tree, DatabasePath = folder.File("external.db") });
        var data = folder.File("data");

        var result = RunOk(ShortRun(data, DownloadedSong), new Dictionary<string, string> { ["ZUBRIK__Servers__Content"] = external.BaseAddress.ToString() });

        // The embedded server still runs for the other services, but the song is asked of the configured one.
        Assert.Contains($"content server {external.BaseAddress}", result.Out);
        // Comparing whole files settles the source: the embedded server would have delivered the
        // shipped Chrome Horizon, not the bytes of Paper Lanterns.
        Assert.Equal(File.ReadAllBytes(marked), File.ReadAllBytes(Path.Combine(data, DownloadedSong + ".mp3")));
    }

    /// <summary>
    /// All six server addresses and the analytics endpoint are set, since a single empty one is
    /// enough to need the embedded server. The song is packaged, so the run succeeds without an
    /// answer from these addresses.
    /// </summary>
    [Fact]
    public void With_every_server_configured_no_embedded_server_starts()
    {
        using var data = new TempFolder();
        var env = new[] { "Content", "Account", "Promotion", "Terms", "IpEcho", "Geo" }
            .ToDictionary(k => "ZUBRIK__Servers__" + k, _ => "http://127.0.0.1:9/");
        env["ZUBRIK__Analytics__Endpoint"] = "http://127.0.0.1:9/analytics";

        var result = RunOk(["--headless", "--play", "Paper Lanterns", "--quit-after", "1", "--data-dir", data.Path], env);

        Assert.Contains("Content server http://127.0.0.1:9/", result.Out);
        Assert.DoesNotContain("Embedded server", result.Out);
        Assert.Contains("(no embedded server)", result.Out);
        Assert.False(Directory.Exists(data.File(EmbeddedServer.TreeFolderName)));
    }

    /// <summary>
    /// Both runs use the same data folder, and the last two checks cover them together: neither a
    /// tree nor a stamp may appear. A packaged song plays, while one that would need a download
    /// ends with the bad input code and a message naming it.
    /// </summary>
    [Fact]
    public void Offline_starts_no_server_publishes_nothing_and_plays_only_what_is_packaged()
    {
        using var data = new TempFolder();
        var packaged = RunOk(["--headless", "--offline", "--play", "Paper Lanterns", "--quit-after", "1", "--data-dir", data.Path]);
        Assert.Contains("Offline: packaged content only", packaged.Out);
        Assert.DoesNotContain("Embedded server", packaged.Out);

        var missing = ZubrikProcess.Run(ShortRun(data.Path, DownloadedSong).Append("--offline").ToArray());
        Assert.Equal(ExitCodes.BadInput, missing.ExitCode);
        Assert.Contains($"the music of \"{DownloadedSong}\" is neither packaged nor downloaded", missing.Error);
        Assert.False(Directory.Exists(data.File(EmbeddedServer.TreeFolderName)));
        Assert.False(File.Exists(data.File(EmbeddedServer.StampFileName)));
    }

    /// <summary>This thread's data-file key and vector: those of the settings shipped beside the executable, which its trees are encrypted with.</summary>
    private static void UseShippedSettings()
    {
        // GetProperty throws when a name is missing, so a changed settings file fails here and not
        // later as a tree that cannot be read.
        var files = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings.json"))).RootElement.GetProperty("DataFiles");
        GameConfig.Configure(new GameSettings
        {
            DataFiles = new DataFileSettings { Key = files.GetProperty("Key").GetString()!, DefaultVector = files.GetProperty("DefaultVector").GetString()! },
        });
    }
}
