/*
 * Checks the save rules in memory, with no server or host. SaveRules.Decide is given the server's
 * text, its unpacked record, the local record and the pending flag, and must choose between
 * uploading, applying, both or nothing. SaveRules.FoldServerLevels must build the record to upload
 * from both sides. The remaining tests fix the exact JSON of a SaveData and what Unpack turns
 * down.
 */
using Zubrik.Services;

namespace Zubrik.Game.Tests.Save;

public class SaveRulesTests
{
    /// <summary>
    /// Sets just the version and the levels; the person, the themes and each level's unlock flag
    /// keep their defaults.
    /// </summary>
    private static SaveData Record(int version, params (int Id, int Star, int Score, bool Fav)[] levels) => new()
    {
        version = version,
        songList = levels.Select(l => new SongSaveData { id = l.Id, star = l.Star, score = l.Score, fav = l.Fav }).ToList(),
    };

    // server: "" empty, "bad" unreadable, otherwise its version; local: "" missing, otherwise its version.
    [Theory]
    [InlineData("", "", false, SaveAction.Upload)]
    [InlineData("", "12", true, SaveAction.Upload)]
    [InlineData("bad", "12", false, SaveAction.Upload)]
    [InlineData("bad", "", false, SaveAction.Upload)]
    [InlineData("15", "", false, SaveAction.Apply)]
    [InlineData("15", "12", false, SaveAction.Apply)]
    [InlineData("15", "12", true, SaveAction.ApplyThenUpload)]
    [InlineData("12", "15", false, SaveAction.Upload)]
    [InlineData("12", "15", true, SaveAction.Upload)]
    [InlineData("12", "12", false, SaveAction.Nothing)]
    [InlineData("12", "12", true, SaveAction.ApplyThenUpload)]
    public void The_reconcile_table(string server, string local, bool pending, SaveAction expected)
    {
        // "bad" and "" both fail to parse and give a null record; the text on the next line tells
        // them apart, being non-empty for "bad" and empty for "".
        var serverRecord = int.TryParse(server, out var sv) ? Record(sv, (1001, 3, 900, false)) : null;
        var serverText = server switch { "" => "", "bad" => "not packed", _ => serverRecord!.Pack() };
        // The local bests stay below the server's 3 stars and 900 points, and 1002 has no score,
        // so this device has nothing to give back. That leaves the versions and the pending flag
        // to decide the row.
        var localRecord = int.TryParse(local, out var lv) ? Record(lv, (1001, 1, 500, true), (1002, 0, 0, false)) : null;
        Assert.Equal(expected, SaveRules.Decide(serverText, serverRecord, localRecord, pending));
    }

    // The server holds 1001 at 2 stars and 900 points and theme 2; the local record is older (version 12 against 15), then equal.
    [Theory]
    [InlineData("1001:2:900", "", false)]
    [InlineData("1001:1:100 1002:0:0 1003:0:0", "", false)]   // unlocked but never scored: nothing to give back
    [InlineData("1001:3:900", "", true)]
    [InlineData("1001:2:901", "", true)]
    [InlineData("1002:1:0", "", true)]                         // a level the server does not list
    [InlineData("1001:2:900", "2", false)]
    [InlineData("1001:2:900", "5", true)]                      // a theme the server lacks
    [InlineData("1001:2:900", "99", false)]                    // not a scene theme
    public void A_newer_server_copy_is_merged_and_answered_with_an_upload_only_when_this_device_holds_bests_it_lacks(string levels, string themes, bool upload)
    {
        var server = Record(15, (1001, 2, 900, false));
        server.themeList = [2];
        // Each entry reads id:stars:score, so "1001:2:900" is level 1001 with 2 stars and 900
        // points.
        var local = Record(12, levels.Split(' ').Select(l => l.Split(':').Select(int.Parse).ToArray()).Select(l => (l[0], l[1], l[2], false)).ToArray());
        // Dropping empty entries makes "" an empty theme list; without it int.Parse would throw on
        // the empty piece.
        local.themeList = themes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        Assert.Equal(upload ? SaveAction.ApplyThenUpload : SaveAction.Apply, SaveRules.Decide(server.Pack(), server, local, uploadPending: false));
        // With equal versions there is nothing to apply, so a row without bests to give back goes
        // from Apply to Nothing, while the others still apply and upload.
        local.version = 15;
        Assert.Equal(upload ? SaveAction.ApplyThenUpload : SaveAction.Nothing, SaveRules.Decide(server.Pack(), server, local, uploadPending: false));
    }

