/*
 * Checks the packaged assets against the content they were copied from. The constructor builds a
 * complete small repository in a fixture, writes a manifest that agrees with its lists, and lets
 * the publisher refresh the assets. A test then breaks one thing on disk and calls Validate, which
 * runs a new validator over the whole repository and hands it back with its problems and skipped
 * checks. The refresh must come before the breakage, because a later one could bring the two sides
 * back into step.
 */
using System.Globalization;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Content.Validation;
using Zubrik.Core;

namespace Zubrik.Content.Tests.Validation;

/// <summary>Packaged resources checked against content/: a refreshed fixture passes, each stale or missing piece fails.</summary>
public sealed class ValidateAssetsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so a breakage in one row never reaches
    /// the next.
    /// </summary>
    private readonly PublishFixture fixture = new();

    public ValidateAssetsTests()
    {
        var (songs, daily) = fixture.AddStandardSongs();
        // The manifest is derived from the same records as the lists, so both sides agree from the
        // start. A song has several level rows, hence DistinctBy on the name. The duration is the
        // end time plus 2000 ms: an end of 60000 gives 62000. Some breakages replace literal text
        // such as "bpm": 92, so the spacing written here must stay as they expect it.
        var manifest = string.Join(",\n", songs.Concat(daily).DistinctBy(r => r.SongName).Select((r, i) => string.Create(CultureInfo.InvariantCulture,
            $"{{\"order\": {i + 1}, \"name\": \"{r.SongName}\", \"artist\": \"{r.Artist}\", \"bpm\": {r.SongBPM}, \"durationMs\": {r.EndTime + 2000}, \"startTimeMs\": {r.StartTime}, \"endTimeMs\": {r.EndTime}, \"randomPath\": \"Calm\"}}")));
        // The line break before the closing bracket is what the extra-song breakage searches for
        // when it appends an entry.
        fixture.Write("content/songs.json", "{\"songs\": [\n" + manifest + "\n]}\n");
        // The bytes are no real audio; the sound check accepts them because the file exists and is
        // not empty.
        foreach (var sound in MusicName.All) fixture.WriteBytes($"assets/Sounds/{sound}.wav", new byte[256]);
        var result = new ContentPublisher().RefreshAssets(fixture.Layout);
        // A failed refresh stops here with its own problems, instead of showing up as a puzzling
        // validation failure later.
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each call makes a new Validator, so a test may validate twice without the first run's
    /// problems showing in the second.
    /// </summary>
    private Validator Validate()
    {
        fixture.UseSettings();
        var validator = new Validator();
        validator.CheckRepository(fixture.Layout);
        return validator;
    }

    [Fact]
    public void Refreshed_assets_pass_with_nothing_skipped()
    {
        var validator = Validate();

        // Assert.True with a message prints the problems themselves when the check fails.
        Assert.True(validator.Problems.Count == 0, string.Join("\n", validator.Problems));
        Assert.Empty(validator.Skipped);
    }

    /// <summary>
    /// Each row holds a label, an edit and a piece of the problem text it must cause. A stale copy
    /// is made from either side: some rows change the packaged file, others its source. The long
    /// preview goes to both places, so its 60000 ms against the 30 s limit is the fault and not a
    /// difference between copies. The fever row swaps the WAV for an empty MP3, which shows that
    /// the MP3 is found under the sound's name and then refused for its size.
    /// </summary>
    public static TheoryData<string, Action<PublishFixture>, string> Breakages => new()
    {
        { "source list edited after the refresh", f => File.AppendAllText(f.Layout.SongList, " "), "assets/GameData/SongList_v2.json: differs from content/gamedata/SongList_v2.json" },
        { "packaged list missing", f => File.Delete(Path.Combine(f.Root, "assets/GameData/DailySongList.json")), "assets/GameData/DailySongList.json: does not exist" },
        { "sound missing", f => File.Delete(Path.Combine(f.Root, "assets/Sounds/tap.wav")), "assets/Sounds/tap: the sound does not exist" },
        { "sound as MP3 is fine, empty is not", f => { File.Delete(Path.Combine(f.Root, "assets/Sounds/fever.wav")); f.WriteBytes("assets/Sounds/fever.mp3", []); }, "assets/Sounds/fever.mp3: is empty" },
        { "preview missing", f => File.Delete(Path.Combine(f.Root, "assets/Songs/Late Tram.mp3")), "assets/Songs/Late Tram.mp3: does not exist; the song's listen button would play silence" },
        { "preview too long", f => { var p = PublishFixture.Mp3(60000); f.WriteBytes("assets/Songs/Late Tram.mp3", p); f.WriteBytes("content/music/previews/Late Tram.mp3", p); }, "a preview lasts 5–30 s" },
        { "packaged audio stale", f => f.WriteBytes("assets/Musics/Morning Steps.mp3", PublishFixture.Mp3(70000)), "assets/Musics/Morning Steps.mp3: differs from content/music/Morning Steps.mp3" },
        { "packaged level missing", f => File.Delete(Path.Combine(f.Root, "assets/Level/Say Were Sorry-hard.json")), "assets/Level/Say Were Sorry-hard.json: does not exist" },
        { "packaged level stale", f => f.Write("content/levels/Say Were Sorry-hard.json", PublishFixture.Level(1000, 40000, 3)), "assets/Level/Say Were Sorry-hard.json: differs from content/levels/Say Were Sorry-hard.json" },
        { "packaged cover missing", f => File.Delete(Path.Combine(f.Root, "assets/Pictures/1.png")), "assets/Pictures/1.png: does not exist" },
        { "stray packaged song", f => f.WriteBytes("assets/Musics/Old Song.mp3", PublishFixture.Mp3(1000)), "assets/Musics/Old Song.mp3: belongs to no packaged song" },
        { "lists stale against the manifest", f => f.Write("content/songs.json", File.ReadAllText(Path.Combine(f.Root, "content/songs.json")).Replace("\"bpm\": 92", "\"bpm\": 93")), "song 'Morning Steps': its tempo or times differ from content/songs.json" },
        { "song gone from the manifest", f => f.Write("content/songs.json", File.ReadAllText(Path.Combine(f.Root, "content/songs.json")).Replace("Late Tram", "Early Tram")), "song 'Late Tram': is not in content/songs.json" },
        { "song rendered but in neither list", f => f.Write("content/songs.json", File.ReadAllText(Path.Combine(f.Root, "content/songs.json")).Replace("\n]}", ",\n" + ExtraSong(f) + "\n]}")), "song 'Night Ferry': is in content/songs.json but in neither list" },
        { "content that no longer publishes", f => File.Delete(Path.Combine(f.Root, "content/music/Late Tram.mp3")), "publish: audio of 'Late Tram'" },
        { "published level with too few stars", f => f.Write("content/levels/Late Tram-hard.json", PublishFixture.Level(1000, 30000, 2)), "Zubrik/level/Late Tram-hard.json: 2 stars remain after thinning" },
    };

    /// <summary>
    /// The order number is counted from the manifest as it stands when the breakage runs, so the
    /// new entry continues the sequence without a gap or a duplicate.
    /// </summary>
    private static string ExtraSong(PublishFixture f) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"order\": {ManifestSong.Read(File.ReadAllText(f.Layout.Manifest)).Count + 1}, \"name\": \"Night Ferry\", \"artist\": \"Nobody Yet\", \"bpm\": 100, \"durationMs\": 90000, \"startTimeMs\": 0, \"endTimeMs\": 88000, \"randomPath\": \"Calm\"}}");

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Each_kind_of_problem_is_found(string kind, Action<PublishFixture> breakIt, string expected)
    {
        breakIt(fixture);

        var problems = Validate().Problems;
        var err = string.Join("\n", problems);

        Assert.True(problems.Count > 0, $"{kind}: validate passed");
        // A substring is enough, since one breakage may cause several problems and the rest of the
        // text is free to change.
        Assert.True(err.Contains(expected, StringComparison.Ordinal), $"{kind}: expected \"{expected}\" in\n{err}");
    }

    [Fact]
    public void Without_the_manifest_only_the_song_files_are_skipped_and_the_lists_are_still_checked()
    {
        File.Delete(fixture.Layout.Manifest);
        // With the manifest present this deletion is a problem, as the "sound missing" row shows.
        // Here it must go unreported, which proves that the file checks are skipped and do not
        // just happen to pass.
        File.Delete(Path.Combine(fixture.Root, "assets/Sounds/tap.wav"));

        var validator = Validate();
        Assert.True(validator.Problems.Count == 0, string.Join("\n", validator.Problems));
        Assert.StartsWith("content/songs.json is not in the repository yet", Assert.Single(validator.Skipped));

        // One extra line break puts the source list out of step with its packaged copy, so the
        // list comparison must still run without a manifest.
        File.AppendAllText(fixture.Layout.DailySongList, "\n");
        Assert.NotEmpty(Validate().Problems);
    }
}
