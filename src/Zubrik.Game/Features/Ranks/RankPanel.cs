using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Features;

/// <summary>
/// A song's leaderboard: a tab per level, the hundred generated players on a recycling list, and the
/// player's own place below (medal, number or "99+"), with a login prompt while nobody is signed in.
/// </summary>
public sealed partial class RankPanel : UIBase
{
    public const string NotRanked = "99+";
    public const float TipSeconds = 1.5f;

    public Node? myRankNode;
    public Node? loginNode;
    public Button? btnLeft;
    public Button? btnRight;
    public Image? musicIcon;
    public Label? songNameText;
    public Label? levelText;
    public RankListView? rankListView;
    public Image? myImageRank;
    public Image? myImageAvatar;
    public Label? myAvatarInitial;
    public Label? myRankText;
    public Label? myNameText;
    public Label? myScoreText;
    public ScrollView? scrollView;
    public Node? buttom;

    /// <summary>The medals of ranks 1–3.</summary>
    public Texture[] imRankSp = [];

    public SongData? curSong;
    public int curRankType;

    /// <summary>The player's own entry, kept for the panel's life so it is updated in place.</summary>
    public RankData myData = RankData.Mine(RankIdentity.DefaultName);

    /// <summary>The signed-in player's picture, loaded by this panel and released when replaced.</summary>
    private Texture? avatarSp;

    private List<SongData> levels = new();

    public override void RefreshUI() => AdmobManager.GetInstance()?.HideBanner();

    /// <summary>Opens the board of <paramref name="data"/>'s song.</summary>
    public void InitData(SongData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        curSong = data;
        levels = LevelsOf(data);
        // The tab that shows the level asked for; the board itself is the song's, whatever the level.
        curRankType = Math.Max(0, TabOf(levels, data));
        RefreshFbLogin();
        if (songNameText is not null) songNameText.Text = data.SongName;
        ShowRankList(SongDifficulty.Endless);
        if (musicIcon is not null && songNameText is not null)
            musicIcon.Node.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(-songNameText.PreferredWidth / 2f - 30f, 0f);
        RefreshTabs();
    }

    /// <summary>Shows the board in the range of <paramref name="diff"/> with the player placed on it.</summary>
    public void ShowRankList(string diff)
    {
        if (curSong is not { } song) return;
        rankListView?.ReloadData(diff, song.SongID);
        myData.score = song.LevelScore;
        RankManager.Instance.PlaceMyRank(myData);
        if (rankListView is not null)
        {
            rankListView.listCount = RankManager.Instance.RankDataList.Count;
            rankListView.InitView();
        }
        RefreshMyRank();
    }

    /// <summary>The own-rank block: medal for 1–3, the number from 4, "99+" off the board.</summary>
    public void RefreshMyRank()
    {
        var rank = RankManager.Instance.RankDataList.Contains(myData) ? RankManager.Instance.MyRank() : 0;
        var medal = rank is >= 1 and <= 3 && rank <= imRankSp.Length;
        if (myImageRank is not null)
        {
            myImageRank.Node.SetActive(medal);
            if (medal) myImageRank.Sprite = imRankSp[rank - 1];
        }
        if (myRankText is not null)
        {
            myRankText.Node.SetActive(!medal);
            myRankText.Text = rank == 0 ? NotRanked : rank.ToString(CultureInfo.InvariantCulture);
        }
        if (myScoreText is not null) myScoreText.Text = RankItem.ScoreText(curSong?.LevelScore ?? 0);
    }

    /// <summary>Steps the level tabs: 0 left, 1 right.</summary>
    public void NextRankClick(int type)
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        var n = levels.Count;
        var next = type == 1 ? curRankType + 1 : curRankType - 1;
        if (next >= 0 && next < n && TabLevel(levels, next) is { } level)
        {
            curRankType = next;
            curSong = level;
            ShowRankList(level.Difficulty);
        }
        RefreshTabs();
    }

    /// <summary>The login prompt: signs in, then pays the login coins once and shows the player's name.</summary>
    public void LoginTouch()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (RankIdentity.IsLoggedIn) return;
        // The sign-in itself says "Login failed!" or pays the login coins; the board then shows the player by name.
        if (!SocialLogin.Start(ok =>
        {
            if (IsDestroyed || !ok) return;
            RefreshFbLogin();
            ShowRankList(curSong?.Difficulty ?? SongDifficulty.Endless);
        }))
            UIManager.Instance.ShowTip(GameStrings.loginFail, TipSeconds);
    }

    /// <summary>The own block's name and picture from the sign-in (a default without one); the prompt while signed out.</summary>
    public void RefreshFbLogin()
    {
        var loggedIn = RankIdentity.IsLoggedIn;
        myData.name = RankIdentity.Name;
        myRankNode?.SetActive(true);
        loginNode?.SetActive(!loggedIn && SocialLogin.Available);
        scrollView?.Node.GetComponent<RectLayout>()?.Stretch(0, ListTop, 0, loginNode is { ActiveSelf: true } ? ListBottomWithLogin : ListBottom);
        ReleaseAvatar();
        avatarSp = RankIdentity.LoadAvatar();
        if (myNameText is not null) RankItem.FitName(myNameText, myData.name);
        if (myImageAvatar is not null) RankAvatar.Show(myImageAvatar, myAvatarInitial, myData.name, avatarSp);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.RANK, true);
    }

    /// <summary>The level tab <paramref name="tab"/> shows: in catalogue order, except that the last two change places.</summary>
    public static SongData? TabLevel(IReadOnlyList<SongData> levels, int tab)
    {
        var n = levels.Count;
        if (tab < 0 || tab >= n) return null;
        if (n < 2 || tab < n - 2) return levels[tab];
        return tab == n - 2 ? levels[n - 1] : levels[n - 2];
    }

    private static int TabOf(IReadOnlyList<SongData> levels, SongData level)
    {
        for (var t = 0; t < levels.Count; t++)
            if (ReferenceEquals(TabLevel(levels, t), level)) return t;
        return -1;
    }

    private static List<SongData> LevelsOf(SongData song)
    {
        var list = song.isDailySong ? ChallengeManager.Instance.GetLevelListBySongID(song.SongID) : DataManager.Instance.GetLevelListBySongID(song.SongID);
        return list.Count > 0 ? list : [song];
    }

    private void RefreshTabs()
    {
        var n = levels.Count;
        SetTab(btnLeft, curRankType > 0);
        SetTab(btnRight, curRankType < n - 1);
        if (levelText is not null && curSong is not null) levelText.Text = LevelName(curSong.Difficulty);
    }

    // A tab that cannot step further fades, so the player sees where the levels end.
    private static void SetTab(Button? tab, bool interactable)
    {
        if (tab is null) return;
        tab.Interactable = interactable;
        if (tab.Node.GetComponent<AlphaGroup>() is { } group) group.Alpha = interactable ? 1f : 0.35f;
    }

    /// <summary>A difficulty as the tab reads it: "Normal", "Endless"…</summary>
    public static string LevelName(string difficulty) =>
        difficulty.Length == 0 ? "" : char.ToUpperInvariant(difficulty[0]) + difficulty[1..];

    private void ReleaseAvatar()
    {
        if (avatarSp is null) return;
        if (myImageAvatar is not null && ReferenceEquals(myImageAvatar.Sprite, avatarSp)) myImageAvatar.Sprite = null;
        avatarSp.Release();
        avatarSp = null;
    }

    protected override void OnDestroy()
    {
        ReleaseAvatar();
        base.OnDestroy();
    }
}
