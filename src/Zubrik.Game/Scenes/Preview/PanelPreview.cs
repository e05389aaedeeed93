/*
 * Turns a preview name into a scene that shows one panel. Build first strips an optional
 * interface-scale suffix, then asks the sibling preview classes in turn for a function that stages
 * that name; the first match runs after the backdrop scene is loaded. Names left over are either
 * one of the sample tips or a plain UIType member, and both go through UIManager. An unknown name
 * is logged and gives null, and WhyNot words the reason for a caller. Names is the catalogue for
 * messages only: adding an entry there does not make Build accept it.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// Builds a scene that shows one panel alone over a neutral backdrop, with sample data, so a
/// panel can be looked at (and screenshotted) on its own: <c>zubrik --preview TIP</c>.
/// </summary>
public static class PanelPreview
{
    /// <summary>
    /// Key under which LoadScene registers, checks and loads the scene, so all three steps must go
    /// on using this one constant.
    /// </summary>
    public const string SceneName = "PanelPreview";

    /// <summary>Long enough that a previewed tip never times out.</summary>
    public const float TipSeconds = 24 * 3600f;

    /// <summary>
    /// The length of each sample decides which tip layout appears: Names promises one line for this
    /// one, the smallest box for the short one and wrapping for the long one, so rewording a sample
    /// can change what its preview shows.
    /// </summary>
    public const string SampleTip = "Get 30 stars to unlock!";
    public const string SampleShortTip = "Unlock success!";
    public const string SampleLongTip = "Please check your network! The song could not be downloaded, so try again in a moment.";

    /// <summary>The names <see cref="Build"/> knows, with what each shows.</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["TIP"] = "the tip panel with a one-line tip",
        ["TIP_SHORT"] = "the tip panel with a tip that keeps the smallest box",
        ["TIP_LONG"] = "the tip panel with a tip that wraps",
        ["ADS"] = "a house ad as a rewarded video, 7 s in (plus the preview's run time)",
        ["ADS_SKIP"] = "a house ad after 5 s with its banner, then the skip confirmation",
        ["ADS_END"] = "a house ad's end picture with the close button",
        ["ADS_INTER"] = "the other house ad as an interstitial after 5 s, closable",
        ["AD_REWARDED"] = "the desktop ad network's full-screen rewarded ad",
        ["AD_BANNER"] = "the desktop ad network's banner at the bottom of the screen",
        ["TASK_ACHIEVEMENTS"] = "the task panel on its achievements tab",
        ["REVIVE"] = "the revive offer counting down",
        ["REVIVE_END"] = "the revive offer after its countdown ran out, with the decline link",
        ["LOGIN"] = "the first screen with its title animation and start button (terms accepted)",
        ["PROTOCOL"] = "the first screen under the terms dialog of a first launch",
        ["PROTOCOL_TEXT"] = "the in-game reader showing the terms of use",
        ["RATE"] = "the rating request after a run, stars hinting; not-now shows after 3 s",
        ["RATE_EXIT"] = "the exit confirmation of the back key, with the rating stars",
        ["RATE_EXIT_RATED"] = "the exit confirmation for a player who has rated",
        ["SETTING"] = "the settings screen as the menu opens it",
        ["SETTING_PAUSE"] = "the settings screen as the pause menu of a run, with restart, home and resume",
        ["SETTING_SIGNED_IN"] = "the settings screen of a signed-in player: picture and name on the login row",
        ["SIGNING_IN"] = "the waiting dialog of the browser sign-in over the main view, with its cancel button",
        ["MAIN_SIGNED_IN"] = "the main view of a signed-in player: picture and name on the top bar",
        ["DOWNLOAD"] = "the plain loading screen (no song), as the boot and first screens show it",
        ["DOWNLOAD_PROGRESS"] = "the download screen with a song whose audio is 42 % downloaded",
        ["DOWNLOAD_FAILED"] = "the download screen after a failure, with retry and back",
        ["GAMEOVER"] = "the results of a finished run: three stars and a new best",
        ["GAMEOVER_FAIL"] = "the results of a run that died: no stars",
        ["GAMEOVER_THEME"] = "the results whose stars complete the first star theme, its banner in",
        ["GAMEOVER_ENDLESS"] = "the results of an endless level: three crowns, below the best",
        ["SONGLIST"] = "the song list's all tab in a plain frame, its cards in every unlock state",
        ["SONGLIST_HOT"] = "the song list's hot tab in a plain frame",
        ["SONGLIST_LISTEN"] = "the song list with its second card previewing its song",
        ["MAIN"] = "the main view on the all-songs tab: 3/5 energy counting down, the recommended song on its record",
        ["MAIN_TAB0"] = "the main view on the new-songs tab",
        ["MAIN_TAB2"] = "the main view on the hot-songs tab",
        ["MAIN_TAB3"] = "the main view on the favourites tab",
        ["COINSHOP"] = "the coin shop with its video for 80 coins",
        ["COINSHOP_FLIGHT"] = "the coin shop with coins flying into its counter",
        ["LIFESHOP"] = "the energy shop at 3/5 energy, the countdown to the next energy showing",
        ["LIFESHOP_EMPTY"] = "the energy shop with no energy and too few coins to buy any",
        ["LIFESHOP_FULL"] = "the energy shop with full energy, the countdown hidden",
        ["DAILY"] = "the daily treasure box waiting, its two choices shown",
        ["DAILY_OPEN"] = "the daily treasure box opened, its light out",
        ["MAIN_DAILY"] = "the main view's first start of a day, the treasure box opened over it",
        ["RANK"] = "the first song's leaderboard with the player 12th",
        ["RANK_MEDAL"] = "the leaderboard with the player 2nd: the silver medal in the list and the own block",
        ["RANK_OUT"] = "the leaderboard with a best score below the last entry: the own block reads 99+",
        ["CHALLENGE"] = "the daily challenge with one star on today's song: the first achievement not claimable yet",
        ["CHALLENGE_CLAIM"] = "the daily challenge after three stars: 20 coins to claim, the play button on the endless level, one crown",
        ["CHALLENGE_CROWNS"] = "the daily challenge with three crowns and the first achievement collected: 50 coins to claim",
        ["CHALLENGE_DONE"] = "the daily challenge with both achievements collected",
        ["CHALLENGE_LISTEN"] = "the daily challenge previewing its song, the record turning",
        ["RANK_TAB"] = "the leaderboard stepped to its second level tab, the player 40th",
        ["MOREGAME"] = "the more-games grid of the published promotion catalogue (waits for the catalogue)",
        ["SONGLIST_PROMO"] = "the song list's all tab with its promotion cards (waits for the catalogue)",
        ["MATCH"] = "the battle's matching screen 3 s into the search, cards finding their players",
        ["MATCH_SONG"] = "the matching screen drawing the song",
        ["MATCH_NAME"] = "the matching screen with the drawn song's name, before the download screen",
        ["BATTLE_BOARD"] = "a battle run with its live board after eighteen landings",
        ["BATTLEEND"] = "the settlement of a finished battle in first place: 50 coins, the rematch countdown",
        ["BATTLEEND_WAIT"] = "the settlement after the player failed, two opponents still playing (\"Updating\")",
        ["CALIBRATION"] = "the timing calibration's first page: the tap test, the flash test and the stored offset",
        ["BATTLEEND_LOST"] = "the settlement in third place, an opponent asking for a rematch",
    }.Concat(LookPreviews.Names).Concat(MyMusicPreviews.Names).Concat(CalibrationPreviews.Names).ToDictionary(p => p.Key, p => p.Value, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Loads the preview scene on <paramref name="host"/> and shows panel <paramref name="name"/>
    /// (a name of <see cref="Names"/> or any <see cref="UIType"/> member); null when there is no such panel.
    /// </summary>
    public static Component? Build(EngineHost host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The panels are reached through static singletons such as UIManager.Instance, which take
        // no host, while the scene is loaded on the argument; this check keeps both on the same
        // host.
        if (!ReferenceEquals(EngineHost.Current, host)) throw new InvalidOperationException("The preview host must be the current host.");
        // Runs before any lookup, because every later path may show a panel that needs its
        // template in these resources.
        PanelTemplates.Register(host.Resources);
        var log = host.LoggerFactory.CreateLogger(typeof(PanelPreview).FullName!);
        // A null name becomes an empty one instead of throwing. The scale suffix has to come off
        // here, since the lookups below compare whole names; the scale stays stored even if the
        // rest of the name turns out to be unknown.
        var key = WithUiScale((name ?? string.Empty).Trim());
        // These lookups come before the enum parse, so a staged preview wins over a UIType member
        // of the same name: "COINSHOP" gets its sample coins from ShopPreviews, while "SETTING" is
        // not in SettingPreviews and can fall through to the plain panel. Find only returns a
        // delegate, so nothing is shown yet.
        if ((ShopPreviews.Find(key) ?? ServicePreviews.Find(key) ?? RevivePreviews.Find(key) ?? FirstScreenPreviews.Find(key) ?? SettingPreviews.Find(key) ?? DownLoadPreviews.Find(key) ?? GameOverPreviews.Find(key) ?? SongListPreviews.Find(key) ?? MainViewPreviews.Find(key) ?? SignInPreviews.Find(key) ?? RankPreviews.Find(key) ?? ChallengePreviews.Find(key) ?? LookPreviews.Find(key) ?? PromotionPreviews.Find(key) ?? BattlePreviews.Find(key) ?? MyMusicPreviews.Find(key) ?? CalibrationPreviews.Find(key)) is { } special)
        {
            // The scene is loaded only once a match is known, and before the delegate runs, so
            // that the delegate's panels appear in the new scene. An unknown name leaves the
            // current scene alone.
            LoadScene(host);
            return special(host);
        }
        // Null here means "not a tip" and selects the plain panel path further down.
        string? tip = key.ToUpperInvariant() switch
        {
            "TIP" => SampleTip,
            "TIP_SHORT" => SampleShortTip,
            "TIP_LONG" => SampleLongTip,
            _ => null,
        };
        UIType type;
        // Enum.TryParse also accepts numbers and comma-separated lists. The int.TryParse test
        // turns away a name such as "3", and IsDefined turns away values that match no member, so
        // only real member names get through.
        if (tip is not null) type = UIType.TIP;
        else if (!Enum.TryParse(key, ignoreCase: true, out type) || !Enum.IsDefined(type) || int.TryParse(key, out _))
        {
            // Some names, such as TIP, are in both lists, hence the Distinct that ignores case.
            // The message quotes the name as the caller gave it, with any scale suffix.
            log.LogError("No panel is called '{Name}'; known: {Known}", name, string.Join(", ", Names.Keys.Concat(Enum.GetNames<UIType>()).Distinct(StringComparer.OrdinalIgnoreCase)));
            return null;
        }

        LoadScene(host);

        var manager = UIManager.Instance;
        // A plain panel is returned straight from ShowPanel. A tip needs ShowTip to carry its text
        // and duration, so its panel is fetched by type afterwards.
        if (tip is null) return manager.ShowPanel(type, true);
        manager.ShowTip(tip, TipSeconds);
        return manager.GetPanel<TipPanel>(UIType.TIP);
    }

    /// <summary>The suffix that shows any preview at an interface scale: "MAIN_UI150" is the main view at 150 %.</summary>
    public const string UiScaleSuffix = "_UI";

    // Strips a scale suffix, storing that scale in the preview's profile before any panel exists.
    private static string WithUiScale(string key)
    {
        // For "MAIN_UI150" the suffix is found at 4, the number starts at 4 + 3 = 7 and reads 150,
        // and "MAIN" is returned. Searching from the end leaves an earlier "_UI" inside the name.
        var at = key.LastIndexOf(UiScaleSuffix, StringComparison.OrdinalIgnoreCase);
        // Zero is refused along with -1, so "_UI150" with no panel name in front is not taken as a
        // scale. NumberStyles.None allows digits only, without sign or spaces, and the percent
        // must be one of the profile's steps. Otherwise the key goes on unchanged, suffix
        // included.
        if (at <= 0 || !int.TryParse(key.AsSpan(at + UiScaleSuffix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var percent)
            || !PlayerLocalData.UiScaleSteps.Contains(percent)) return key;
        // ApplyUiScale takes no argument, so the percent must be stored before the call. A name
        // without a suffix does not reset it.
        PlayerLocalData.UiScalePercent = percent;
        AccessOptions.ApplyUiScale();
        return key[..at];
    }

    /// <summary>Why <see cref="Build"/> shows nothing for <paramref name="name"/>: no panel of that name, or a panel whose layout is not built yet.</summary>
    public static string WhyNot(EngineHost host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        var key = (name ?? string.Empty).Trim();
        // The same three-part test as in Build, so a number is no panel name here either.
        if (Enum.TryParse(key, ignoreCase: true, out UIType type) && Enum.IsDefined(type) && !int.TryParse(key, out _))
        {
            // Read only so that the manager exists before its static path and name members are
            // used below.
            _ = UIManager.Instance;
            // UInames is indexed by the enum's numeric value, so its order has to follow UIType;
            // the IsDefined test above keeps out values without a member.
            if (!host.Resources.HasTemplate(UIManager.TemplatePath(type)))
                return $"{type} is a panel of the game, but its layout ({UIManager.UInames[(int)type]}) is not built yet";
        }
        return $"no panel is called '{key}'; known: {string.Join(", ", Names.Keys.Concat(Enum.GetNames<UIType>()).Distinct(StringComparer.OrdinalIgnoreCase))}";
    }

    private static void LoadScene(EngineHost host)
    {
        // The check lets several previews be built on one host without registering the name twice;
        // the load itself runs for each of them.
        if (!host.Scenes.IsRegistered(SceneName)) host.Scenes.Register(SceneName, _ => BuildBackdrop());
        host.Scenes.LoadScene(SceneName);
    }

    /// <summary>A canvas behind the panels with a calm vertical gradient.</summary>
    private static void BuildBackdrop()
    {
        var root = new Node("PreviewBackdrop");
        // The low sort order keeps the backdrop under the panels' canvases, provided theirs stay
        // above -100.
        root.AddComponent<Canvas>().SortOrder = -100;
        var fill = new Node("Gradient", root);
        fill.AddComponent<RectLayout>().Stretch();
        var image = fill.AddComponent<Image>();
        // Color gives the upper end of the gradient and GradientBottom the lower one.
        image.Color = TipStyle.BackdropTop;
        image.GradientBottom = TipStyle.BackdropBottom;
        // The image covers the whole canvas, so it must not take pointer hits.
        image.RaycastTarget = false;

    }
}
