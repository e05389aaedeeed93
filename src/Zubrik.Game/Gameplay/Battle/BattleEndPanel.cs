/*
 * Drives the screen after a battle run through three phases: waiting, countdown and ended.
 * RefreshUI comes first: it resets the state, banks the run and wraps the manager's players in a
 * BattleSettlement, which holds the rules while this class holds timers and widgets. Update then
 * ticks opponents' scores until IsGameEnd, calls GameSettlement and counts down to a rematch or a
 * locked button. The player objects are shared with BattleManager, so a rematch wish recorded here
 * is what its next Match reads.
 */
using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The battle's settlement, shown instead of the results when a battle run ends. While the player
/// is out and opponents below the top place still play, their scores grow every 1.5 s; once the
/// ranking is final the first and second places pay coins and a win (once per match), and a 6 s
/// countdown offers a rematch with the opponents who want one.
/// </summary>
public sealed partial class BattleEndPanel : UIBase
{
    public const float UpScoreSeconds = 1.5f;
    public const float AgainSeconds = 6f;
    public const float GoToMainDelaySeconds = 0.2f;
    public const string WaitTip = "Wait for other players to finish.";
    public const string ExitedTip = "All players have exited.";

    /// <summary>
    /// Indexed by rank, not by manager slot: entry 0 is the top row. Entries may be null, so
    /// callers use null-conditional access.
    /// </summary>
    public readonly BattleEndPerson[] persons = new BattleEndPerson[BattleManager.PlayerNum];
    public Label? updateText;
    public Label? songText;
    public Node? songIcon;
    public Label? againTipText;
    public readonly List<Node> settlementObjs = new();
    public Button? againBtn;
    public Label? rewardText;

    /// <summary>
    /// A copy of the settlement's order. Sorting there does not reorder this list, so it is copied
    /// again after each sort.
    /// </summary>
    public List<BattleUserData> userList = new();
    public BattleUserData? myUserData;
    public float upScoreTime;
    public float textTime;
    public float againTime;
    public SongData? curSong;
    /// <summary>
    /// False while scores still grow, true during the countdown; isTimeEnd then marks the countdown
    /// as over.
    /// </summary>
    public bool isSettlement;
    public bool isTimeEnd;

    private BattleSettlement settlement = null!;
    private BattleManager manager = null!;

    /// <summary>The run that just ended: its song, score and the coins it collected; the current run's by default (previews hand their own).</summary>
    public Func<(SongData? Song, int Score, int Coins)> ReadRun { get; set; } = () =>
        GameManager.Instance is { } run ? (run.CurrentSong, run.Score, run.ExtraCoinNum) : (null, 0, 0);

    /// <summary>The final standing once settled.</summary>
    public BattleResult? Result { get; private set; }

    public override void RefreshUI()
    {
        AdmobManager.GetInstance()?.HideBanner();
        manager = BattleManager.Instance;
        var (song, runScore, runCoins) = ReadRun();
        isSettlement = false;
        isTimeEnd = false;
        Result = null;
        curSong = song;
        upScoreTime = 0;
        textTime = 0;
        againTime = AgainSeconds;
        againTipText?.Node.SetActive(false);
        updateText?.Node.SetActive(true);
        if (updateText is not null) updateText.Text = "Updating";
        // Copies the list but not the players, so score ticks change the manager's own
        // BattleUserData objects.
        settlement = new BattleSettlement(manager.UserList, manager.Random);
        // Ranked from the first frame, so the leader the wait leaves alone is the real one.
        settlement.SortUsers();
        userList = [.. settlement.Users];
        SetAgainEnabled(true);
        TaskManager.Instance.AddCompValueByType(TaskData.TaskType.SCORE, runScore);
        // The run's collected coins are added on each call, apart from the place reward, which
        // Settle pays once per match.
        PlayerLocalData.Coin += runCoins;
        foreach (var o in settlementObjs) o.SetActive(false);
        ShowChat();
        SetPersonData();
        if (songText is not null)
        {
            songText.Text = curSong?.SongName ?? "";
            // Keeps the icon 30 units beyond half the title's width: a 200-wide title puts it at X
            // = -130.
            if (songIcon?.GetComponent<RectLayout>() is { } icon)
                icon.AnchoredPosition = icon.AnchoredPosition with { X = -songText.PreferredWidth / 2f - 30f };
        }
        // Already final when the player finished the song, or is out with no living opponent below
        // the top place.
        if (IsGameEnd())
        {
            GameSettlement();
            if (isSettlement)
            {
                updateText?.Node.SetActive(false);
                // No score tick ran on this path, so failed opponents below the leader get their
                // one rematch draw here; the bubbles are then redrawn.
                for (var i = 1; i < userList.Count; i++) AutoAgain(i);
                ShowChat();
            }
        }
    }

    public bool IsGameEnd() => settlement.IsGameEnd();

    public void ShowChat()
    {
        for (var i = 0; i < persons.Length && i < userList.Count; i++) persons[i]?.again?.SetActive(userList[i].isAgain);
    }

    /// <summary>
    /// Also picks up myUserData, which the rematch code depends on. Row i takes userList[i], so
    /// this has to follow any reordering.
    /// </summary>
    public void SetPersonData()
    {
        for (var i = 0; i < persons.Length && i < userList.Count; i++)
        {
            var u = userList[i];
            if (u.IsLocal) myUserData = u;
            persons[i]?.Show(u, i + 1, isSettlement);
        }
    }

    public void SortUsers()
    {
        settlement.SortUsers();
        userList = [.. settlement.Users];
        SetPersonData();
        ShowChat();
    }

