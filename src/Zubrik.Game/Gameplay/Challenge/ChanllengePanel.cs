using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The daily challenge: today's song on its record with a listen-in, its grade (stars, then crowns),
/// the achievement that can be claimed next and the play button (the endless level once the normal
/// level has three stars).
/// </summary>
public sealed partial class ChanllengePanel : UIBase
{
    public const float TipSeconds = 1.5f;
    public const float CoverDegreesPerSecond = 30f;
    public static readonly Color NormalGrade = Color.FromBytes(0, 151, 254);
    public static readonly Color EndlessGrade = Color.FromBytes(207, 33, 254);
    public static readonly Color CoinGrey = Color.FromBytes(113, 113, 113);

    public Image? curSongPic;
    public Button? btnListenPlay;
    public Button? btnPlay;
    public Button? btnRank;
    public Node? normalSkeleton;
    public Node? endlessSkeleton;
    public Node? compeletIcon;
    public Node? rewardIcon;
    public Label? curSongNameText;
    public Label? curSongArtistText;
    public Label? achieveText;
    public Label? achieveDecText;
    public Label? getCoinText;
    public Label? gradeText;
    public Label? playText;
    public Image[] gradeObj = [];
    public Button? getAchiImage;

    /// <summary>0 play, 1 stop.</summary>
    public Texture?[] listenBtnSp = new Texture?[2];

    /// <summary>0 star, 1 crown; lit and grey.</summary>
    public Texture?[] gradeSp = new Texture?[2];
    public Texture?[] gradeSpGray = new Texture?[2];

    /// <summary>The play button: 0 normal, 1 endless.</summary>
    public ButtonStyle[] btnTypeSp = [ButtonStyle.Primary, ButtonStyle.Primary];

    /// <summary>The claim button: 0 claimable, 1 not claimable.</summary>
    public ButtonStyle[] getAchiBtnSp = [ButtonStyle.Accent, ButtonStyle.Quiet];

    public AudioPlayer? audioSoure;

    /// <summary>Today's normal record; null when there is no challenge.</summary>
    public SongData? curSong;

    /// <summary>0 none left, 1 achievement 0 shown, 2 achievement 1 shown.</summary>
    public int achieveIdx;

    public bool isPlay;

    /// <summary>Seconds of preview left; the preview stops at zero.</summary>
    public float listenct;

    public override void RefreshUI()
    {
        rewardIcon?.SetActive(true);
        getCoinText?.Node.SetActive(true);
        compeletIcon?.SetActive(false);
        achieveIdx = 0;
        curSong = ChallengeManager.Instance.GetTodaySong();
        SongRefresh();
        AchieveRefresh();
        ItemRefresh();
        StopMusic();
    }

    /// <summary>The cover, name and artist of today's song.</summary>
    public void SongRefresh()
    {
        if (curSongPic is not null) curSongPic.Node.LocalRotation = Quaternion.Identity;
        if (curSong is not { } song) return;
        LoadCover(song);
        if (curSongNameText is not null) curSongNameText.Text = song.SongName;
        if (curSongArtistText is not null) curSongArtistText.Text = song.Artist;
        btnListenPlay?.Node.SetActive(PreviewClip(song) is not null);
    }

    /// <summary>The next achievement to collect, and whether it can be claimed now.</summary>
    public void AchieveRefresh()
    {
        achieveIdx = 0;
        if (curSong is not { } song) return;
        var manager = ChallengeManager.Instance;
        SongData? shown = null;
        foreach (var level in manager.GetLevelListBySongID(song.SongID))
        {
            if (level.Difficulty == SongDifficulty.Normal && !manager.AcieveHaveGet(0)) { achieveIdx = 1; shown = level; break; }
            if (level.Difficulty == SongDifficulty.Endless && !manager.AcieveHaveGet(1)) { achieveIdx = 2; shown = level; break; }
        }
        if (achieveIdx == 0 || shown is null)
        {
            achieveIdx = 0;
            SetText(achieveText, "Achievement(2/2)");
            SetText(achieveDecText, "");
            Restyle(getAchiImage, getAchiBtnSp[1]);
            compeletIcon?.SetActive(true);
            rewardIcon?.SetActive(false);
            getCoinText?.Node.SetActive(false);
            getAchiImage?.Node.SetActive(false);
            return;
        }
        getAchiImage?.Node.SetActive(true);
        var id = achieveIdx - 1;
        SetText(achieveText, achieveIdx == 1 ? "Achievement(1/2)" : "Achievement(2/2)");
        SetText(achieveDecText, achieveIdx == 1 ? "Got 3 stars" : "Got 3 crowns");
        SetText(getCoinText, ChallengeManager.achieveCoins[id].ToString(CultureInfo.InvariantCulture));
        var claimable = shown.LevelStar > 2;
        Restyle(getAchiImage, getAchiBtnSp[claimable ? 0 : 1]);
        if (getCoinText is not null) getCoinText.Color = claimable ? Color.White : CoinGrey;
    }

