/*
 * Exercises the publisher end to end on a temporary repository: building the server tree,
 * refreshing the packaged assets, and refusing bad content or targets. A test fills the fixture
 * with songs, damages something if it needs to, publishes, then compares the result and the files
 * on disk. Publishing is treated as all or nothing, so failure tests also check that an earlier
 * tree, or the absence of one, is unchanged. The encryption settings are static state, which is
 * why they are set again before publishing or decrypting.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Content.Validation;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Tests.Publish;

public sealed class PublishTests : IDisposable
{
    private readonly PublishFixture fixture = new();
    /// <summary>
    /// Two levels below the root, so that tests can look in the parent folder for anything left
    /// beside the tree.
    /// </summary>
    private readonly string outDir;

    public PublishTests() => outDir = Path.Combine(fixture.Root, "out", "tree");

    public void Dispose() => fixture.Dispose();

    private PublishResult Publish(string target, string appVersion = ServerTree.DefaultAppVersion)
    {
        // Must come before the publisher runs, because the lists and levels are encrypted with the
        // configured key.
        fixture.UseSettings();
        return new ContentPublisher().PublishServerTree(fixture.Layout, target, appVersion);
    }

    private string Tree(string relative) => Path.Combine(outDir, relative);

    /// <summary>
    /// Avatars are left out because there are hundreds of them; they are counted separately.
    /// Forward slashes and ordinal order let the result be compared with a literal list.
    /// </summary>
    private string[] TreeFiles() => Directory.GetFiles(outDir, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(outDir, f).Replace('\\', '/')).Where(f => !f.StartsWith("Zubrik/avatar/", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_tree_holds_the_lists_version_levels_audio_covers_avatars_and_terms()
    {
        fixture.AddStandardSongs();

        var result = Publish(outDir);

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Equal(new[]
        {
            "Zubrik/conf/DailySongList.json", "Zubrik/conf/SongList_v2.json", "Zubrik/conf/version_v2.json",
            "Zubrik/level/Late Tram-hard.json", "Zubrik/level/Morning Steps-hard.json", "Zubrik/level/Say Were Sorry-hard.json",
            "Zubrik/music/late-tram.mp3", "Zubrik/music/morning-steps.mp3", "Zubrik/music/say-were-sorry.mp3",
            "Zubrik/pictures/1.png", "Zubrik/pictures/13.png", "Zubrik/pictures/2.png",
            "protocol/privacy.txt", "protocol/tos.txt",
        }, TreeFiles());
        Assert.Equal(ServerTree.AvatarEnd - ServerTree.FirstAvatar, Directory.GetFiles(Tree("Zubrik/avatar")).Length);
        var bytes = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        // 14 is the length of the list above and 898 the number of avatars, 912 files together.
        // Changing the avatar range or adding a published file means changing these numbers.
        Assert.Equal((14 + 898, bytes, outDir), (result.Files, result.Bytes, result.Target));
    }

    [Fact]
    public void Lists_and_levels_decrypt_with_the_codec_and_the_version_file_carries_their_md5s()
    {
        fixture.AddStandardSongs();
        Assert.True(Publish(outDir).Succeeded);
        // Decryption below is given just the key; the default vector is part of these settings.
        fixture.UseSettings();

        foreach (var (served, source) in new[] { ("Zubrik/conf/SongList_v2.json", "content/gamedata/SongList_v2.json"), ("Zubrik/conf/DailySongList.json", "content/gamedata/DailySongList.json"), ("Zubrik/level/Say Were Sorry-hard.json", "content/levels/Say Were Sorry-hard.json") })
            Assert.Equal(File.ReadAllText(Path.Combine(fixture.Root, source)), AESUtils.AESDecrypt(File.ReadAllText(Tree(served)), PublishFixture.Key));

        using var version = JsonDocument.Parse(File.ReadAllText(Tree("Zubrik/conf/version_v2.json")));
        // The hash covers the served, encrypted bytes and not the source text, and is written in
        // lower-case hex.
        string Md5(string f) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Tree(f))));
        Assert.Equal(Md5("Zubrik/conf/SongList_v2.json"), version.RootElement.GetProperty("md5").GetString());
        Assert.Equal(Md5("Zubrik/conf/DailySongList.json"), version.RootElement.GetProperty("dailysongmd5").GetString());
        Assert.Equal("1.0.0", version.RootElement.GetProperty("version").GetString());
        // A string and not a JSON boolean: GetString would throw on a real false.
        Assert.Equal("false", version.RootElement.GetProperty("update").GetString());
        // An exact count, so a fifth property in the version file fails here even if the four
        // above are right.
        Assert.Equal(4, version.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Publishing_twice_gives_the_same_bytes_and_replaces_the_earlier_tree()
    {
        fixture.AddStandardSongs();
        Assert.True(Publish(outDir).Succeeded);
        // Sorting gives both listings the same order, so the files can be paired by position
        // further down. A random or time-dependent value in any output file would break the
        // comparison.
        var first = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Order().Select(File.ReadAllBytes).ToList();
        // Publishing must replace the folder and not merge into it, so this extra file has to
        // disappear.
        File.WriteAllText(Tree("Zubrik/conf/stale.json"), "left over");

        // The explicit version equals the default used by the first publish; another value would
        // change the version file's bytes.
        Assert.True(Publish(outDir, "1.0.0").Succeeded);

        Assert.False(File.Exists(Tree("Zubrik/conf/stale.json")));
        var second = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Order().Select(File.ReadAllBytes).ToList();
        Assert.Equal(first.Count, second.Count);
        Assert.All(first.Zip(second), p => Assert.Equal(p.First, p.Second));
        // The parent holds the tree alone, so no working or backup folder may stay behind.
        Assert.Equal([outDir], Directory.GetFileSystemEntries(Path.GetDirectoryName(outDir)!));
    }

    /// <summary>
    /// Level files keep the name but write unsafe characters as ~ and their hex code: / is ~2F, :
    /// is ~3A and \ is ~5C. Audio files use the slug, so '..', which has no letters or digits,
    /// becomes song-7 from the ID used below.
    /// </summary>
    [Theory]
    [InlineData("../x", "Zubrik/level/..~2Fx-hard.json", "Zubrik/music/x.mp3")]
    [InlineData("a/b", "Zubrik/level/a~2Fb-hard.json", "Zubrik/music/a-b.mp3")]
    [InlineData("..", "Zubrik/level/..-hard.json", "Zubrik/music/song-7.mp3")]
    [InlineData("C:\\win\\evil", "Zubrik/level/C~3A~5Cwin~5Cevil-hard.json", "Zubrik/music/c-win-evil.mp3")]
    public void Hostile_song_names_become_files_inside_the_tree(string name, string level, string audio)
    {
        var songs = PublishFixture.Levels(7, name, 100, 30000, [SongDifficulty.Normal, SongDifficulty.Online]).ToList();
        var daily = PublishFixture.Levels(13, "Late Tram", 100, 30000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList();
        fixture.AddSongs(songs, daily);

        var result = Publish(outDir);

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Contains(level, TreeFiles());
        Assert.Contains(audio, TreeFiles());
        // Leaves out the places where files are expected: the sources, the tree, the settings and
        // the assets. Whatever remains was written outside the target.
        var outside = Directory.GetFiles(fixture.Root, "*", SearchOption.AllDirectories).Where(f => !f.StartsWith(fixture.Root + "/content/", StringComparison.Ordinal)
            && !f.StartsWith(outDir + "/", StringComparison.Ordinal) && !f.EndsWith("settings.json", StringComparison.Ordinal) && !f.Contains("/assets/", StringComparison.Ordinal));
        Assert.Empty(outside);
    }

    [Theory]
    [InlineData("../../evil.mp3")]
    [InlineData("Zubrik/music/../../../evil.mp3")]
    [InlineData("Zubrik/music/%2e%2e/%2e%2e/evil.mp3")]
    [InlineData("/etc/evil.mp3")]
    [InlineData("https://elsewhere.example/evil.mp3")]
    [InlineData("Zubrik/music/a%2Fb.mp3")]
    public void An_address_leaving_the_tree_is_refused_and_nothing_is_written(string songUrl)
    {
        var song = PublishFixture.Record(1, "Morning Steps", 92, 30000, SongDifficulty.Normal) with { SongUrl = songUrl };
        // The second record is the online level of the same song, numbered 4000 + 1, and shares
        // the bad address.
        fixture.AddSongs([song, song with { LevelID = 4001, Difficulty = SongDifficulty.Online }],
            PublishFixture.Levels(13, "Late Tram", 100, 30000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList());

        var result = Publish(outDir);

        Assert.Equal(PublishStatus.ContentProblems, result.Status);
        // The message must quote the address as it stands in the list, before any decoding, so
        // that an editor can search for it.
        Assert.Contains(result.Problems, p => p.Contains($"the address '{songUrl}'", StringComparison.Ordinal));
        // The parent folder may exist, but then it must be empty.
        Assert.False(Directory.Exists(Path.GetDirectoryName(outDir)) && Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(outDir)!).Any());
    }

    [Fact]
    public void A_missing_source_leaves_the_earlier_tree_untouched()
    {
        fixture.AddStandardSongs();
        Assert.True(Publish(outDir).Succeeded);
        var before = File.ReadAllBytes(Tree("Zubrik/conf/version_v2.json"));
        // Two sources go missing at once to show that problems are gathered and reported together,
        // not one per run.
        File.Delete(Path.Combine(fixture.Root, "content/levels/Late Tram-hard.json"));
        File.Delete(Path.Combine(fixture.Root, "content/pictures/2.png"));

        // The new version would change version_v2.json, so even a partial write would show in the
        // comparison below.
        var result = Publish(outDir, "2.0.0");

        Assert.Equal(PublishStatus.ContentProblems, result.Status);
        Assert.Contains(result.Problems, p => p.StartsWith("level of 'Late Tram'", StringComparison.Ordinal));
        Assert.Contains(result.Problems, p => p.StartsWith("cover of song 2 'Say Were Sorry'", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(Tree("Zubrik/conf/version_v2.json")));
    }

    [Fact]
    public void A_folder_that_is_not_a_tree_is_never_replaced()
    {
        fixture.AddStandardSongs();
        // Puts a foreign file in the target, which makes it an existing folder that was not
        // published.
        var precious = fixture.Write("out/tree/notes.txt", "mine");

        var result = Publish(outDir);

        Assert.Equal(PublishStatus.TargetRefused, result.Status);
        // Assert.Single returns the sole problem, so this checks both the count and the text.
        Assert.Contains("not a published tree", Assert.Single(result.Problems));
        Assert.Equal("mine", File.ReadAllText(precious));
    }

    [Fact]
    public void The_assets_refresh_packages_the_first_song_the_trial_song_and_one_more_with_every_preview()
    {
        var songs = new List<SongRecord>();
        foreach (var (id, name) in new[] { (1, "Morning Steps"), (2, "Night Bus"), (3, "Blue Hour"), (4, "Say Were Sorry") })
            songs.AddRange(PublishFixture.Levels(id, name, 100, 30000, [SongDifficulty.Normal, SongDifficulty.Online]));
        // The song after the first needs a video, which a player without a network cannot watch: the next star song is shipped.
        songs[2] = songs[2] with { UnlockType = SongUnlockType.Video };
        fixture.AddSongs(songs, PublishFixture.Levels(13, "Late Tram", 100, 30000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList());
        // A song no list names must be removed from the assets, while the interface picture below,
        // which is not a numbered cover, must stay. That makes Removed exactly 1.
        var stale = fixture.WriteBytes("assets/Musics/Old Song.mp3", PublishFixture.Mp3(1000));
        var keep = fixture.WriteBytes("assets/Pictures/ui_frame.png", PublishFixture.Png(16));

        fixture.UseSettings();
        var result = new ContentPublisher().RefreshAssets(fixture.Layout);

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Equal(1, result.Removed);
        string[] Files(string folder) => Directory.GetFiles(Path.Combine(fixture.Root, "assets", folder)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        // 'Night Bus' is passed over for its video unlock, so 'Blue Hour' takes the extra place
        // between the first song and 'Say Were Sorry'.
        Assert.Equal(["Blue Hour.mp3", "Morning Steps.mp3", "Say Were Sorry.mp3"], Files("Musics"));
        Assert.Equal(["Blue Hour-hard.json", "Morning Steps-hard.json", "Say Were Sorry-hard.json"], Files("Level"));
        Assert.Equal(["1.png", "3.png", "4.png", "ui_frame.png"], Files("Pictures"));
        // Previews are packaged for all the songs, including the skipped one and the daily one.
        Assert.Equal(["Blue Hour.mp3", "Late Tram.mp3", "Morning Steps.mp3", "Night Bus.mp3", "Say Were Sorry.mp3"], Files("Songs"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(keep));
        fixture.UseSettings();
        Assert.Equal(File.ReadAllText(fixture.Layout.SongList),
            AESUtils.AESDecrypt(File.ReadAllText(Path.Combine(fixture.Root, "assets/GameData/SongList_v2.json")), PublishFixture.Key));
        // The refreshed assets must also satisfy the validator, so a change to what is packaged
        // has to agree with its rules.
        var validator = new Validator();
        validator.CheckRepository(fixture.Layout);
        Assert.Empty(validator.Problems);
    }

    [Fact]
    public void A_content_folder_on_its_own_publishes_the_same_tree_and_reports_each_file_written()
    {
        fixture.AddStandardSongs();
        Assert.True(Publish(outDir).Succeeded);
        var alone = Path.Combine(fixture.Root, "out", "alone");
        var reports = new List<PublishProgress>();

        // This overload takes the content folder's path instead of a repository layout; the
        // settings from the publish above still apply.
        var result = new ContentPublisher(progress: new Recorder(reports)).PublishServerTree(fixture.Layout.Content, alone);

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        string[] Files(string root) => Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Files(outDir), Files(alone));
        Assert.All(Files(outDir), f => Assert.Equal(File.ReadAllBytes(Path.Combine(outDir, f)), File.ReadAllBytes(Path.Combine(alone, f))));
        // One report per file, counting up from 1 with no gaps or repeats, while Total is the
        // final count from the first report on.
        Assert.Equal(Enumerable.Range(1, result.Files), reports.Select(r => r.Written));
        Assert.All(reports, r => Assert.Equal(result.Files, r.Total));
    }

    /// <summary>
    /// The targets are the repository root, the content folder itself and folders inside it, tried
    /// through both overloads. Replacing any of them would delete the sources being published.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(false, "content")]
    [InlineData(false, "content/levels/tree")]
    [InlineData(true, "")]
    [InlineData(true, "content")]
    [InlineData(true, "content/tree")]
    public void The_content_and_the_folders_holding_it_are_never_published_over(bool standalone, string relative)
    {
        fixture.AddStandardSongs();
        var before = Directory.GetFiles(fixture.Layout.Content, "*", SearchOption.AllDirectories).Length;
        // An empty relative path leaves the root itself as the target.
        var target = Path.Combine(fixture.Root, relative);
        var publisher = new ContentPublisher();

        var result = standalone ? publisher.PublishServerTree(fixture.Layout.Content, target) : publisher.PublishServerTree(fixture.Layout, target);

        Assert.Equal(PublishStatus.TargetRefused, result.Status);
        Assert.Equal(before, Directory.GetFiles(fixture.Layout.Content, "*", SearchOption.AllDirectories).Length);
        // Nothing new may appear beside the sources either, so a refusal has to come before any
        // output folder is made.
        Assert.Equal(["assets", "content", "settings.json"], Directory.GetFileSystemEntries(fixture.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Unreadable_lists_come_back_as_a_failure_and_leave_the_earlier_tree()
    {
        fixture.AddStandardSongs();
        Assert.True(Publish(outDir).Succeeded);
        var before = File.ReadAllBytes(Tree("Zubrik/conf/SongList_v2.json"));
        // The array is cut off before its brackets close, so the list cannot be parsed. That is
        // reported as Failed, unlike readable content with faults, which gives ContentProblems.
        File.WriteAllText(fixture.Layout.SongList, "[[1001, \"Morning Steps\"");

        var result = Publish(outDir);

        Assert.Equal(PublishStatus.Failed, result.Status);
        Assert.Single(result.Problems);
        Assert.Equal(before, File.ReadAllBytes(Tree("Zubrik/conf/SongList_v2.json")));
    }

    // Progress<T> posts to the thread pool; the publisher's reports are wanted in order, as they happen.
    private sealed class Recorder(List<PublishProgress> reports) : IProgress<PublishProgress>
    {
        /// <summary>
        /// Runs directly in the caller, so the order of the list is the order of the calls.
        /// </summary>
        public void Report(PublishProgress value) => reports.Add(value);
    }
}
