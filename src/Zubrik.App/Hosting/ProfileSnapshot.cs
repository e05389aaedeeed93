using System.Globalization;
using System.Text.Json.Nodes;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;

namespace Zubrik.App.Hosting;

/// <summary>
/// The stored profile as one JSON object, for support and for checks from outside: coins, energy,
/// stars, the first-play flag, every catalogue level's record, themes, skins, login and tasks.
/// Reading it changes nothing the player would notice (the values come through the same getters the game uses).
/// </summary>
public static class ProfileSnapshot
{
    /// <summary>The profile of the current host's store, with levels from <paramref name="catalogue"/> and tasks from <paramref name="tasks"/>.</summary>
    public static JsonObject Take(IPreferenceStore store, IEnumerable<SongData> catalogue, TaskManager? tasks)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(catalogue);
        var levels = new JsonObject();
        foreach (var level in catalogue.OrderBy(l => l.LevelID))
        {
            var id = level.LevelID.ToString(CultureInfo.InvariantCulture);
            if (levels.ContainsKey(id)) continue;
            levels[id] = new JsonObject
            {
                ["score"] = store.GetInt(id + SongData.LevelScoreSuffix),
                ["stars"] = store.GetInt(id + SongData.LevelStarSuffix),
                ["favorite"] = store.GetInt(id + SongData.IsFavoriteSuffix) == 1,
                ["unlocked"] = PlayerLocalData.IsSongUnlock(level),
            };
        }

        var themeIds = Enumerable.Range(PlayerLocalData.FirstThemeID, GameConfig.maxTheme).ToList();
        var skinIds = Enumerable.Range(GameConfig.deBallThemeID, GameConfig.maxBallTheme).ToList();
        var selectedSkins = skinIds.Where(id => PlayerLocalData.GetSelectTheme(id) != 0).ToList();
        return new JsonObject
        {
            ["coins"] = PlayerLocalData.Coin,
            ["energy"] = PlayerLocalData.Power,
            ["playerStar"] = PlayerLocalData.PlayerStar,
            ["firstPlay"] = PlayerLocalData.IsFirstPlay,
            ["levels"] = levels,
            ["themes"] = new JsonObject
            {
                ["unlocked"] = Ids(themeIds.Where(PlayerLocalData.GetThemeUnlock)),
                ["selected"] = Ids(PlayerLocalData.GetSelectThemes()),
            },
            ["skins"] = new JsonObject
            {
                ["unlocked"] = Ids(skinIds.Where(PlayerLocalData.GetThemeUnlock)),
                // The ball falls back to the first skin when none is chosen, so that is what is "selected".
                ["selected"] = selectedSkins.Count > 0 ? selectedSkins[0] : GameConfig.deBallThemeID,
            },
            ["login"] = Login(store),
            ["tasks"] = Tasks(tasks),
        };
    }

    private static JsonNode? Login(IPreferenceStore store)
    {
        if (store.GetInt(PrefKeys.FacebookIsLoggedIn) != 1) return null;
        return new JsonObject
        {
            ["id"] = store.GetString(PrefKeys.FacebookID),
            ["name"] = store.GetString(PrefKeys.FacebookName),
        };
    }

    private static JsonArray Tasks(TaskManager? tasks)
    {
        var list = new JsonArray();
        if (tasks is null) return list;
        foreach (var t in tasks.DailyTaskList.Concat(tasks.AchiveTaskList).OrderBy(t => t.id))
            list.Add(new JsonObject
            {
                ["id"] = t.id,
                ["progress"] = t.completeValue,
                // A daily task is claimed once its count is up; an achievement counts its claimed levels.
                ["claimed"] = t.completeCount,
            });
        return list;
    }

    private static JsonArray Ids(IEnumerable<int> ids) => new(ids.Select(id => (JsonNode)id).ToArray());
}
