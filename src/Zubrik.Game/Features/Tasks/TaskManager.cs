using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Features;

/// <summary>
/// The daily tasks and achievements: loaded once from "GameData/task" with their saved progress,
/// daily tasks reset on the first start of a new day (by day-of-year through the engine's clock),
/// progress fed by <see cref="AddCompValueByType"/>, rewards paid by <see cref="Claim"/>.
/// </summary>
public sealed class TaskManager : Behaviour
{
    public const string TablePath = "GameData/task";

    public List<TaskData> DailyTaskList { get; } = new();
    public List<TaskData> AchiveTaskList { get; } = new();

    /// <summary>
    /// Main thread: the current host's manager; a kept object named "TaskManager" carries it when no
    /// scene placed one. A worker thread is handed the manager instead.
    /// </summary>
    public static TaskManager Instance
    {
        get
        {
            _ = EngineHost.Current ?? throw new InvalidOperationException("No engine host runs on this thread; a worker is handed the task manager.");
            return HostInstance<TaskManager>.Get(nameof(TaskManager));
        }
    }

    private EngineHost? owner;
    private bool loaded;

    protected override void Awake()
    {
        if (!HostInstance<TaskManager>.Register(this))
        {
            Enabled = false;
            return;
        }
        owner = Host;
        Node.KeepAcrossLoads();
        LoadData();
        UpdateDailyTask();
    }

    /// <summary>Reads the task table and each task's saved progress, once.</summary>
    public void LoadData()
    {
        if (loaded) return;
        loaded = true;
        var table = Host.Resources.Load<TextAsset>(TablePath);
        if (table is null)
        {
            Log.LogError("The task table {Path} is missing; there are no tasks", TablePath);
            return;
        }
        JsonElement rows;
        try
        {
            using var doc = JsonDocument.Parse(table.Bytes.AsMemory(table.Bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
            rows = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.LogError("The task table {Path} is not JSON ({Error}); there are no tasks", TablePath, e.Message);
            return;
        }
        if (rows.ValueKind != JsonValueKind.Array)
        {
            Log.LogError("The task table {Path} is not a list; there are no tasks", TablePath);
            return;
        }
        var store = Store;
        var ids = new HashSet<int>();
        var index = 0;
        foreach (var row in rows.EnumerateArray())
        {
            var data = TaskData.FromRow(row, out var problem);
            index++;
            if (data is null || !ids.Add(data.id))
            {
                // A row twice would share one saved progress with its twin.
                Log.LogWarning("Task table row {Index} is skipped: {Problem}", index, problem ?? $"its id {data!.id} is used twice");
                continue;
            }
            data.completeCount = store.GetInt(PrefKeys.TaskCompleteCount + data.id);
            data.completeValue = store.GetInt(PrefKeys.TaskCompleteValue + data.id);
            if (data.isAchievement)
            {
                data.taskNum *= data.completeCount + 1;
                AchiveTaskList.Add(data);
            }
            else
            {
                DailyTaskList.Add(data);
            }
        }
    }

    /// <summary>
    /// Resets the daily tasks when today's day-of-year is greater than that of the last reset;
    /// years are not compared. An unreadable stored date counts as never.
    /// </summary>
    public void UpdateDailyTask()
    {
        var now = Host.Clock.Now;
        var stored = ProfileDates.Parse(Store.GetString(PrefKeys.DailyTaskTime, PrefKeys.NeverDate)) ?? ProfileDates.Parse(PrefKeys.NeverDate)!.Value;
        if (now.DayOfYear - stored.DayOfYear <= 0) return;
        Store.SetString(PrefKeys.DailyTaskTime, ProfileDates.ToText(now));
        foreach (var task in DailyTaskList)
        {
            task.completeCount = 0;
            task.completeValue = 0;
            SaveData(task);
        }
    }

    /// <summary>
    /// The progress hook: adds <paramref name="value"/> to every achievement and then every daily
    /// task of <paramref name="type"/> and posts <see cref="MainSceneEvent.TaskRedRefresh"/>. From
    /// another thread (a network video's completion) the work is queued to the main thread.
    /// </summary>
    public void AddCompValueByType(TaskData.TaskType type, int value)
    {
        if (owner is not null && !owner.IsMainThread)
        {
            Loom.QueueOnMainThread(owner, () => AddCompValueByType(type, value));
            return;
        }
        foreach (var list in new[] { AchiveTaskList, DailyTaskList })
            foreach (var task in list)
            {
                if (task.taskType != type) continue;
                task.completeValue = (int)Math.Clamp((long)task.completeValue + value, int.MinValue, int.MaxValue);
                SaveCompeletValue(task);
            }
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.TaskRedRefresh, this);
    }

    public void SaveCompeletValue(TaskData data) => Store.SetInt(PrefKeys.TaskCompleteValue + data.id, data.completeValue);

    public void SaveCompeletCount(TaskData data) => Store.SetInt(PrefKeys.TaskCompleteCount + data.id, data.completeCount);

    public void SaveData(TaskData data)
    {
        SaveCompeletValue(data);
        SaveCompeletCount(data);
    }

    public bool GetCanDailyTaskReward() => DailyTaskList.Exists(t => t.completeValue >= t.taskNum && t.completeCount <= 0);

    public bool GetCanAchiveTaskReward() => AchiveTaskList.Exists(t => t.completeValue >= t.taskNum);

    public bool GetCanReward() => GetCanDailyTaskReward() || GetCanAchiveTaskReward();

    /// <summary>Unclaimed daily tasks first (the standard sort, not stable).</summary>
    public void SortDailyTaskList() => DailyTaskList.Sort((a, b) => a.completeCount.CompareTo(b.completeCount));

    /// <summary>
    /// Pays a complete task's reward with its sound and tip, counts the claim, raises an
    /// achievement's target to base × (claims + 1), saves, and posts
    /// <see cref="MainSceneEvent.RefreshCoinLife"/> then <see cref="MainSceneEvent.TaskRedRefresh"/>
    /// from <paramref name="sender"/>. An incomplete task only plays "tap"; false then.
    /// </summary>
    public bool Claim(TaskData data, EngineObject? sender)
    {
        var audio = AudioManager.Instance;
        if (data.completeValue < data.taskNum)
        {
            audio.PlaySound(MusicName.btn);
            return false;
        }
        if (data.rewardType == TaskData.RewardType.COIN)
        {
            audio.PlaySound(MusicName.getgold);
            PlayerLocalData.Coin += data.rewardNum;
            UIManager.Instance.ShowTip("Got " + data.rewardNum + " coins.", TipPanel.DefaultSeconds);
        }
        else
        {
            audio.PlaySound(MusicName.getEnergy);
            PlayerLocalData.Power += data.rewardNum;
            UIManager.Instance.ShowTip("Got " + data.rewardNum + " energy.", TipPanel.DefaultSeconds);
        }
        data.completeCount += 1;
        if (data.isAchievement)
        {
            var c = data.completeCount;
            var baseNum = c == 1 ? data.taskNum : data.taskNum / c;
            data.taskNum = baseNum * (c + 1);
        }
        SaveData(data);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, sender);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.TaskRedRefresh, sender);
        return true;
    }

    private IPreferenceStore Store => Host.Preferences;

    private ILogger Log => Host.LoggerFactory.CreateLogger<TaskManager>();
}
