/*
 * Binds a song or a promotion entry to a card and paints the card's state. InitData is the entry
 * point: it picks the layer, sets cover and texts, and calls PlayBtnRefresh, which works out State
 * from the unlock rule and repaints everything that depends on it. PlayBtnRefresh can also be
 * called alone, as the list does after a profile change and FitWidth after a layout change. The
 * list must set the imported flag before InitData, since cover, subtitle, badge and unlock state
 * all depend on it.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// One song card of the list: cover, name, stars and a play button whose look and action follow the
/// song's unlock rule; it also previews the song, keeps it as a favourite and opens its leaderboard.
/// Cards are rebound to other rows as the list scrolls and are never destroyed.
/// </summary>
public sealed partial class SongItem : Behaviour
{
    public Image? songPic;
    public Image? songPicNote;
    public Label? songNameText;
    public Label? textArtist;
    public Button? btnPlay;
    public Image? btnPlayFace;
    public Image? playIcon;
    public Label? priceText;
    public Node? videoFrame;
    public Button? btnListenPlay;
    public Image? listenIcon;
    public Button? favBtn;
    public Image? favIcon;
    public Button? rankBtn;
    /// <summary>
    /// Empty rather than null, so the loops over the stars simply do nothing before the card is
    /// built.
    /// </summary>
    public Image[] gradeObj = [];
    public Node? jiaoBiao;
    public Label? jiaoBiaoText;
    public Image? jiaoBiaoImage;
    public Label? imMode;
    public Image? imModeBg;
    public Label? textSinger;
    public Image? imBg;
    public Node? songItemNode;
    public Node? adItemNode;
    public AdItem? adItem;

    public AudioPlayer? audioSoure;
    public SongListView? songView;
    public IMenuMusic? mainView;
    public int idx;
    /// <summary>
    /// Null until the first InitData, and may be a promotion entry, so users check isAd before
    /// treating it as a song.
    /// </summary>
    public SongData? curSong;
    public bool isPlay;

    /// <summary>The state the card shows now.</summary>
    public SongCardState State { get; private set; } = SongCardState.Unlocked;

    /// <summary>
    /// Rebinds the card to another row. Null data throws before anything on the card has changed.
    /// </summary>
    public void InitData(SongData data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        idx = index;
        if (data.isAd)
        {
            // Stopped while curSong is still the previous entry.
            StopMusic();
            curSong = data;
            adItemNode?.SetActive(true);
            songItemNode?.SetActive(false);
            ReleaseCover();
            adItem?.RereshData();
            return;
        }
        // Has to look at the old curSong, so it comes before the assignment: only a card that was
        // showing a promotion needs it cleared.
        if (curSong is { isAd: true }) adItem?.Clear();
        adItemNode?.SetActive(false);
        songItemNode?.SetActive(true);
        if (!ReferenceEquals(curSong, data)) StopMusic();
        curSong = data;
        // A reused card may still hold a turned picture from its last song.
        if (songPic is not null) songPic.Node.LocalRotation = Quaternion.Identity;
        // Imported songs get a cover drawn in code, catalogue songs go through SongCover; each
        // path releases what the other one held.
        if (imported) ShowImportedCover(data);
        else LoadCover(data);
        if (songNameText is not null) songNameText.Text = data.SongName;
        if (textArtist is not null) textArtist.Text = imported ? ImportedSubtitle(data) : data.Artist;
        ShowFavorite(data.IsFavorite);
        PlayBtnRefresh();
        // Unlike the stop above, this one also runs when the same song is bound again.
        StopMusic();
        // Hot wins over new: a song with both flags shows HOT. Imported songs get no badge.
        ShowBadge(imported ? null : data.IsHotSong ? SongItemLooks.Badges[0] : data.IsNewSong ? SongItemLooks.Badges[1] : null);
    }

    /// <summary>
    /// Repaints the state only; cover, name, favourite and badge stay as InitData left them.
    /// </summary>
    public void RefreshData() => PlayBtnRefresh();

    /// <summary>The card's look for the song's first level as the profile stands now.</summary>
    public void PlayBtnRefresh()
    {
        // Before the first binding, or on a promotion, there is no song state to paint.
        if (curSong is not { isAd: false } song) return;
        // The player's own songs are theirs to play: no unlock rule, no favourite or online board of the catalogue.
        var first = imported ? song : SongCards.FirstLevel(song);
        // Set before the painting below, because ShowPrice reads State too.
        State = imported ? SongCardState.Unlocked : SongCards.StateOf(first);
        var unlocked = State == SongCardState.Unlocked;
        textSinger?.Node.SetActive(!unlocked);
        favBtn?.Node.SetActive(unlocked && !imported);
        rankBtn?.Node.SetActive(unlocked && RankAvailable && !imported);
        deleteBtn?.Node.SetActive(imported);
        // Compact cards have no room for the chip. FitWidth calls this method after switching
        // layouts, so the chip follows.
        imMode?.Node.Parent?.SetActive(unlocked && !Compact);
        foreach (var star in gradeObj) star.Node.SetActive(unlocked);

        var look = SongItemLooks.For(State);
        if (imBg is not null)
        {
            imBg.Color = look.CardTop;
            imBg.GradientBottom = look.CardBottom;
        }
        if (btnPlayFace is not null)
        {
            btnPlayFace.Color = look.Button.Top;
            btnPlayFace.GradientBottom = look.Button.Bottom;
            // Comes after both colours are set, so the look the button captures is the new one.
            btnPlay?.CaptureBaseLook();
        }
        // The lip is the image on the button's own node, separate from the face coloured above.
        if (btnPlay?.Node.GetComponent<Image>() is { } lip) lip.Color = look.Button.Lip;
        if (playIcon is not null) playIcon.Sprite = Icons.Get(look.Icon);
        videoFrame?.SetActive(State == SongCardState.LockedByVideo);

        if (unlocked)
        {
            // Three stars on the first level move the card on to endless; imported songs stay on
            // NORMAL.
            var endless = !imported && first.LevelStar >= 3;
            if (imMode is not null) imMode.Text = endless ? "ENDLESS" : "NORMAL";
            if (imModeBg is not null) imModeBg.Color = endless ? Palette.VioletDeep : Palette.BlueDeep;
            // In endless mode the count comes from the endless level, or is 3 if the song has
            // none.
            var stars = endless ? SongCards.Endless(song)?.LevelStar ?? 3 : song.LevelStar;
            ShowStars(stars, hard: endless);
            ShowPrice(null, look);
            return;
        }
        // Only star and coin locks have a number to show; other locked states show the icon alone.
        ShowPrice(State switch
        {
            SongCardState.LockedByStars or SongCardState.LockedByCoins => first.UnlockNum.ToString(CultureInfo.InvariantCulture),
            _ => null,
        }, look);
        // Not reached for an unlocked song, whose hint is hidden, so old text there is not seen.
        if (textSinger is not null)
            textSinger.Text = State switch
            {
                SongCardState.LockedByStars => GameStrings.getStarPay,
                SongCardState.LockedByCoins => GameStrings.payCoinPlay,
                SongCardState.LockedByVideo => GameStrings.videoPlay,
                _ => "",
            };
    }

    /// <summary>
    /// The ranking button is offered only if the host has a template for the ranking view.
    /// </summary>
    private bool RankAvailable => Host.Resources.HasTemplate(UI.UIManager.TemplatePath(UIType.RANK));

    private void ShowStars(int count, bool hard)
    {
        for (var i = 0; i < gradeObj.Length; i++)
        {
            // With count 2 the stars at 0 and 1 are full and the one at 2 is empty; a count above
            // 3 fills the row, and 0 leaves it empty.
            var full = i < count;
            gradeObj[i].Sprite = Icons.Get(full ? IconKind.Star : IconKind.StarEmpty);
            gradeObj[i].Color = (full, hard) switch
            {
                (true, true) => SongItemLooks.HardStar,
                (true, false) => Color.White,
                (false, true) => SongItemLooks.EmptyHardStar,
                (false, false) => SongItemLooks.EmptyStar,
            };
        }
    }

    /// <summary>The price beside the icon, or the icon alone in the middle of the button.</summary>
    private void ShowPrice(string? price, SongItemLooks.Look look)
    {
        if (priceText is null || playIcon is null) return;
        var iconLayout = playIcon.Node.GetComponent<RectLayout>()!;
        if (price is null)
        {
            priceText.Node.SetActive(false);
            // For a video lock the icon shrinks to 54 * 0.6 = 32.4, to fit inside the 68 by 50
            // frame.
            var size = State == SongCardState.LockedByVideo ? SongItemLooks.IconSize * 0.6f : SongItemLooks.IconSize;
            iconLayout.Anchor(new Vector2(0.5f, 0.5f), new Vector2(size), Vector2.Zero);
            return;
        }
        priceText.Node.SetActive(true);
        priceText.Text = price;
        priceText.Color = look.PriceColor;
        priceText.FontSize = look.PriceSize;
        const float gap = 6f;
        var icon = SongItemLooks.IconSize * 0.8f;
        // Measured only after the text and font size are set, since both change the width.
        var width = priceText.PreferredWidth + 2;
        // Centres icon, gap and price as one group. With a width of 42 the group is 43.2 + 6 + 42
        // = 91.2 wide, so it starts at -45.6, with the icon's middle at -24 and the price's at
        // 24.6.
        var left = -(icon + gap + width) * 0.5f;
        iconLayout.Anchor(new Vector2(0.5f, 0.5f), new Vector2(icon), new Vector2(left + icon * 0.5f, 0));
        priceText.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(width, 60), new Vector2(left + icon + gap + width * 0.5f, 0));
    }

    private void ShowFavorite(bool favourite)
    {
        if (favIcon is null) return;
        // The heart keeps its shape; only the colour tells a favourite from the rest.
        favIcon.Color = favourite ? Palette.Heart : SongItemLooks.EmptyHeart;
    }

    private void ShowBadge(SongItemLooks.Badge? badge)
    {
        jiaoBiao?.SetActive(badge is not null);
        // Without a badge the old text and colours stay on the hidden node until the next badge
        // overwrites them.
        if (badge is not { } b) return;
        if (jiaoBiaoText is not null) jiaoBiaoText.Text = b.Text;
        if (jiaoBiaoImage is not null)
        {
            jiaoBiaoImage.Color = b.Top;
            jiaoBiaoImage.GradientBottom = b.Bottom;
        }
    }
}
