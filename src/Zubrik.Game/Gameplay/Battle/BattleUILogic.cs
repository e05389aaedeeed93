using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>
/// The live board of a battle run: four cards across the top of the run's screen, in place of the
/// normal-mode score, re-ordered by score after every landing. Leaving the run midway (home from the
/// pause menu) settles the match at once.
/// </summary>
public sealed class BattleUILogic : Behaviour, IBattleBoard
{
    public const int PLAYERNUM = 4;
    public const float CardWidth = 150f;
    public const float CardHeight = 184f;
    public const float SortSeconds = 0.5f;
    public const float BoardTop = 156f;

    /// <summary>The run's normal-mode interface, hidden during a battle.</summary>
    public readonly List<Node> NormlModeUI = new();
    public readonly List<BattleUserItem> battleUsers = new(PLAYERNUM);
    public readonly float[] itemPosArr = new float[PLAYERNUM];
    public Node board = null!;
    private GameManager run = null!;
    private bool live;

    /// <summary>The players the cards show; the manager's by default (a preview may show its own).</summary>
    public Func<IReadOnlyList<BattleUserData>> Users { get; set; } = () => BattleManager.Instance.UserList;

    /// <summary>The board of <paramref name="run"/>; its cards go on the run's interface when it first shows, since the run builds that interface when it wakes.</summary>
    public static BattleUILogic Attach(GameManager run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var logic = new Node("BattleBoard", run.Node).AddComponent<BattleUILogic>();
        logic.run = run;
        return logic;
    }

    /// <summary>The board's root on the run's interface, made on first use.</summary>
    public Node BoardRoot
    {
        get
        {
            if (boardRoot is { IsDestroyed: false }) return boardRoot;
            boardRoot = new Node("BattleBoard", run.hudRoot);
            boardRoot.AddComponent<RectLayout>().Stretch();
            board = UiKit.Rect(boardRoot, "board", new Vector2(0.5f, 0f), new Vector2(4 * CardWidth + 60, CardHeight), new Vector2(0, BoardTop));
            if (!NormlModeUI.Contains(run.normalUi)) NormlModeUI.Add(run.normalUi);
            boardRoot.SetActive(false);
            return boardRoot;
        }
    }

    private Node? boardRoot;

