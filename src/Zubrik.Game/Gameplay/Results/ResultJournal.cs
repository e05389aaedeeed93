using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// Books a group of profile changes so that a kill at any moment neither loses nor doubles them:
/// the whole group is stored in one write before any of it is applied and cleared once all of it
/// is; a group left behind by a killed process is finished by <see cref="RecoverPending"/> at the
/// next start. Every change is an absolute value, so applying one twice changes nothing.
/// </summary>
public static class ResultJournal
{
    public const string PendingKey = "PendingResultBooking";

    private static IPreferenceStore Store => EngineHost.RequireCurrent().Preferences;

    /// <summary>True while a booking is stored but not yet cleared (only after a kill, outside a commit).</summary>
    public static bool HasPending => Store.GetString(PendingKey).Length > 0;

    /// <summary>
    /// Plans and applies a group durably: a group a killed process left behind lands first, so that
    /// <paramref name="plan"/> reads the profile with it; <paramref name="song"/> is a level object
    /// to keep in step besides the catalogue's. Returns what was applied.
    /// </summary>
    public static IReadOnlyList<ProfileWrite> Commit(Func<IReadOnlyList<ProfileWrite>> plan, SongData? song = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        RecoverPending();
        var writes = plan();
        if (writes.Count == 0) return writes;
        Store.SetString(PendingKey, Serialize(writes));
        Apply(writes, song);
        Store.DeleteKey(PendingKey);
        // Only once the group has landed: the save reads the profile, never the journal.
        SaveManager.ResultBooked();
        return writes;
    }

    /// <summary>
    /// Start-up, right after the preference store opens: finishes the group a killed process left
    /// half applied. True when there was one to finish.
    /// </summary>
    public static bool RecoverPending()
    {
        var text = Store.GetString(PendingKey);
        if (text.Length == 0) return false;
        var writes = Parse(text);
        if (writes is not null) Apply(writes, null);
        Store.DeleteKey(PendingKey);
        return writes is not null;
    }

    public static string Serialize(IReadOnlyList<ProfileWrite> writes) =>
        JsonSerializer.Serialize(writes.Select(w => new[] { (int)w.Kind, w.Id, w.Value }));

    /// <summary>The stored group, or null when it is not one this code wrote.</summary>
    public static List<ProfileWrite>? Parse(string text)
    {
        int[][]? rows;
        try { rows = JsonSerializer.Deserialize<int[][]>(text); }
        catch (JsonException) { return null; }
        if (rows is null) return null;
        var writes = new List<ProfileWrite>(rows.Length);
        foreach (var row in rows)
        {
            if (row is not { Length: 3 } || !Enum.IsDefined((ProfileWriteKind)row[0])) return null;
            writes.Add(new ProfileWrite((ProfileWriteKind)row[0], row[1], row[2]));
        }
        return writes;
    }

    private static void Apply(IReadOnlyList<ProfileWrite> writes, SongData? song)
    {
        var store = Store;
        var tasksChanged = false;
        foreach (var w in writes)
        {
            switch (w.Kind)
            {
                case ProfileWriteKind.Coin: PlayerLocalData.Coin = w.Value; break;
                case ProfileWriteKind.PlayerStar: PlayerLocalData.PlayerStar = w.Value; break;
                case ProfileWriteKind.FirstPlay: PlayerLocalData.IsFirstPlay = w.Value != 0; break;
                case ProfileWriteKind.ThemeUnlock: PlayerLocalData.SetThemeUnlock(w.Id, w.Value); break;
                case ProfileWriteKind.SelectTheme: PlayerLocalData.SetSelectTheme(w.Id, w.Value); break;
                case ProfileWriteKind.UnlockSong: PlayerLocalData.UnlockSong(w.Id); break;
                case ProfileWriteKind.LevelScore:
                case ProfileWriteKind.LevelStar:
                    SetLevel(store, w, song);
                    break;
                case ProfileWriteKind.TaskValue:
                    SetTask(store, w.Id, w.Value);
                    tasksChanged = true;
                    break;
            }
        }
        if (tasksChanged && HostInstance<TaskManager>.Registered is { } tasks)
            EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.TaskRedRefresh, tasks);
    }

    // The played level may be a copy of the catalogue's record: both are kept in step with the store.
    private static void SetLevel(IPreferenceStore store, ProfileWrite w, SongData? song)
    {
        var score = w.Kind == ProfileWriteKind.LevelScore;
        var key = w.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + (score ? SongData.LevelScoreSuffix : SongData.LevelStarSuffix);
        store.SetInt(key, w.Value);
        if (song is not null && song.LevelID == w.Id)
        {
            if (score) song.SetLevelScore(w.Value);
            else song.SetLevelStar(w.Value);
        }
        if (DataManager.Existing?.GetLevelDataByLevelID(w.Id) is { } listed && !ReferenceEquals(listed, song)) listed.ReadPreferences();
    }

    private static void SetTask(IPreferenceStore store, int taskId, int value)
    {
        if (HostInstance<TaskManager>.Registered is { } tasks
            && tasks.AchiveTaskList.Concat(tasks.DailyTaskList).FirstOrDefault(t => t.id == taskId) is { } task)
        {
            task.completeValue = value;
            tasks.SaveCompeletValue(task);
            return;
        }
        store.SetInt(PrefKeys.TaskCompleteValue + taskId, value);
    }
}