    [Fact]
    public void An_upload_over_an_older_server_copy_keeps_the_better_best_of_every_level()
    {
        // Level 1001 is split on purpose: the server has more stars (3 against 1) and this device
        // the higher score (500 against 400), so neither entry can win whole.
        var local = Record(16, (1001, 1, 500, true), (1002, 3, 900, false));
        local.person.coin = 40;
        local.themeList = [2];
        var server = Record(11, (1001, 3, 400, false), (1003, 2, 700, true), (9999, 1, 5, false));
        server.person.coin = 5000;
        server.themeList = [2, 5, 99];

        var sent = SaveRules.FoldServerLevels(local, server);

        // The version and the coins stay local, even though the server has 5000 coins. Themes are
        // joined, but 99 is dropped.
        Assert.Equal(16, sent.version);
        Assert.Equal(40, sent.person.coin);
        Assert.Equal([2, 5], sent.themeList);
        // Stars and score are each the larger of the two, giving 1001 its 3 and 500. Local levels
        // come first in their own order, then those that just the server lists, including 9999.
        Assert.Equal(
            [(1001, 3, 500, true), (1002, 3, 900, false), (1003, 2, 700, true), (9999, 1, 5, false)],
            sent.songList.Select(s => (s.id, s.star, s.score, s.fav)));
        // Folding must leave the local record as it was, so level 1001 still has its own 500
        // points and 1 star.
        Assert.Equal(500, local.songList[0].score);
        Assert.Equal(1, local.songList[0].star);
    }

    [Fact]
    public void A_record_serialises_with_its_keys_in_order_and_survives_packing()
    {
        var record = Record(7, (1001, 2, 1234, true));
        record.person = new PersonData { name = "Zoë \"Z\"", avatar = null, userId = "42", coin = 300, star = 9, power = 5 };
        record.themeList = [2, 4];

        // Compared as exact text, so a change of key order, leaving out the null avatar or
        // escaping the ë would fail here.
        Assert.Equal(
            "{\"isUpdate\":false,\"version\":7,\"person\":{\"name\":\"Zoë \\\"Z\\\"\",\"avatar\":null,\"userId\":\"42\",\"openId\":\"\",\"coin\":300,\"star\":9,\"power\":5}," +
            "\"themeList\":[2,4],\"songList\":[{\"id\":1001,\"star\":2,\"score\":1234,\"unlock\":true,\"fav\":true}]}",
            record.ToJson());
        Assert.Equal(record.ToJson(), SaveData.Unpack(record.Pack())!.ToJson());
    }

    /// <summary>
    /// Each row breaks a different step: decoding, unpacking, parsing, the root's type, a missing
    /// version, or a field's type or range. For instance 99999999999 doesn't fit an int, and the
    /// last row is cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("aGVsbG8=")]                 // Base64, but not GZip
    [InlineData("packed:[1,2,3]")]           // packed, but an array
    [InlineData("packed:{\"coins\":3}")]     // packed object without a version
    [InlineData("packed:{\"version\":\"7\"}")]
    [InlineData("packed:{\"version\":7,\"songList\":[{\"id\":\"x\"}]}")]
    [InlineData("packed:{\"version\":99999999999}")]
    [InlineData("packed:{\"version\":7")]
    public void A_text_that_is_not_a_packed_save_is_unreadable(string text)
    {
        // The prefix is a marker of this test: its 7 characters are cut off and the rest is
        // compressed, so the row gets as far as the JSON checks.
        var packed = text.StartsWith("packed:", StringComparison.Ordinal) ? ZipUtils.CompressString(text[7..]) : text;
        Assert.Null(SaveData.Unpack(packed));
    }
}
