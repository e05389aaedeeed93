using Zubrik.Core;
using Zubrik.Features;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>The profile values a booking is planned from, read once before anything changes.</summary>
public sealed record ProfileSnapshot(
    int Coin,
    int PlayerStar,
    bool IsFirstPlay,
    IReadOnlyDictionary<int, bool> ThemeUnlocked,
    IReadOnlyDictionary<int, int> ThemeVideoStars,
    IReadOnlyList<TaskProgress> Tasks)
{
    /// <summary>The current host's profile and task progress.</summary>
    public static ProfileSnapshot Read()
    {
        var unlocked = GameConfig.themeStarID.ToDictionary(id => id, PlayerLocalData.GetThemeUnlock);
        var video = GameConfig.themeStarID.ToDictionary(id => id, PlayerLocalData.GetThemeStarVideo);
        var manager = TaskManager.Instance;
        var tasks = manager.AchiveTaskList.Concat(manager.DailyTaskList).Select(t => new TaskProgress(t.id, t.taskType, t.completeValue)).ToList();
        return new ProfileSnapshot(PlayerLocalData.Coin, PlayerLocalData.PlayerStar, PlayerLocalData.IsFirstPlay, unlocked, video, tasks);
    }

    /// <summary>The task values after adding <paramref name="value"/> to every task of <paramref name="type"/>, as the task manager adds.</summary>
    public IEnumerable<ProfileWrite> AddToTasks(TaskData.TaskType type, int value) =>
        Tasks.Where(t => t.Type == type)
            .Select(t => ProfileWrite.TaskValue(t.Id, (int)Math.Clamp((long)t.Value + value, int.MinValue, int.MaxValue)));
}