    public void AutoAddScore() => settlement.AutoAddScore();

    /// <summary>
    /// The index is a place in the current ranking, not a manager slot.
    /// </summary>
    public void AutoAgain(int idx)
    {
        settlement.AutoAgain(idx);
        userList = [.. settlement.Users];
    }

    public void GameSettlement()
    {
        SortUsers();
        // Set before the second SetPersonData, because the rows show medals only when this flag is
        // passed as true.
        isSettlement = true;
        Result = manager.Settle(settlement);
        if (rewardText is not null)
            rewardText.Text = Result.Coins > 0 ? "+" + Result.Coins.ToString(CultureInfo.InvariantCulture) : "No reward";
        SetPersonData();
        foreach (var o in settlementObjs) o.SetActive(true);
    }

    protected override void Update()
    {
        // Until RefreshUI has run there are no players and no settlement to advance.
        if (userList.Count == 0 || settlement is null) return;
        var dt = Host.Time.DeltaTime;
        if (!isSettlement)
        {
            if (IsGameEnd())
            {
                updateText?.Node.SetActive(false);
                GameSettlement();
                return;
            }
            upScoreTime += dt;
            textTime += dt;
            if (upScoreTime >= UpScoreSeconds)
            {
                // Restarts from zero and drops any overshoot, so a long frame still gives one
                // tick.
                upScoreTime = 0;
                AutoAddScore();
                SortUsers();
            }
            AnimateUpdating();
            return;
        }
        if (isTimeEnd) return;
        againTime -= dt;
        if (againTipText is not null)
        {
            againTipText.Node.SetActive(true);
            // The frame that ends the countdown has a negative againTime; clamping makes it read
            // "Time:0".
            againTipText.Text = "Time:" + MathF.Max(0f, againTime).ToString("F0", CultureInfo.InvariantCulture);
        }
        if (againTime >= 0) return;
        isTimeEnd = true;
        if (myUserData is { isAgain: true }) AutoAgainPlay();
        else
        {
            if (againTipText is not null) againTipText.Text = ExitedTip;
            SetAgainEnabled(false);
        }
    }

    /// <summary>
    /// Thresholds are tested from the highest down. At 2.0 s the text returns to one dot and the
    /// timer to zero, so after the first pass one dot lasts about 1 s (0 to 1.0), then two dots,
    /// then three.
    /// </summary>
    private void AnimateUpdating()
    {
        if (updateText is not { } label || !label.Node.ActiveSelf) return;
        if (textTime >= 2.0f)
        {
            label.Text = "Updating.";
            textTime = 0;
        }
        else if (textTime >= 1.5f) label.Text = "Updating...";
        else if (textTime >= 1.0f) label.Text = "Updating..";
        else if (textTime >= 0.5f) label.Text = "Updating.";
    }

    /// <summary>
    /// Only records the wish; the rematch starts when Update's countdown runs out. A click during
    /// the wait shows WaitTip, which the countdown text later replaces.
    /// </summary>
    public void AgainClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (isTimeEnd || !CanPlayAgain()) return;
        if (myUserData is null) return;
        myUserData.isAgain = true;
        ShowChat();
        if (!isSettlement && againTipText is not null)
        {
            againTipText.Node.SetActive(true);
            againTipText.Text = WaitTip;
        }
    }

    public void AutoAgainPlay()
    {
        var ui = UIManager.Instance;
        ui.HidePanel(UIType.BATTLEEND, false);
        // Keeps the opponents whose isAgain is set and redraws the others: if two asked, one slot
        // gets a new opponent. Match then clears the wishes.
        manager.Match(true);
        ui.ShowPanel(UIType.MATCH, false);
    }

    /// <summary>
    /// Starts a match at once with new opponents whatever they wished, and does not depend on the
    /// countdown.
    /// </summary>
    public void MatchClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!CanPlayAgain()) return;
        var ui = UIManager.Instance;
        ui.HidePanel(UIType.BATTLEEND, false);
        // A match left before its ranking was final is settled before the new one replaces its players.
        if (!isSettlement) manager.SettleLeft();
        manager.Match(false);
        ui.ShowPanel(UIType.MATCH, false);
    }

    /// <summary>
    /// Hides the panel first, then lets UIManager run GoToMain 0.2 s later.
    /// </summary>
    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.BATTLEEND, true);
        UIManager.Instance.Invoke(GoToMain, GoToMainDelaySeconds);
    }

    public override void KeyBackAction() => UIManager.Instance.Invoke(GoToMain, GoToMainDelaySeconds);

    public void GoToMain()
    {
        UIManager.Instance.ShowPanel(UIType.MAIN, true);
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, this);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.ReScene, this);
    }

    // Energy first (the shop can fix it), then the network.
    private static bool CanPlayAgain()
    {
        var ui = UIManager.Instance;
        PlayerLocalData.GetEnergyTimeStr();
        if (PlayerLocalData.Power <= 0)
        {
            ui.ShowPanel(UIType.LIFESHOP, true);
            return false;
        }
        if (!NetworkTool.IsNetworkReachability())
        {
            ui.ShowTip(GameStrings.checkNetworke, 4f);
            return false;
        }
        return true;
    }

    private void SetAgainEnabled(bool enabled)
    {
        if (againBtn is null) return;
        againBtn.Interactable = enabled;
        // The button is already locked or unlocked by now; only the recolouring needs an Image
        // target.
        if (againBtn.Target is not Image face) return;
        face.Color = enabled ? ButtonStyle.Primary.Top : Palette.Well;
        face.GradientBottom = enabled ? ButtonStyle.Primary.Bottom : Palette.PaperShade;
    }
}
