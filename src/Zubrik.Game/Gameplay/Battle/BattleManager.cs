using System.Globalization;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// The four players of a battle: slot 0 the local player, slots 1–3 generated opponents with names
/// from the packaged list, random flags and avatars from the content server. Made once per host and
/// kept across scene loads; it loads the country table and, while no country is stored, asks the
/// IP services for it once per start.
/// </summary>
public sealed partial class BattleManager : Behaviour
{
    public const string NamesPath = "GameData/11000_general_names";
    public const string LocalName = "You";
    public const int PlayerNum = 4;
    /// <summary>What a failed picture load yields: such a picture is thrown away.</summary>
    public const int BrokenPictureSize = 8;
    public const int NoAvatarPercent = 30;
    public const int FirstAvatar = 100;
    public const int LastAvatar = 998;

    private readonly List<BattleUserData> userList = new(PlayerNum);
    private readonly List<CountryData> countryDataList = new();
    private string[]? names;
    private readonly int[] avatarTickets = new int[PlayerNum];
    private ILogger log = null!;

    /// <summary>The manager of the current host, made (and started) on first use.</summary>
    public static BattleManager Instance => HostInstance<BattleManager>.Get(nameof(BattleManager));

    /// <summary>The manager if one was made on the current host.</summary>
    public static BattleManager? Registered => HostInstance<BattleManager>.Registered;

    public IReadOnlyList<BattleUserData> UserList => userList;
    public IReadOnlyList<CountryData> CountryDataList => countryDataList;

    /// <summary>Every draw of a match (names, avatars, flags, win rates, and the board's and settlement's odds); tests seed it.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Counts matches; the board and the settlement pay and report once per match.</summary>
    public int MatchNumber { get; private set; }

    protected override void Awake()
    {
        log = Host.LoggerFactory.CreateLogger("Zubrik.Gameplay.BattleManager");
        for (var i = 0; i < PlayerNum; i++) userList.Add(new BattleUserData());
        var table = Host.Resources.Load<TextAsset>(CountryData.TablePath)?.Text;
        countryDataList.AddRange(CountryData.ParseTable(table));
        if (countryDataList.Count == 0) log.LogWarning("The country table is missing or empty: opponents get no flags");
        var code = GetMyCountryCode();
        if (code.Length > 0) SetMyCountryData(code);
        else StartCountryDetection();
        InitMydata();
    }

    protected override void OnDestroy()
    {
        foreach (var u in userList) u.Clear();
    }

    /// <summary>Prepares the four players of a new match; on a rematch the opponents who asked for one stay.</summary>
    public void Match(bool again)
    {
        MatchNumber++;
        Settlement = null;
        for (var i = 0; i < userList.Count; i++)
        {
            var u = userList[i];
            if (!u.IsLocal && !(again && u.isAgain))
            {
                avatarTickets[i]++;
                u.Clear();
            }
            if (u.id.Length == 0)
            {
                if (i == 0) InitMydata();
                else
                {
                    u.userName = RandomName();
                    RandomAvatar(i);
                    RandomCountrySp(i);
                    u.id = i.ToString(CultureInfo.InvariantCulture);
                    u.winRate = PlayerLocalData.BattleGameNumWin + Random.Next(1, 100);
                }
            }
            if (i == 0) u.winRate = PlayerLocalData.BattleGameNumWin;
            u.score = 0;
            u.isDeath = false;
            u.isAgain = false;
        }
    }

    /// <summary>Fills slot 0 with the local player.</summary>
    public void InitMydata()
    {
        var me = userList[0];
        // The sign-in is read through its interface, so a manager without one simply gives no picture.
        if ((object?)FBManager.GetInstance() is ISocialIdentity identity && identity.IsLoggedIn() && identity.AvatarPath is { Length: > 0 } path
            && FileTool.GetSprite2dFromFile(path) is { } picture)
            me.SetAvatar(picture, owned: true);
        me.userName = LocalName;
        me.countrySp = GetCountrySprite(me.countryData);
        me.id = GameConfig.myLocalId;
        me.winRate = PlayerLocalData.BattleGameNumWin;
    }

    /// <summary>A name from the packaged list (names may repeat across opponents).</summary>
    public string RandomName()
    {
        names ??= LoadNames();
        return names.Length == 0 ? "Player" + Random.Next(1000, 10000).ToString(CultureInfo.InvariantCulture) : names[Random.Next(names.Length)];
    }

    private string[] LoadNames()
    {
        var text = Host.Resources.Load<TextAsset>(NamesPath)?.Text ?? "";
        var list = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (list.Length == 0) log.LogWarning("The name list {Path} is missing or empty", NamesPath);
        return list;
    }

    /// <summary>Gives opponent <paramref name="index"/> a random country from the table and its flag; nothing with an empty table.</summary>
    public void RandomCountrySp(int index)
    {
        if (countryDataList.Count == 0) return;
        var u = userList[index];
        u.countryData.CopyFrom(countryDataList[Random.Next(countryDataList.Count)]);
        u.countrySp = GetCountrySprite(u.countryData);
    }

    /// <summary>The packaged flag of <paramref name="data"/>, or null when there is none for its number (the cleared entry's 0 among them).</summary>
    public Texture? GetCountrySprite(CountryData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.id <= 0) return null;
        return Host.Resources.Load<Texture>(CountryData.FlagPath + data.id.ToString(CultureInfo.InvariantCulture));
    }

    public string GetMyCountryCode() => Host.Preferences.GetString(PrefKeys.MyCountryCode);

    public void SaveMyCountryCode(string code) => Host.Preferences.SetString(PrefKeys.MyCountryCode, code);

    /// <summary>Slot 0's country becomes the first table row with exactly <paramref name="code"/>; no match leaves it as it is.</summary>
    public void SetMyCountryData(string code)
    {
        if (countryDataList.Find(c => c.code == code) is { } row) userList[0].countryData.CopyFrom(row);
    }
}