    /// <summary>The grade: the normal level's stars, or, once it has three, the endless level's crowns.</summary>
    public void ItemRefresh()
    {
        if (curSong is not { } song) return;
        var endless = song.LevelStar > 2;
        var kind = endless ? 1 : 0;
        var stars = endless ? (ChallengeManager.Instance.EndlessLevelOf(song) ?? song).LevelStar : song.LevelStar;
        if (gradeText is not null)
        {
            gradeText.Text = endless ? "Endless" : "Normal";
            gradeText.Color = endless ? EndlessGrade : NormalGrade;
        }
        normalSkeleton?.SetActive(!endless);
        endlessSkeleton?.SetActive(endless);
        for (var i = 0; i < gradeObj.Length; i++)
        {
            var icon = gradeObj[i];
            icon.Node.SetActive(true);
            var lit = i < stars;
            icon.Sprite = lit ? gradeSp[kind] : gradeSpGray[kind];
            // Lit icons sit a little smaller inside their slot than the grey outlines.
            icon.Node.LocalScale = new Vector3(lit ? 1f : 0.86f, lit ? 1f : 0.86f, 1f);
        }
        Restyle(btnPlay, btnTypeSp[kind]);
        SetText(playText, endless ? "Play Endless" : "Play");
        CentreIconAndLabel(btnPlay);
    }

    // The kit centres a button's icon and label as one group for the text it was made with; a new text regroups them.
    private static void CentreIconAndLabel(Button? button)
    {
        var content = button?.Node.Find("Face/Content");
        if (content?.Find("Label")?.GetComponent<Label>() is not { } label || content.Find("Icon")?.GetComponent<RectLayout>() is not { } icon) return;
        const float gap = 12f;
        var labelLayout = label.Node.GetComponent<RectLayout>()!;
        var width = label.PreferredWidth + 4;
        var iconSize = icon.SizeDelta.X;
        labelLayout.SizeDelta = new Vector2(width, labelLayout.SizeDelta.Y);
        labelLayout.AnchoredPosition = new Vector2((iconSize + gap) * 0.5f, 0);
        icon.AnchoredPosition = new Vector2(-(width + gap) * 0.5f, 0);
    }

    /// <summary>Collects the shown achievement's coins once it is earned; before that the button does nothing.</summary>
    public void AchieveBtnClick()
    {
        if (achieveIdx == 0 || curSong is not { } song)
        {
            AudioManager.Instance.PlaySound(MusicName.btn);
            return;
        }
        var id = achieveIdx - 1;
        var level = id == 0 ? song : ChallengeManager.Instance.EndlessLevelOf(song) ?? song;
        if (!ChallengeManager.Instance.Claim(id, level)) return;
        AudioManager.Instance.PlaySound(MusicName.getgold);
        UIManager.Instance.ShowTip("Got " + ChallengeManager.achieveCoins[id].ToString(CultureInfo.InvariantCulture) + " coins.", TipSeconds);
        AchieveRefresh();
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
    }

    /// <summary>Plays today's song: the normal level, or the endless one once the normal level has three stars.</summary>
    public void PlayBtnClick()
    {
        var manager = UIManager.Instance;
        PlayerLocalData.GetEnergyTimeStr();
        if (PlayerLocalData.Power <= 0)
        {
            if (Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.LIFESHOP))) manager.ShowPanel(UIType.LIFESHOP, true);
            manager.ShowRefusal(GameStrings.lackofEnergy);
            return;
        }
        if (curSong is not { } song) return;
        var level = song.LevelStar > 2 ? ChallengeManager.Instance.EndlessLevelOf(song) ?? song : song;
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.DOWNLOAD))) return;
        StopMusic();
        manager.HidePanel(UIType.CHALLENGE, false);
        manager.HidePanel(UIType.MAIN, false);
        if (manager.ShowPanel(UIType.DOWNLOAD, false) is ILevelDownload download) download.InitData(level);
    }

    /// <summary>Today's song's leaderboard.</summary>
    public void BtnRankClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (curSong is null || !Host.Resources.HasTemplate(UIManager.TemplatePath(UIType.RANK))) return;
        (UIManager.Instance.ShowPanel(UIType.RANK, true) as RankPanel)?.InitData(curSong);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        StopMusic();
        UIManager.Instance.HidePanel(UIType.CHALLENGE, true);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.DailyRedRefresh, this);
    }

    public override void KeyBackAction()
    {
        StopMusic();
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.DailyRedRefresh, this);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void Restyle(Button? button, ButtonStyle style)
    {
        if (button is null) return;
        if (button.Node.GetComponent<Image>() is { } lip) lip.Color = style.Lip;
        if (button.Target is Image face)
        {
            face.Color = style.Top;
            face.GradientBottom = style.Bottom;
            button.CaptureBaseLook();
        }
        if (button.Node.Find("Face/Content/Label")?.GetComponent<Label>() is { } label)
        {
            label.Color = style.Text;
            label.ShadowColor = style.Text == Color.White ? style.Lip.WithAlpha(0.7f) : Color.Clear;
        }
    }
}
