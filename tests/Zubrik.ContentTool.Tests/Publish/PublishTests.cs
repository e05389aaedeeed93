/*
 * Publishes a small fixture repository and inspects the result on disk. Without --assets the
 * command builds a server tree in outDir from the song lists, levels, audio, covers, avatars and
 * terms; with it, the command refreshes the packaged assets instead. The tests cover exact file
 * names, encryption and checksums, repeatable output, and what stays untouched when publishing is
 * refused. Songs must be added to the fixture before Publish is called, and tests that decrypt
 * call UseSettings first.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Zubrik.ContentTool.Publish;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.ContentTool.Tests.Publish;

public sealed class PublishTests : IDisposable
{
    private readonly PublishFixture fixture = new();
    private readonly string outDir;

    public PublishTests() => outDir = Path.Combine(fixture.Root, "out", "tree");

    public void Dispose() => fixture.Dispose();

    private (int Code, string Out, string Err) Publish(params string[] args) => fixture.Run(PublishCommand.Run, args);

    private string Tree(string relative) => Path.Combine(outDir, relative);

    /// <summary>
    /// Avatars are left out because they would swamp the expected lists; they are counted
    /// separately. Slashes are unified and the order is ordinal, so the array can be compared on
    /// different platforms.
    /// </summary>
    private string[] TreeFiles() => Directory.GetFiles(outDir, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(outDir, f).Replace('\\', '/')).Where(f => !f.StartsWith("Zubrik/avatar/", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_tree_holds_the_lists_version_levels_audio_covers_avatars_and_terms()
    {
        fixture.AddStandardSongs();

        var (code, output, err) = Publish(outDir);

        Assert.True(code == 0, err);
        // Ordinal order puts 13.png before 2.png. A new published file must be added at its sorted
        // place, and also to the 14 counted below.
        Assert.Equal(new[]
        {
            "Zubrik/conf/DailySongList.json", "Zubrik/conf/SongList_v2.json", "Zubrik/conf/version_v2.json",
            "Zubrik/level/Late Tram-hard.json", "Zubrik/level/Morning Steps-hard.json", "Zubrik/level/Say Were Sorry-hard.json",
            "Zubrik/music/late-tram.mp3", "Zubrik/music/morning-steps.mp3", "Zubrik/music/say-were-sorry.mp3",
            "Zubrik/pictures/1.png", "Zubrik/pictures/13.png", "Zubrik/pictures/2.png",
            "protocol/privacy.txt", "protocol/tos.txt",
        }, TreeFiles());
        // AvatarEnd is exclusive: it is one past the last avatar number, so the difference is the
        // count.
        Assert.Equal(ServerTree.AvatarEnd - ServerTree.FirstAvatar, Directory.GetFiles(Tree("Zubrik/avatar")).Length);
        var bytes = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.Contains($"{14 + 898} files, {bytes} bytes", output);
    }

    [Fact]
    public void ListsAndLevelsDecryptWithTheCodecAndTheVersionFileCarriesTheirMd5s()
    {
        fixture.AddStandardSongs();
        Assert.Equal(0, Publish(outDir).Code);
        fixture.UseSettings();

        // Pairs each served file with its plain source; decrypting the first must give the text of
        // the second exactly.
        foreach (var (served, source) in new[] { ("Zubrik/conf/SongList_v2.json", "content/gamedata/SongList_v2.json"), ("Zubrik/conf/DailySongList.json", "content/gamedata/DailySongList.json"), ("Zubrik/level/Say Were Sorry-hard.json", "content/levels/Say Were Sorry-hard.json") })
            Assert.Equal(File.ReadAllText(Path.Combine(fixture.Root, source)), AESUtils.AESDecrypt(File.ReadAllText(Tree(served)), PublishFixture.Key));

        using var version = JsonDocument.Parse(File.ReadAllText(Tree("Zubrik/conf/version_v2.json")));
        // Hashes the served bytes, that is the encrypted file, since that is what a client
        // downloads. The hex is lower case.
        string Md5(string f) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Tree(f))));
        Assert.Equal(Md5("Zubrik/conf/SongList_v2.json"), version.RootElement.GetProperty("md5").GetString());
        Assert.Equal(Md5("Zubrik/conf/DailySongList.json"), version.RootElement.GetProperty("dailysongmd5").GetString());
        // No options were given, so these are the defaults: version 1.0.0 and no update.
        Assert.Equal("1.0.0", version.RootElement.GetProperty("version").GetString());
        Assert.Equal("false", version.RootElement.GetProperty("update").GetString());
        // Exactly md5, dailysongmd5, version and update; an extra property fails.
        Assert.Equal(4, version.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Publishing_twice_gives_the_same_bytes_and_replaces_the_earlier_tree()
    {
        fixture.AddStandardSongs();
        Assert.Equal(0, Publish(outDir).Code);
        var first = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Order().Select(File.ReadAllBytes).ToList();
        // Written after the snapshot, so the second publish must remove it to match the first.
        File.WriteAllText(Tree("Zubrik/conf/stale.json"), "left over");

        // 1.0.0 is also the default version, so naming it must not change a byte.
        Assert.Equal(0, Publish(outDir, "--app-version", "1.0.0").Code);

        Assert.False(File.Exists(Tree("Zubrik/conf/stale.json")));
        var second = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Order().Select(File.ReadAllBytes).ToList();
        // Zip stops at the shorter list, so without this check an extra or missing file could go
        // unnoticed.
        Assert.Equal(first.Count, second.Count);
        Assert.All(first.Zip(second), p => Assert.Equal(p.First, p.Second));
        // The parent folder may hold nothing but the tree, so no working or backup folder is left
        // beside it.
        Assert.Equal([outDir], Directory.GetFileSystemEntries(Path.GetDirectoryName(outDir)!));
    }

    /// <summary>
    /// In level names each slash, backslash or colon becomes an underscore, so C:\win\evil starts
    /// with C__win. In audio names a run of such characters becomes one hyphen and letters go to
    /// lower case. A name of dots alone leaves nothing to use, and the song id gives song-7.
    /// </summary>
    [Theory]
    [InlineData("../x", "Zubrik/level/.._x-hard.json", "Zubrik/music/x.mp3")]
    [InlineData("a/b", "Zubrik/level/a_b-hard.json", "Zubrik/music/a-b.mp3")]
    [InlineData("..", "Zubrik/level/..-hard.json", "Zubrik/music/song-7.mp3")]
    [InlineData("C:\\win\\evil", "Zubrik/level/C__win_evil-hard.json", "Zubrik/music/c-win-evil.mp3")]
    public void Hostile_song_names_become_files_inside_the_tree(string name, string level, string audio)
    {
        var songs = PublishFixture.Levels(7, name, 100, 30000, [SongDifficulty.Normal, SongDifficulty.Online]).ToList();
        var daily = PublishFixture.Levels(13, "Late Tram", 100, 30000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList();
        fixture.AddSongs(songs, daily);

        var (code, _, err) = Publish(outDir);

        Assert.True(code == 0, err);
        Assert.Contains(level, TreeFiles());
        Assert.Contains(audio, TreeFiles());
        // Looks at the whole fixture root and sets aside the places where files belong: content,
        // the tree, settings and assets. Whatever remains was written outside the tree.
        var outside = Directory.GetFiles(fixture.Root, "*", SearchOption.AllDirectories).Where(f => !f.StartsWith(fixture.Root + "/content/", StringComparison.Ordinal)
            && !f.StartsWith(outDir + "/", StringComparison.Ordinal) && !f.EndsWith("settings.json", StringComparison.Ordinal) && !f.Contains("/assets/", StringComparison.Ordinal));
        Assert.Empty(outside);
    }

    /// <summary>
    /// Besides plain parent steps and absolute paths, the cases have them percent-encoded: %2e is a
    /// dot and %2F a slash. A check on the raw text alone would let those through.
    /// </summary>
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
        // Both levels of the song carry the same bad address; the daily song is well formed, so
        // the refusal comes from the address alone.
        fixture.AddSongs([song, song with { LevelID = 4001, Difficulty = SongDifficulty.Online }],
            PublishFixture.Levels(13, "Late Tram", 100, 30000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList());

        var (code, _, err) = Publish(outDir);

        Assert.Equal(1, code);
        Assert.Contains($"the address '{songUrl}'", err);
        // The parent folder may exist or not, but it must be empty, which also rules out a
        // half-built tree under another name.
        Assert.False(Directory.Exists(Path.GetDirectoryName(outDir)) && Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(outDir)!).Any());
    }

    [Fact]
    public void A_missing_source_leaves_the_earlier_tree_untouched()
    {
        fixture.AddStandardSongs();
        Assert.Equal(0, Publish(outDir).Code);
        var before = File.ReadAllBytes(Tree("Zubrik/conf/version_v2.json"));
        // Two sources of different kinds are removed, and both must be named in one run instead of
        // stopping at the first.
        File.Delete(Path.Combine(fixture.Root, "content/levels/Late Tram-hard.json"));
        File.Delete(Path.Combine(fixture.Root, "content/pictures/2.png"));

        // Version 2.0.0 would change the version file if anything were written, so equal bytes
        // below show that the old tree survived.
        var (code, _, err) = Publish(outDir, "--app-version", "2.0.0");

        Assert.Equal(1, code);
        Assert.Contains("level of 'Late Tram'", err);
        Assert.Contains("cover of song 2 'Say Were Sorry'", err);
        Assert.Equal(before, File.ReadAllBytes(Tree("Zubrik/conf/version_v2.json")));
    }

    [Fact]
    public void A_folder_that_is_not_a_tree_is_never_replaced()
    {
        fixture.AddStandardSongs();
        // One foreign file is enough to make the folder count as not published, and the refusal
        // must leave its content as it was.
        var precious = fixture.Write("out/tree/notes.txt", "mine");

        var (code, _, err) = Publish(outDir);

        Assert.Equal(2, code);
        Assert.Contains("not a published tree", err);
        Assert.Equal("mine", File.ReadAllText(precious));
    }

    [Fact]
    public void The_assets_refresh_packages_the_first_song_the_trial_song_and_one_more_with_every_preview()
    {
        var songs = new List<SongRecord>();
        // Each song adds two records, one per difficulty, so index 2 below is the first record of
        // Night Bus.
        foreach (var (id, name) in new[] { (1, "Morning Steps"), (2, "Night Bus"), (3, "Blue Hour"), (4, "Say Were Sorry") })
            songs.AddRange(PublishFixture.Levels(id, name, 100, 30000, [SongDifficulty.Normal, SongDifficulty.Online]));
        // The song after the first needs a video, which a player without a network cannot watch: the next star song is shipped.
        songs[2] = songs[2] with { UnlockType = SongUnlockType.Video };
        fixture.AddSongs(songs, PublishFixture.Levels(13, "Late Tram", 100, 30000, [SongDifficulty.Normal, SongDifficulty.Endless]).ToList());
        // One file to be removed and one to be kept: the audio belongs to no listed song, while
        // the picture is not a numbered cover.
        var stale = fixture.WriteBytes("assets/Musics/Old Song.mp3", PublishFixture.Mp3(1000));
        var keep = fixture.WriteBytes("assets/Pictures/ui_frame.png", PublishFixture.Png(16));

        var (code, _, err) = Publish("--assets");

        Assert.True(code == 0, err);
        string[] Files(string folder) => Directory.GetFiles(Path.Combine(fixture.Root, "assets", folder)).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        // Full audio, levels and covers are packaged for three songs: the first, the trial song
        // and Blue Hour, which takes the place of Night Bus.
        Assert.Equal(["Blue Hour.mp3", "Morning Steps.mp3", "Say Were Sorry.mp3"], Files("Musics"));
        Assert.Equal(["Blue Hour-hard.json", "Morning Steps-hard.json", "Say Were Sorry-hard.json"], Files("Level"));
        Assert.Equal(["1.png", "3.png", "4.png", "ui_frame.png"], Files("Pictures"));
        // Previews are wider than the packaged set: they include the locked Night Bus and Late
        // Tram, which is in the daily list alone.
        Assert.Equal(["Blue Hour.mp3", "Late Tram.mp3", "Morning Steps.mp3", "Night Bus.mp3", "Say Were Sorry.mp3"], Files("Songs"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(keep));
        fixture.UseSettings();
        // The packaged song list is encrypted with the same key as the served one.
        Assert.Equal(File.ReadAllText(fixture.Layout.SongList),
            AESUtils.AESDecrypt(File.ReadAllText(Path.Combine(fixture.Root, "assets/GameData/SongList_v2.json")), PublishFixture.Key));
        Assert.Equal(0, fixture.Run(ValidateCommand.Run, "--assets").Code);
    }
}
