/*
 * Drives the song list on a headless SongListHost and checks what the cards show and what taps on
 * them do. The usual path is to open a host, set profile values, show the list, click a card's
 * nodes, then read the card, the profile, the tip and the recorded downloads. PlayerLocalData,
 * UIManager and OurAdsManager are reached statically, so a test opens its host before it touches
 * them. Two smaller classes check where promotion entries are inserted among the songs and that a
 * drag begun on such an entry scrolls the list.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Download;
using Zubrik.Gameplay;
using Zubrik.UI;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Menu;

/// <summary>The song list and its cards on a headless host: unlock looks and actions, favourites, previews, covers.</summary>
public sealed class SongListTests
{
    /// <summary>
    /// Level 1002 costs 10 stars: 9 keep it locked and 10 open it, so the comparison includes the
    /// price itself. Level 1006 stays locked even with 99 stars. A null price or hint means that
    /// the label is hidden.
    /// </summary>
    [Theory]
    // level, player stars, state, price on the button, hint line
    [InlineData(1001, 0, SongCardState.Unlocked, null, null)]
    [InlineData(1002, 9, SongCardState.LockedByStars, "10", GameStrings.getStarPay)]
    [InlineData(1002, 10, SongCardState.Unlocked, null, null)]
    [InlineData(1003, 0, SongCardState.LockedByCoins, "200", GameStrings.payCoinPlay)]
    [InlineData(1004, 0, SongCardState.LockedByVideo, null, GameStrings.videoPlay)]
    [InlineData(1005, 0, SongCardState.Unlocked, null, null)]
    [InlineData(1006, 99, SongCardState.LockedOther, null, "")]
    [InlineData(1007, 0, SongCardState.Unlocked, null, null)]
    public void Each_card_shows_its_unlock_rule_with_the_exact_price(int level, int stars, SongCardState state, string? price, string? hint)
    {
        using var h = new SongListHost();
        // Set before the list is shown, so that the card is bound with this star count.
        PlayerLocalData.PlayerStar = stars;
        var card = h.ShowAll(level);
        Assert.Equal(state, card.State);
        // A hidden label is read as null, so text left in an inactive node cannot decide the
        // result.
        Assert.Equal(price, card.priceText!.Node.ActiveSelf ? card.priceText.Text : null);
        Assert.Equal(hint, card.textSinger!.Node.ActiveSelf ? card.textSinger.Text : null);
        var unlocked = state == SongCardState.Unlocked;
        Assert.Equal(unlocked, card.favBtn!.Node.ActiveSelf);
        Assert.All(card.gradeObj, s => Assert.Equal(unlocked, s.Node.ActiveSelf));
        Assert.True(card.btnPlay!.Node.ActiveSelf);
        // The leaderboard button belongs to the songs that can be played.
        Assert.Equal(unlocked, card.rankBtn!.Node.ActiveSelf);
    }

    [Fact]
    public void A_cards_leaderboard_button_opens_that_songs_board_with_the_player_on_it()
    {
        using var h = new SongListHost();
        // The score is stored before the board opens, because the last assertion needs the player
        // ranked, here in first place.
        h.Level(1001).SetLevelScore(70_000);
        var card = h.ShowAll(1001);
        h.Click(card.rankBtn!.Node);
        var rank = Assert.IsType<Zubrik.Features.RankPanel>(Zubrik.UI.UIManager.Instance.GetPanel<Zubrik.Features.RankPanel>(UIType.RANK));
        Assert.True(Zubrik.UI.UIManager.Instance.IsActive(UIType.RANK));
        Assert.Equal((1001, "Song 1"), (rank.curSong!.LevelID, rank.songNameText!.Text));
        Assert.Equal(1, Zubrik.Features.RankManager.Instance.MyRank());
    }

    /// <summary>
    /// A null tip means that the tap on 1006 leaves no message at all, while 1002 names the missing
    /// stars.
    /// </summary>
    [Theory]
    [InlineData(1002, GameStrings.getStarUnlock)]
    [InlineData(1006, null)]
    public void A_locked_card_answers_with_its_tip_and_never_plays(int level, string? tip)
    {
        using var h = new SongListHost();
        var card = h.ShowAll(level);
        h.Click(card.btnPlay!.Node);
        Assert.Equal(tip, h.Tip);
        Assert.Empty(h.Downloads);
    }

    [Fact]
    public void Play_opens_the_download_screen_on_the_first_level_and_on_the_endless_level_once_mastered()
    {
        using var h = new SongListHost();
        h.Click(h.ShowAll(1001).btnPlay!.Node);
        Assert.Equal([1001], h.Downloads.Select(l => l.LevelID));
        // Three stars make the same card offer 3001, the endless level of song 1. The download
        // list keeps growing through the test, so the last check sees both taps in order.
        h.Level(1001).SetLevelStar(3);
        var card = h.ShowAll(1001);
        Assert.Equal("ENDLESS", card.imMode!.Text);
        h.Click(card.btnPlay!.Node);
        Assert.Equal([1001, 3001], h.Downloads.Select(l => l.LevelID));
    }

    [Fact]
    public void Without_energy_play_says_lack_of_energy_and_does_not_download()
    {
        using var h = new SongListHost();
        PlayerLocalData.Power = 0;
        // Energy returns with the time passed since this moment. Starting it at the present keeps
        // the energy at 0 when the tap is handled.
        PlayerLocalData.RecordEnergyTime = h.Host.Clock.Now;
        h.Click(h.ShowAll(1001).btnPlay!.Node);
        Assert.Equal(GameStrings.lackofEnergy, h.Tip);
        Assert.IsType<LifeShop>(UIManager.Instance.GetPanel<UIBase>(UIType.LIFESHOP));
        Assert.True(UIManager.Instance.IsActive(UIType.LIFESHOP));
        Assert.Empty(h.Downloads);
    }

    /// <summary>
    /// The price is 200. With 199 coins nothing is spent, with 200 the balance ends at 0, and 450
    /// leave 250; a second payment would have left 50.
    /// </summary>
    [Theory]
    [InlineData(199, 199, false, GameStrings.lackofCoin)]
    [InlineData(200, 0, true, GameStrings.unlockSuccess)]
    [InlineData(450, 250, true, GameStrings.unlockSuccess)]
    public void A_coin_unlock_spends_exactly_the_price_once_even_on_a_double_tap(int coins, int left, bool unlocked, string tip)
    {
        using var h = new SongListHost();
        PlayerLocalData.Coin = coins;
        var card = h.ShowAll(1003);
        h.Click(card.btnPlay!.Node, card.btnPlay.Node);
        Assert.Equal(left, PlayerLocalData.Coin);
        Assert.Equal(unlocked, PlayerLocalData.IsSongUnlock(h.Level(1003)));
        Assert.Equal(unlocked ? SongCardState.Unlocked : SongCardState.LockedByCoins, card.State);
        Assert.Equal(tip, h.Tip);
        // The shop panel may not exist when the purchase succeeds, so a missing panel counts as a
        // closed one. It must be open just when the coins fell short.
        Assert.Equal(!unlocked, UIManager.Instance.GetPanel<CoinShop>(UIType.COINSHOP) is { } shop && shop.Node.ActiveSelf);
        // The second tap finds the song unlocked: it plays it rather than paying again.
        Assert.Equal(unlocked ? [1003] : Array.Empty<int>(), h.Downloads.Select(l => l.LevelID));
    }

    [Fact]
    public void A_video_watched_to_its_end_unlocks_the_song_once()
    {
        using var h = new SongListHost();
        var card = h.ShowAll(1004);
        h.Click(card.btnPlay!.Node);
        var ad = OurAdsManager.Instance.panel!;
        Assert.True(ad.Node.ActiveSelf);
        // Opening the video grants nothing yet; the unlock is checked again after the close.
        Assert.False(PlayerLocalData.IsSongUnlock(h.Level(1004)));
        h.Seconds(5.5);
        // Playback is moved to 15 seconds by a seek instead of being waited for, and the seek is
        // skipped if the panel has no video. One frame runs before the close and another before
        // the result is read.
        ad.video?.Seek(15f);
        h.Host.Step();
        ad.CloseBtn();
        h.Host.Step();
        Assert.True(PlayerLocalData.IsSongUnlock(h.Level(1004)));
        Assert.Equal((SongCardState.Unlocked, GameStrings.unlockSuccess), (card.State, h.Tip));
        // The reward unlocks the song but does not start it, unlike the second tap of a coin
        // purchase.
        Assert.Empty(h.Downloads);
    }

    [Fact]
    public void A_favourite_is_toggled_stored_and_listed_on_the_favourites_tab()
    {
        using var h = new SongListHost();
        var card = h.ShowAll(1005);
        h.Click(card.favBtn!.Node);
        Assert.True(h.Level(1005).IsFavorite);
        // The store is read besides the property, so a toggle held only in memory would fail here.
        Assert.Equal(1, h.Store.GetInt(h.Level(1005).Key(SongData.IsFavoriteSuffix)));
        h.List.Show(SongListView.FavoriteTab);
        h.Seconds(1.5);
        Assert.Equal([1005], h.List.songList.Select(s => s.LevelID));
        // The card is looked up again by level, because the tab change may have bound the song to
        // another card.
        h.Click(h.Card(1005).favBtn!.Node);
        Assert.False(h.Level(1005).IsFavorite);
        Assert.Equal(0, h.Store.GetInt(h.Level(1005).Key(SongData.IsFavoriteSuffix)));
        // The list shown keeps the song until the tab is shown again.
        Assert.Single(h.List.songList);
    }

    [Fact]
    public void Only_one_preview_plays_and_stopping_it_gives_the_main_view_its_music_back()
    {
        using var h = new SongListHost();
        h.List.Show(SongListView.AllTab);
        h.Seconds(1.5);
        var first = h.Card(1001);
        var second = h.Card(1005);
        h.Click(first.btnListenPlay!.Node);
        Assert.True(first.isPlay);
        Assert.False(h.Music.Playing);
        h.Click(second.btnListenPlay!.Node);
        Assert.Equal((false, true), (first.isPlay, second.isPlay));
        // Going from one preview to the next must not bring the main music back in between; it
        // returns only when the last preview is stopped below.
        Assert.False(h.Music.Playing);
        h.Click(second.btnListenPlay!.Node);
        Assert.False(second.isPlay);
        Assert.True(h.Music.Playing);
    }

    [Fact]
    public void A_preview_ends_with_its_clip()
    {
        using var h = new SongListHost();
        var card = h.ShowAll(1001);
        h.Click(card.btnListenPlay!.Node);
        // The two waits bracket the end of the clip: it still plays after 1.5 seconds and has
        // stopped by 2.5.
        h.Seconds(1.5);
        Assert.True(card.isPlay);
        h.Seconds(1.0);
        Assert.False(card.isPlay);
        Assert.True(h.Music.Playing);
    }

    [Fact]
    public void A_recycled_card_releases_the_texture_of_its_downloaded_cover()
    {
        using var h = new SongListHost();
        Directory.CreateDirectory(Path.Combine(h.DataFolder, "pictures"));
        // The file must be on disk before the card is bound, since that is when the card looks for
        // a cover.
        File.WriteAllBytes(SongItem.CoverFile(h.Level(1003)), FileToolDownloadTests.Png(64, 64));
        var card = h.ShowAll(1003);
        var texture = Assert.IsType<Texture>(card.songPic!.Sprite);
        // The card keeps the loaded texture in delectSp as well as in the picture. That second
        // reference marks a texture it has to release itself when it is bound to another song.
        Assert.Same(texture, card.delectSp);
        // No cover file was written for 1004, so after the rebind both references must be empty
        // rather than still hold the released texture.
        card.InitData(h.Level(1004), card.idx);
        Assert.True(texture.IsReleased);
        Assert.Null(card.delectSp);
        Assert.Null(card.songPic.Sprite);
    }

    [Fact]
    public void Scrolling_away_rebinds_a_card_and_releases_its_downloaded_cover()
    {
        using var h = new SongListHost();
        // Room for three rows: four cards serve all seven songs.
        h.List.ScrollView!.Node.Parent!.GetComponent<RectLayout>()!.SizeDelta = new System.Numerics.Vector2(720, 400);
        Directory.CreateDirectory(Path.Combine(h.DataFolder, "pictures"));
        File.WriteAllBytes(SongItem.CoverFile(h.Level(1001)), FileToolDownloadTests.Png(64, 64));
        var card = h.ShowAll(1001);
        Assert.Equal(4, h.List.Items.Count());
        var texture = Assert.IsType<Texture>(card.songPic!.Sprite);
        // Jumping to the end leaves the last four songs for the four cards, so the card that
        // showed 1001 must be reused. The levels are sorted before they are compared because the
        // order of the cards need not follow the order on screen.
        h.List.ScrollView.ScrollOffset = h.List.ScrollView.MaxOffset;
        h.Host.Step();
        Assert.NotEqual(1001, card.curSong!.LevelID);
        Assert.True(texture.IsReleased);
        Assert.Equal([1004, 1005, 1006, 1007], h.List.Items.Select(i => i.curSong!.LevelID).Order());
    }

    [Fact]
    public void A_cover_of_eight_pixels_is_deleted_and_the_drawn_cover_shows()
    {
        using var h = new SongListHost();
        Directory.CreateDirectory(Path.Combine(h.DataFolder, "pictures"));
        var path = SongItem.CoverFile(h.Level(1003));
        // One side of 8 pixels is enough to refuse the picture, although the other side is 64. The
        // refusal also removes the file from disk.
        File.WriteAllBytes(path, FileToolDownloadTests.Png(8, 64));
        var card = h.ShowAll(1003);
        Assert.Null(card.songPic!.Sprite);
        Assert.True(card.songPicNote!.Node.ActiveSelf);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData(SongListView.NewTab, new[] { 1002 })]
    [InlineData(SongListView.AllTab, new[] { 1001, 1002, 1003, 1004, 1005, 1006, 1007 })]
    [InlineData(SongListView.HotTab, new[] { 1001 })]
    [InlineData(SongListView.FavoriteTab, new int[0])]
    public void Each_tab_lists_its_songs(int tab, int[] levels)
    {
        using var h = new SongListHost();
        h.List.Show(tab);
        Assert.Equal(levels, h.List.songList.Select(s => s.LevelID));
        // Only active cards are counted, because cards that are not needed may stay in the list
        // hidden.
        Assert.Equal(levels.Length, h.List.Items.Count(i => i.Node.ActiveSelf));
    }
}

/// <summary>
/// Slots are positions in the finished list, promotions included. With 15 songs the entry at 2
/// makes 16 items, so position 16 would be the end and gets nothing; a 16th song gives that entry a
/// song to stand before. With 50 songs the four entries make 54 items.
/// </summary>
public sealed class PromotionSlotsTests
{
    [Theory]
    [InlineData(2, new int[0])]
    [InlineData(3, new[] { 2 })]
    [InlineData(15, new[] { 2 })]
    [InlineData(16, new[] { 2, 16 })]
    [InlineData(50, new[] { 2, 16, 32, 48 })]
    public void Promotion_entries_stand_at_2_and_every_16_each_before_a_song(int songs, int[] slots)
    {
        var list = Enumerable.Range(0, songs).Select(_ => new SongData()).ToList();
        var shown = PromotionSlots.Insert(list);
        Assert.Equal(slots, shown.Select((s, i) => (s, i)).Where(x => x.s.isAd).Select(x => x.i));
        // With the promotions taken out, the input must remain complete and in its order.
        Assert.Equal(list, shown.Where(s => !s.isAd));
        Assert.False(shown[^1].isAd);
    }
}

public sealed class PromotionRowTests
{
    [Fact]
    public void A_drag_that_starts_on_a_promotion_row_scrolls_the_list_even_before_its_card_shows()
    {
        using var h = new SongListHost();
        // Set before the list is shown, because the promotion entries are put in when the songs
        // are listed.
        h.List.promotionsAvailable = () => true;
        h.List.Show(SongListView.AllTab);
        h.Seconds(1);
        var row = h.List.Items.First(i => i.curSong!.isAd);
        // Alpha 0 proves that the card inside the row is still invisible, so the drag really
        // starts before there is anything to see.
        Assert.Equal(0f, row.adItem!.Node.GetComponent<AlphaGroup>()!.Alpha);
        // Pointer events carry screen positions while the row knows its place on the canvas, so
        // its centre is converted first.
        var p = Zubrik.UI.UIManager.Instance.Canvas.ToScreen(h.Backend.ScreenSize).Apply(row.Node.GetComponent<RectLayout>()!.CanvasRect.Center);
        h.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, p)));
        h.Host.Step();
        // Eight moves of 30 pixels, each in its own frame, travel 240 upwards. The release comes
        // at that same point and adds no movement.
        for (var k = 1; k <= 8; k++)
        {
            var at = p + new System.Numerics.Vector2(0, -30 * k);
            h.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Move, at)));
            h.Host.Step();
        }
        h.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, p + new System.Numerics.Vector2(0, -240))));
        h.Host.Step();
        Assert.True(h.List.ScrollView!.ScrollOffset > 100, $"offset {h.List.ScrollView.ScrollOffset}");
    }
}
