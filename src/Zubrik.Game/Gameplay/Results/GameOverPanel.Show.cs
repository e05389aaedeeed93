/*
 * Runs the changing parts of the results: the action button, theme banner, stars, new-best ribbon,
 * song card and flying coins. RefreshUI calls ResetStars first, then InitData, which shows the
 * banner and card and schedules PopStar and ShowNewBest, and after that BtnRefresh and
 * SetStarLooks, which read the curSong that InitData set. Panel animations are linked to the panel
 * and targeted at the node they move, so KillTweens on that node ends an earlier showing's
 * animation before a new one starts.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class GameOverPanel
{
    public const float BannerWaitPerStar = 0.5f;
    public const float BannerSlideSeconds = 0.5f;
    public const float BannerFillSeconds = 1f;
    public const float BannerStaySeconds = 3f;

    /// <summary>How many stars have popped in on this showing.</summary>
    public int StarsShown { get; private set; }

    /// <summary>The action button's offer: the song's endless level once this level has three stars, else again.</summary>
    public void BtnRefresh()
    {
        referralSong = null;
        // Only a normal level leads on to an endless one; without an endless level in the list the
        // offer stays null and "again" is shown.
        if (curSong is { } song && song.LevelStar >= GameManager.StarPlaces && song.Difficulty == SongDifficulty.Normal)
            referralSong = LevelsOf(song).FirstOrDefault(l => l.Difficulty == SongDifficulty.Endless);
        // All four are hidden first, so at most one action button is visible at the end, whatever
        // the last showing left on.
        foreach (var b in new[] { btnPlay, btnCoinUnlock, btnVideoUnlock, btnAgain }) b?.SetActive(false);
        // The rank button appears only if the panel it belongs to has a template to be built from.
        btnRank?.SetActive(Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.RANK)));
        if (referralSong is not { } level)
        {
            btnAgain?.SetActive(true);
            return;
        }
        // The offer found above is an endless level, which gives index 2 and the text "Endless
        // mode".
        var index = level.Difficulty switch { SongDifficulty.Hard => 0, SongDifficulty.Endless => 2, _ => 0 };
        var mode = modeStrs[index];
        Node? shown = null;
        // Ownership is tested before the unlock type, so a level already unlocked gets the play
        // button and no price.
        if (PlayerLocalData.IsSongUnlock(level)) shown = btnPlay;
        else if (level.UnlockType == SongUnlockType.Coin)
        {
            shown = btnCoinUnlock;
            if (btnCoinUnlock?.Find("Face/Content/Text_value")?.GetComponent<Label>() is { } price) price.Text = level.UnlockNum.ToString("N0", CultureInfo.InvariantCulture);
        }
        else if (level.UnlockType == SongUnlockType.Video) shown = btnVideoUnlock;
        if (shown is null) return;
        shown.SetActive(true);
        if (shown.Find("Face/Content/Text_mode")?.GetComponent<Label>() is { } text) text.Text = mode;
    }

    // A daily song's levels live in the daily list, apart from the catalogue.
    private static IReadOnlyList<SongData> LevelsOf(SongData song) => song.isDailySong
        ? Features.ChallengeManager.Instance.GetLevelListBySongID(song.SongID)
        : DataManager.Instance.GetLevelListBySongID(song.SongID);

    /// <summary>The theme banner: slides in after the stars, fills toward the target theme and says when it unlocked.</summary>
    public void ShowThemeTip()
    {
        // Needs the booking, so InitData calls it only after that is made; a run without a target
        // theme leaves the banner hidden.
        if (themeTip is null || Booking?.Theme is not { } theme) return;
        var layout = themeTip.GetComponent<RectLayout>()!;
        themeTip.SetActive(true);
        // An earlier sequence on the banner would go on moving it, so it is stopped before the
        // start position is set.
        themeTip.KillTweens();
        layout.AnchoredPosition = new Vector2(0, BannerHiddenY);
        if (themeTip.Find("Imagepic")?.GetComponent<Image>() is { } pic) ThemeSwatch(pic, theme.PictureIndex);
        if (themeTip.Find("Text_tip")?.GetComponent<Label>() is { } tip) tip.Text = theme.TipText;
        if (themeTip.Find("Image_bg/Text_value")?.GetComponent<Label>() is { } value) value.Text = theme.ValueText;
        var bar = themeTip.Find("Image_bg/Image_progress")?.GetComponent<Image>();
        // The bar starts from the fill before this run, and the sequence below carries it on to
        // EndFill; both are held within 0 to 1.
        if (bar is not null) bar.FillAmount = Math.Clamp(theme.StartFill, 0f, 1f);
        var complete = themeTip.Find("complete");
        complete?.SetActive(false);

        var seq = new Sequence().SetLink(this).SetTarget(themeTip);
        // The wait outlasts the stars: with three it is 3 * 0.5 + 0.5 = 2 s, while the third star
        // pops at 1.8 s. With none it is 0.5 s.
        seq.AppendInterval(Booking.Run.Star * BannerWaitPerStar + 0.5f);
        seq.Append(Tween.To(() => layout.AnchoredPosition.Y, y => layout.AnchoredPosition = new Vector2(0, y), BannerShownY, BannerSlideSeconds).SetEase(Ease.BackOut));
        // Joined rather than appended, so the bar begins to fill while the banner is still sliding
        // in.
        if (bar is not null) seq.Join(bar.FillTo(Math.Clamp(theme.EndFill, 0f, 1f), BannerFillSeconds));
        if (theme.Completes)
            seq.AppendCallback(() =>
            {
                if (complete is null) return;
                complete.SetActive(true);
                complete.LocalScale = new Vector3(0.3f);
                complete.ScaleTo(1f, 0.35f).SetEase(Ease.BackOut).SetLink(this);
                AudioManager.Instance.PlaySound(MusicName.unlock);
            });
        seq.AppendInterval(BannerStaySeconds);
        // The banner only moves back to its hidden position; the node stays active until RefreshUI
        // turns it off.
        seq.Append(Tween.To(() => layout.AnchoredPosition.Y, y => layout.AnchoredPosition = new Vector2(0, y), BannerHiddenY, BannerSlideSeconds).SetEase(Ease.SineIn));
    }

    /// <summary>
    /// Runs before InitData schedules new stars. Killing the tweens also ends the endless pulse a
    /// full combo leaves on the last star; delayed pops from an older showing are dropped by
    /// InitData's check of the showing counter.
    /// </summary>
    private void ResetStars()
    {
        StarsShown = 0;
        foreach (var img in starImgObjs)
        {
            img.Node.KillTweens();
            img.Node.SetActive(false);
        }
    }

    /// <summary>
    /// k counts from 1 and must stay within StarSounds, so 1 to 3. The sound and StarsShown come
    /// before the length check, and so still happen when the panel has fewer star images than k.
    /// </summary>
    private void PopStar(int k)
    {
        AudioManager.Instance.PlaySound(StarSounds[k - 1]);
        StarsShown = Math.Max(StarsShown, k);
        if (k > starImgObjs.Length) return;
        var node = starImgObjs[k - 1].Node;
        node.SetActive(true);
        node.KillTweens();
        // The star starts at 2.2 times its size and shrinks onto its place.
        node.LocalScale = new Vector3(2.2f);
        var pop = new Sequence().SetLink(this).SetTarget(node);
        pop.Append(node.ScaleTo(1f, 0.35f).SetEase(Ease.BackOut));
        // A full combo keeps its last star breathing once it has landed.
        if (k == GameManager.StarPlaces && Booking?.Run.IsFullCombo == true) pop.AppendCallback(() => Pulse(node, 1.08f));
    }

    // Endless levels are crowned: the three places show crowns instead of stars.
    private void SetStarLooks(bool crown)
    {
        // Both cases set every sprite, so a normal level shown after an endless one gets its stars
        // back.
        foreach (var img in starImgObjs) img.Sprite = crown ? CrownPictures.Full : Icons.Get(IconKind.Star);
        foreach (var img in starGrayObjs) img.Sprite = crown ? CrownPictures.Empty : Icons.Get(IconKind.StarEmpty);
    }

    private void ShowNewBest()
    {
        if (newScoreSp is null) return;
        newScoreSp.SetActive(true);
        // Ends the pulse of an earlier new best, which has no end of its own, before the ribbon is
        // scaled down for its entrance.
        newScoreSp.KillTweens();
        newScoreSp.LocalScale = new Vector3(0.2f);
        var seq = new Sequence().SetLink(this).SetTarget(newScoreSp);
        seq.Append(newScoreSp.ScaleTo(1f, 0.4f).SetEase(Ease.BackOut));
        seq.AppendCallback(() => Pulse(newScoreSp, 1.06f));
    }

    /// <summary>
    /// One breath takes 1 s, half up and half down, and repeats until the node's tweens are killed.
    /// It ends each round at scale 1, so callers start it once their own animation has brought the
    /// node to 1.
    /// </summary>
    private void Pulse(Node node, float scale)
    {
        var loop = new Sequence().SetLink(this).SetTarget(node);
        loop.Append(node.ScaleTo(scale, 0.5f).SetEase(Ease.SineInOut));
        loop.Append(node.ScaleTo(1f, 0.5f).SetEase(Ease.SineInOut));
        loop.SetLoops(-1);
    }

    /// <summary>
    /// Without a next song the whole card is hidden. Otherwise exactly one of the lock and play
    /// icons is switched on, by whether the song is unlocked.
    /// </summary>
    private void ShowSongCard(SongData? song)
    {
        if (songItem is null) return;
        songItem.SetActive(song is not null);
        if (song is null) return;
        if (songItem.Find("Name")?.GetComponent<Label>() is { } name) name.Text = song.SongName;
        if (songItem.Find("Artist")?.GetComponent<Label>() is { } artist) artist.Text = song.Artist;
        var locked = !PlayerLocalData.IsSongUnlock(song);
        songItem.Find("Lock")?.SetActive(locked);
        songItem.Find("PlayIcon")?.SetActive(!locked);
        if (songItem.Find("Cover")?.GetComponent<Image>() is { } cover) CoverSwatch(cover, song.SongID);
    }

    // Coins burst from the middle of the panel into the coin counter, which bounces as they land.
    private void FlyCoins()
    {
        if (coinObj is null) return;
        var target = Centre(coinObj);
        var from = new Vector2(CanvasSize.X * 0.5f, CanvasSize.Y * 0.5f);
        // Seeded with the showing counter, so the scatter is the same each time within one
        // showing. Next leaves out its upper bound: x offsets run from -110 to 109, y from -50 to
        // 49.
        var rnd = new Random(showing);
        for (var i = 0; i < 10; i++)
        {
            var coin = UiKit.Icon(Node, "FlyingCoin", IconKind.Coin, 56, Vector2.Zero, from + new Vector2(rnd.Next(-110, 110), rnd.Next(-50, 50)));
            var layout = coin.Node.GetComponent<RectLayout>()!;
            coin.Node.LocalScale = Vector3.Zero;
            var seq = new Sequence().SetLink(coin.Node);
            // Coins start 0.04 s apart and take 0.2 + 0.45 = 0.65 s each, so the last starts at
            // 0.36 s and lands at about 1 s.
            seq.AppendInterval(i * 0.04f);
            seq.Append(coin.Node.ScaleTo(1f, 0.2f).SetEase(Ease.BackOut));
            // 28 is half the icon's 56, which brings the coin's middle, not its corner, onto the
            // counter's centre.
            seq.Append(Tween.To(() => layout.AnchoredPosition, p => layout.AnchoredPosition = p, target - new Vector2(28, 28), 0.45f).SetEase(Ease.SineIn));
            seq.AppendCallback(() =>
            {
                Destroy(coin.Node);
                AudioManager.Instance.PlaySound(MusicName.getgold);
                // The counter may be destroyed while coins are in the air, so each landing checks
                // it again.
                if (coinObj is not { IsDestroyed: false } obj) return;
                // Landings come 0.04 s apart but a bounce lasts 0.2 s; the running bounce is
                // stopped so that each coin restarts it from 0.85.
                obj.KillTweens();
                obj.LocalScale = new Vector3(0.85f);
                obj.ScaleTo(1f, 0.2f).SetEase(Ease.BackOut).SetLink(this);
            });
        }
    }
}