    protected override void Awake()
    {
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.OverGame, this, _ => LeaveMidway());
    }

    void IBattleBoard.InitPlayers() => InitBattleUsers();

    void IBattleBoard.SetVisible(bool online)
    {
        // A run that is not a battle leaves the cards (and the last match's players) alone.
        if (!online) live = false;
        SetVisible(!online);
    }

    /// <summary>True while a battle run is on: the cards play along only then.</summary>
    public bool IsLive => live;

    /// <summary>At a battle run's start: the cards are made on first use, then filled from the match (a new one if none is open).</summary>
    public void InitBattleUsers()
    {
        var manager = BattleManager.Instance;
        if (manager.MatchNumber == 0 || manager.Settlement is not null) manager.Match(false);
        var root = BoardRoot;
        if (battleUsers.Count == 0)
        {
            // Cards wake (and subscribe) as they are made only on a shown board: their handlers must come before the board's.
            var shown = root.ActiveSelf;
            root.SetActive(true);
            for (var i = 0; i < PLAYERNUM; i++)
            {
                var item = BuildCard(board, i);
                itemPosArr[i] = (CardWidth + 20) * i - 200;
                item.Node.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(itemPosArr[i] - 55, 0);
                battleUsers.Add(item);
            }
            root.SetActive(shown);
            // Registered after the cards' own handlers, so the order is taken once every card has its new score.
            EventManager<GameSceneEvent, Block>.AddListener(GameSceneEvent.NoteTrigger, this, (_, _) => { if (live) UserListSort(); });
        }
        RefreshBattleUserUi();
        live = true;
    }

    public void RefreshBattleUserUi()
    {
        for (var i = 0; i < battleUsers.Count; i++)
        {
            battleUsers[i].Users = Users;
            battleUsers[i].RunScore = () => run.Score;
            battleUsers[i].Live = () => live;
            battleUsers[i].InitData(i);
        }
        Place(animate: false);
    }

    /// <summary>The normal-mode parts show when <paramref name="visible"/>; the board shows when they do not.</summary>
    public void SetVisible(bool visible)
    {
        var root = BoardRoot;
        foreach (var n in NormlModeUI) n.SetActive(visible);
        root.SetActive(!visible);
    }

    /// <summary>Highest score first (a stable order, so ties do not swap back and forth).</summary>
    public static int ReComparer(BattleUserItem a, BattleUserItem b) => b.Score.CompareTo(a.Score);

    public void UserListSort()
    {
        if (battleUsers.Count == 0) return;
        var sorted = battleUsers.OrderBy(c => c, Comparer<BattleUserItem>.Create(ReComparer)).ToList();
        battleUsers.Clear();
        battleUsers.AddRange(sorted);
        Place(animate: true);
    }

    /// <summary>The board's order, leftmost first.</summary>
    public IReadOnlyList<BattleUserItem> Order => battleUsers;

    private void Place(bool animate)
    {
        for (var i = 0; i < battleUsers.Count; i++)
        {
            var rect = battleUsers[i].Node.GetComponent<RectLayout>()!;
            var to = new Vector2(itemPosArr[i] - 55, 0);
            rect.KillTweens();
            if (animate && rect.AnchoredPosition != to)
                Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, SortSeconds).SetEase(Ease.SineOut).SetTarget(rect).SetLink(this);
            else rect.AnchoredPosition = to;
        }
    }

    /// <summary>The run ended without its results (home from the pause menu): the player left a live battle, which is settled once.</summary>
    private void LeaveMidway()
    {
        if (!live) return;
        live = false;
        if (run.IsOnlineMode && BattleManager.Registered is { IsUnsettled: true } manager) manager.SettleLeft();
    }

    /// <summary>The results opened: the settlement panel takes the match from here.</summary>
    public void EndRun() => live = false;

    private BattleUserItem BuildCard(Node parent, int index)
    {
        var card = UiKit.Rect(parent, "BattleUserItem" + index, new Vector2(0.5f), new Vector2(CardWidth, CardHeight));
        var face = UiKit.Panel(card, new PanelStyle(Color.FromHex("#FFFFFFE6"), Color.FromHex("#E4E9F8E6"), 26f, Color.FromHex("#0A0C2450"), 14f, 5f));
        face.RaycastTarget = false;
        var item = card.AddComponent<BattleUserItem>();
        var (_, avatar, flag) = BattleCardArt.Avatar(card, 84, new Vector2(0.5f, 0f), new Vector2(0, 12));
        item.avatar = avatar;
        item.country = flag;
        var name = UiKit.Text(card, "userName", "", new TextStyle(22f, true, Palette.Ink));
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(CardWidth - 12, 30), new Vector2(0, 104));
        item.userName = name;
        var score = UiKit.Text(card, "score", "0", new TextStyle(30f, true, BattleCardArt.OpponentScore));
        score.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(CardWidth - 12, 36), new Vector2(0, 138));
        item.score = score;
        var death = UiKit.Rect(card, "deathFlag", new Vector2(0.5f, 0f), new Vector2(CardWidth - 24, 40), new Vector2(0, 34));
        var ribbon = UiKit.Panel(death, new PanelStyle(Palette.Red, Palette.RedDeep, 12f, Color.FromHex("#00000040"), 6f, 3f));
        ribbon.RaycastTarget = false;
        UiKit.Text(death, "Text", "OUT", new TextStyle(26f, true, Color.White, Color.FromHex("#00000050")));
        item.deathFlag = death;
        death.SetActive(false);
        return item;
    }
}
