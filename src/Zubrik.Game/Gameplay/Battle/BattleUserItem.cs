using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// One card of the live board. The player's card shows the run's score; an opponent's card plays
/// along: every landing of the player adds a perfect or a cool value of that tile to it, weighted by
/// its accuracy pair, and once the player has enough stars each landing raises its chance to fail by
/// one in a thousand.
/// </summary>
public sealed class BattleUserItem : Behaviour
{
    public const int OutPercent = 3;
    public const int oddsDelta = 1;
    public static readonly (int Perfect, int Cool)[] checkNums = [(2, 1), (3, 1), (4, 1)];
    public static readonly int[] countDownNums = [20, 20, 30];

    /// <summary>The slot of the manager's list this card shows; −1 until first filled, then fixed.</summary>
    public int id = -1;
    public BattleUserData? data;
    public Label? userName;
    public Label? score;
    public Image? avatar;
    public Image? country;
    public Node? deathFlag;
    public int starNum;
    public int failOdds;
    public int countDownIndex;
    public (int Perfect, int Cool) checkGroup = checkNums[0];

    /// <summary>The run whose score the player's card shows, and the draws it uses.</summary>
    public Func<int>? RunScore { get; set; }
    public Func<Random>? Draws { get; set; }
    public Func<IReadOnlyList<BattleUserData>>? Users { get; set; }
    /// <summary>Whether the run's events are the card's to follow (a battle run is on); always when unset.</summary>
    public Func<bool>? Live { get; set; }

    private bool Following => Live?.Invoke() ?? true;

    private bool death;

    public int Score => data?.score ?? 0;

    /// <summary>Out of the match: true shows the flag; false leaves the flag as it is.</summary>
    public bool Death
    {
        get => death;
        set
        {
            death = value;
            if (data is not null) data.isDeath = value;
            if (value) deathFlag?.SetActive(true);
        }
    }

    protected override void Awake()
    {
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.AddStar, this, _ => { if (Following) starNum++; });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, this, _ =>
        {
            if (Following && id == 0 && data is not null) Death = true;
        });
        EventManager<GameSceneEvent, Block>.AddListener(GameSceneEvent.NoteTrigger, this, (_, tile) => { if (Following) OnNoteTrigger(tile.Type); });
    }

    /// <summary>Fills the card from slot <paramref name="initId"/> (the first time; later runs keep the card's slot).</summary>
    public void InitData(int initId)
    {
        if (id == -1) id = initId;
        var users = Users?.Invoke() ?? BattleManager.Instance.UserList;
        data = users[id];
        if (userName is not null) userName.Text = data.userName;
        if (score is not null)
        {
            score.Text = "0";
            score.Color = id == 0 ? BattleCardArt.PlayerScore : BattleCardArt.OpponentScore;
        }
        if (avatar is not null) avatar.Sprite = data.avatar ?? BattleCardArt.DefaultAvatar();
        deathFlag?.SetActive(false);
        if (country is not null) BattleCardArt.ShowFlag(country, data.countrySp, id == 0);
        starNum = 0;
        failOdds = 0;
        death = false;
        if (id == 0) return;
        var random = Draws?.Invoke() ?? BattleManager.Instance.Random;
        Death = random.Next(100) < OutPercent;
        checkGroup = checkNums[random.Next(checkNums.Length)];
        var r = random.Next(countDownNums.Sum());
        countDownIndex = r < countDownNums[0] ? 0 : r < countDownNums[0] + countDownNums[1] ? 1 : 2;
    }

    /// <summary>The player landed on a tile of <paramref name="type"/>.</summary>
    public void OnNoteTrigger(NoteType type)
    {
        if (data is null) return;
        if (id == 0) data.score = RunScore?.Invoke() ?? GameManager.Instance?.Score ?? data.score;
        else if (!death)
        {
            var random = Draws?.Invoke() ?? BattleManager.Instance.Random;
            if (starNum >= countDownIndex)
            {
                failOdds += oddsDelta;
                if (random.Next(1000) < failOdds) Death = true;
            }
            var (p, c) = checkGroup;
            data.score += random.Next(p + c) < p ? GameManager.ScoreConfig.Perfect[type] : GameManager.ScoreConfig.Cool[type];
        }
        ShowScore();
    }

    public void ShowScore()
    {
        if (score is not null && data is not null) score.Text = data.score.ToString("N0", CultureInfo.InvariantCulture);
    }
}
