/*
 * Publishes a small, correct server tree and checks that the validator accepts it and names the
 * fault in each damaged copy. The constructor fills the fixture and publishes into a folder below
 * it; a test case then edits that folder through BrokenTree and calls Validate. BrokenTree
 * decrypts a list, applies the edit, encrypts it again and rewrites the version file, so that the
 * intended fault is not hidden behind a decryption or checksum error. Cases about those errors use
 * its raw write or its version edit instead.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Content.Validation;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Tests.Validation;

/// <summary>A good published tree passes; each broken copy of it fails with the problem it has.</summary>
public sealed class ValidateTests : IDisposable
{
    /// <summary>
    /// Shared by the test and its BrokenTree; both need its settings and key to read or write
    /// encrypted files.
    /// </summary>
    private readonly PublishFixture fixture = new();
    private readonly string tree;

    public ValidateTests()
    {
        tree = Path.Combine(fixture.Root, "tree");
        fixture.AddStandardSongs();
        // The tree comes from the real publisher, so the passing test also shows that publisher
        // and validator agree on the format.
        var result = new ContentPublisher().PublishServerTree(fixture.Layout, tree);
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads the tree from disk on each call, so it has to run after the edits. The path-weight
    /// titles come from the fixture's assets, outside the tree, and a song's RandomPath is checked
    /// against them.
    /// </summary>
    private List<string> Validate()
    {
        fixture.UseSettings();
        var validator = new Validator();
        validator.CheckTree(new FolderTree(tree), PathWeightTitles.Read(Path.Combine(fixture.Root, "assets/GameData/PathWeight.json")));
        return validator.Problems;
    }

    [Fact]
    public void The_good_tree_passes()
    {
        var problems = Validate();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Daily rows 0 and 1 belong to one song, so edits of its address or ids change both. Level ids
    /// 5001 and 6001 both give song id 1, which clashes with the catalogue. Stars at 2000 and 2100
    /// ms thin to one, leaving 2 of 3. The cut MP3 promises 70000 ms but holds 20000, so trusting
    /// its header would miss the fault. The zeroed md5 keeps 32 digits, so it fails on value and
    /// not on form. Two spellings of Café differ in code points but normalise to the same name.
    /// </summary>
    public static TheoryData<string, Action<BrokenTree>, string> Breakages => new()
    {
        { "unknown path weight", t => t.EditSongs(l => l[0] = l[0] with { RandomPath = "Nowhere" }), "RandomPath 'Nowhere' names no entry of the path-weight table" },
        { "level file missing", t => t.Delete("Zubrik/level/Late Tram-hard.json"), "the level of 'Late Tram' does not exist" },
        { "audio missing", t => t.Delete("Zubrik/music/late-tram.mp3"), "Zubrik/music/late-tram.mp3: does not exist" },
        { "audio shorter than the end time", t => t.Write("Zubrik/music/morning-steps.mp3", PublishFixture.Mp3(20000)), "shorter than the end time 60000 ms" },
        { "audio that is not MP3", t => t.Write("Zubrik/music/morning-steps.mp3", "<html>not found</html>"u8.ToArray()), "is not MP3 audio" },
        { "audio cut off short of its header's length", t => t.Write("Zubrik/music/morning-steps.mp3", PublishFixture.CutMp3(20000, promisedMs: 70000)), "shorter than the end time 60000 ms" },
        { "audio that changes format", t => t.Write("Zubrik/music/morning-steps.mp3", [.. PublishFixture.Mp3(70000), 0xFF, 0xFB, 0x94, 0xC0, .. new byte[380]]), "the stream changes format at byte" },
        { "four stars", t => t.EditLevel("Morning Steps", PublishFixture.Level(1000, 59000, stars: 4)), "4 stars remain after thinning at 92 BPM" },
        { "two stars merged by thinning", t => t.EditLevel("Late Tram", "[[1000,\"0\",1],[2000,\"0\",2],[2100,\"0\",2],[3000,\"0\",2],[4000,\"0\",1]]"), "2 stars remain after thinning at 100 BPM" },
        { "notes out of order", t => t.EditLevel("Late Tram", "[[1000,\"0\",2],[3000,\"0\",2],[2000,\"0\",2]]"), "comes before note 1" },
        { "note after the end", t => t.EditLevel("Late Tram", "[[1000,\"0\",2],[2000,\"0\",2],[45000,\"0\",2]]"), "outside the playable part 0–40000 ms" },
        { "lane out of range", t => t.EditLevel("Late Tram", "[[1000,\"5\",2],[2000,\"0\",2],[3000,\"0\",2]]"), "has lane '5'" },
        { "offset that is no finite number", t => t.EditLevel("Late Tram", "[[1000,\"0\",2,0,\"NaN\"],[2000,\"0\",2],[3000,\"0\",2]]"), "has offset 'NaN'" },
        { "unreadable note", t => t.EditLevel("Late Tram", "[[1000,\"0\",9]]"), "Type 9 is not a note kind" },
        { "level id twice", t => t.EditDaily(l => l[0] = l[0] with { LevelID = 1001 }), "the level id is used twice" },
        { "one song id, two names", t => t.EditSongs(l => l.Add(PublishFixture.Record(2, "Another Song", 118, 50000, SongDifficulty.Endless))), "has another name or artist than level 1002" },
        { "a record of 16 values", t => t.EditPlain(ServerTree.SongListPath, p => Regex.Replace(p, ",1\\]", "]", RegexOptions.None, TimeSpan.FromSeconds(1))), "has 16 values, not 17" },
        { "a list that is not JSON", t => t.EditPlain(ServerTree.DailySongListPath, _ => "[[1013,"), "is not valid JSON" },
        { "a list that does not decrypt", t => t.Write(ServerTree.SongListPath, "bm90IGVuY3J5cHRlZA=="u8.ToArray()), "cannot be decrypted" },
        { "stale version md5", t => t.EditVersion(v => v.Replace(Md5Of(t, ServerTree.SongListPath), new string('0', 32))), "\"md5\" does not match the list as served" },
        { "upper-case version md5", t => t.EditVersion(v => v.Replace(Md5Of(t, ServerTree.DailySongListPath), Md5Of(t, ServerTree.DailySongListPath).ToUpperInvariant())), "is not 32 lower-case hexadecimal digits" },
        { "version without update", t => t.EditVersion(v => Regex.Replace(v, ",\\s*\"update\": \"false\"", "", RegexOptions.None, TimeSpan.FromSeconds(1))), "\"update\" is missing" },
        { "cover of 8 × 8", t => t.Write("Zubrik/pictures/2.png", PublishFixture.Png(8)), "is 8 × 8" },
        { "cover that is not PNG", t => t.Write("Zubrik/pictures/13.png", [0xFF, 0xD8, 0xFF, 0xE0]), "is not a PNG picture" },
        { "hot hard level", t => t.EditSongs(l => l[1] = l[1] with { IsHotSong = true }), "only a song's normal level may be hot or new" },
        { "unknown difficulty", t => t.EditSongs(l => l[1] = l[1] with { Difficulty = "expert" }), "difficulty 'expert' is none of" },
        { "unknown unlock type", t => t.EditSongs(l => l[4] = l[4] with { UnlockType = "free" }), "unlock type 'free' is none of" },
        { "first level not normal", t => t.EditSongs(l => (l[0], l[1]) = (l[1], l[0])), "its first level is 'hard'" },
        { "song without a battle level", t => t.EditSongs(l => l.RemoveAt(5)), "song 2 'Say Were Sorry': has no 'online' level" },
        { "daily song without endless", t => t.EditDaily(l => l.RemoveAt(1)), "has no 'endless' level" },
        { "daily song id of a catalogue song", t => t.EditDaily(l => { l[0] = l[0] with { LevelID = 5001 }; l[1] = l[1] with { LevelID = 6001 }; }), "song id 1 is also a song of the song list" },
        { "unreachable star price", t => t.EditSongs(l => l[4] = l[4] with { UnlockNum = 9 }), "asks for 9 stars; the 1 songs before it give at most 3" },
        { "first song locked", t => t.EditSongs(l => l[0] = l[0] with { UnlockType = SongUnlockType.Video }), "the first song of the list is locked for a new player" },
        { "address leaving the tree", t => t.EditDaily(l => { l[0] = l[0] with { SongUrl = "../../x.mp3" }; l[1] = l[1] with { SongUrl = "../../x.mp3" }; }), "SongUrl '../../x.mp3' has an empty, '.' or '..' segment" },
        { "two names, one level file", t => t.EditSongs(l => { l.Add(PublishFixture.Record(5, "Night Drive", 92, 60000, SongDifficulty.Normal)); l.Add(PublishFixture.Record(6, "night drive", 92, 60000, SongDifficulty.Normal)); }), "is shared by the songs 'Night Drive', 'night drive'" },
        { "two names, one file on macOS", t => t.EditSongs(l => { l.Add(PublishFixture.Record(5, "Caf\u00E9 Lights", 92, 60000, SongDifficulty.Normal)); l.Add(PublishFixture.Record(6, "Cafe\u0301 Lights", 92, 60000, SongDifficulty.Normal)); }), "is shared by the songs 'Caf\u00E9 Lights', 'Cafe\u0301 Lights'" },
        { "one address, two songs", t => t.EditDaily(l => { l[0] = l[0] with { SongUrl = "Zubrik/music/morning-steps.mp3" }; l[1] = l[1] with { SongUrl = "Zubrik/music/morning-steps.mp3" }; }), "is the address of several songs" },
        { "avatar missing", t => t.Delete("Zubrik/avatar/robot_avatar_500.jpg"), "robot_avatar_500.jpg: does not exist" },
        { "terms missing", t => t.Delete("protocol/privacy.txt"), "protocol/privacy.txt: does not exist" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Each_kind_of_problem_is_found(string kind, Action<BrokenTree> breakIt, string expected)
    {
        // The breakage receives the tree the constructor published for this case alone, so it can
        // damage files without restoring them.
        breakIt(new BrokenTree(tree, fixture));

        var problems = Validate();
        var err = string.Join("\n", problems);

        // Checked apart from the text below, to tell a fault that went unseen from one that was
        // reported in other words.
        Assert.True(problems.Count > 0, $"{kind}: validate passed");
        Assert.True(err.Contains(expected, StringComparison.Ordinal), $"{kind}: expected \"{expected}\" in\n{err}");
    }

    /// <summary>
    /// Computed from the bytes on disk when the edit runs, by the same function that fills the
    /// version file, so the result is text that Replace can find there.
    /// </summary>
    private static string Md5Of(BrokenTree t, string path) => ServerTree.Md5(File.ReadAllBytes(t.Full(path)));

    /// <summary>Edits a published tree in place, keeping lists encrypted and, unless told otherwise, the version file in step.</summary>
    public sealed class BrokenTree(string root, PublishFixture fixture)
    {
        /// <summary>
        /// Takes paths relative to the tree, as the server addresses them.
        /// </summary>
        public string Full(string path) => Path.Combine(root, path);

        public void Delete(string path) => File.Delete(Full(path));

        /// <summary>
        /// Writes the bytes as they are, with no encryption and no update of the version file. That
        /// suits audio and pictures, and also the case of a list that cannot be decrypted.
        /// </summary>
        public void Write(string path, byte[] bytes) => File.WriteAllBytes(Full(path), bytes);

        /// <summary>
        /// The edit changes the list in place; rows are records, so a changed row is a copy made
        /// with "with" and put back at its index.
        /// </summary>
        public void EditSongs(Action<List<SongRecord>> edit) => EditList(ServerTree.SongListPath, edit);

        public void EditDaily(Action<List<SongRecord>> edit) => EditList(ServerTree.DailySongListPath, edit);

        /// <summary>
        /// Encrypts the plain level text before writing, so the validator gets as far as reading
        /// the notes. The version file holds the md5 of the two lists only and needs no update
        /// here.
        /// </summary>
        public void EditLevel(string songName, string plain) =>
            File.WriteAllText(Full(ContentAddress.LevelPath(songName)), Encrypt(plain));

        /// <summary>
        /// Gives the edit the decrypted text and stores whatever it returns, encrypted. The text
        /// need not be valid: a case can return broken JSON, which then decrypts properly and fails
        /// at parsing.
        /// </summary>
        public void EditPlain(string path, Func<string, string> edit)
        {
            fixture.UseSettings();
            var plain = AESUtils.AESDecrypt(File.ReadAllText(Full(path)), PublishFixture.Key);
            File.WriteAllText(Full(path), Encrypt(edit(plain)));
            // Has to follow the write, because the md5 is taken from the encrypted file on disk.
            // Without it, each list edit would also report a stale checksum.
            KeepVersionInStep();
        }

        /// <summary>
        /// Leaves out KeepVersionInStep on purpose of order: that call rewrites the whole file and
        /// would wipe out the edit.
        /// </summary>
        public void EditVersion(Func<string, string> edit) =>
            File.WriteAllText(Full(ServerTree.VersionPath), edit(File.ReadAllText(Full(ServerTree.VersionPath))));

        /// <summary>
        /// Turns the plain text into records and back around the edit. Faults that records cannot
        /// express, such as a row with 16 values, go through EditPlain directly.
        /// </summary>
        private void EditList(string path, Action<List<SongRecord>> edit) => EditPlain(path, plain =>
        {
            var list = SongRecord.ReadList(plain);
            edit(list);
            return SongRecord.ListText(list);
        });

        private void KeepVersionInStep()
        {
            // Hashes both lists whichever one changed, since the file is written whole. An earlier
            // EditVersion on the same tree is lost, so a case that needs both must edit the
            // version last.
            var version = ServerTree.VersionFile(ServerTree.DefaultAppVersion,
                ServerTree.Md5(File.ReadAllBytes(Full(ServerTree.SongListPath))), ServerTree.Md5(File.ReadAllBytes(Full(ServerTree.DailySongListPath))), false);
            File.WriteAllText(Full(ServerTree.VersionPath), version);
        }

        private string Encrypt(string plain)
        {
            // Called here as well as in EditPlain, because EditLevel reaches the encryption
            // without passing through that method.
            fixture.UseSettings();
            return AESUtils.AESEncrypt(plain, PublishFixture.Key);
        }
    }
}
