using System.Text.Json;
using System.Text.Json.Nodes;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Features;
using Zubrik.Gameplay;
using Zubrik.UI;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;

namespace Zubrik.App.Play;

/// <summary>
/// What a run with revive offers changed outside the run: the coin balance, the task counters a
/// revival feeds (revives and watched videos) and the analytics events recorded during the run.
/// It goes into the run report as one additional "revive" object.
/// </summary>
public sealed class ReviveRecord
{
    private static readonly TaskData.TaskType[] Counted = [TaskData.TaskType.REVIVE, TaskData.TaskType.VIDEO];

    private readonly ReviveChoice choice;
    private readonly int coinsBefore;
    private readonly Dictionary<int, int> tasksBefore;
    private readonly string? journal;
    private readonly long journalStart;

    private ReviveRecord(ReviveChoice choice, int coinsBefore, Dictionary<int, int> tasksBefore, string? journal, long journalStart)
    {
        this.choice = choice;
        this.coinsBefore = coinsBefore;
        this.tasksBefore = tasksBefore;
        this.journal = journal;
        this.journalStart = journalStart;
    }

    /// <summary>Takes the figures before the run; starts the analytics service, as the game's start-up does.</summary>
    public static ReviveRecord Begin(ReviveChoice choice, GameManager run)
    {
        var analytics = Analytics.EnsureStarted();
        analytics.Flush(TimeSpan.FromSeconds(5));
        var journal = analytics.JournalPath;
        var start = journal is not null && File.Exists(journal) ? new FileInfo(journal).Length : 0;
        var record = new ReviveRecord(choice, PlayerLocalData.Coin, Counters(), journal, start);
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, run, (_, reborn) =>
        {
            if (reborn) record.revivals++;
            else record.declines++;
        });
        return record;
    }

    private int revivals;
    private int declines;

    /// <summary>The "revive" object: what the bot did and what it cost.</summary>
    public JsonObject End(GameManager run, ReviveTaker? taker)
    {
        var after = Counters();
        var tasks = new JsonArray();
        foreach (var t in Rows())
            tasks.Add(new JsonObject
            {
                ["id"] = t.id,
                ["type"] = t.taskType.ToString(),
                ["achievement"] = t.isAchievement,
                ["before"] = tasksBefore.GetValueOrDefault(t.id),
                ["after"] = after.GetValueOrDefault(t.id),
            });
        var events = new JsonArray();
        foreach (var (name, value) in Events())
        {
            var e = new JsonObject { ["name"] = name };
            if (value is not null) e["value"] = value;
            events.Add(e);
        }
        return new JsonObject
        {
            ["choice"] = choice.ToString().ToLowerInvariant(),
            ["price"] = GameConfig.reviveCoin,
            ["offers"] = (run.Panels as RunPanels)?.Count(UIType.REVIVE) ?? 0,
            ["revivals"] = revivals,
            ["declines"] = declines,
            ["coinRevivals"] = taker?.CoinRevivals ?? 0,
            ["videoRevivals"] = taker?.VideoRevivals ?? 0,
            ["outcomes"] = new JsonArray((taker?.Outcomes ?? []).Select(o => (JsonNode?)o).ToArray()),
            ["ads"] = new JsonArray((taker?.AdsShown ?? []).Select(a => (JsonNode?)a).ToArray()),
            ["coinsBefore"] = coinsBefore,
            ["coinsAfter"] = PlayerLocalData.Coin,
            ["tasks"] = tasks,
            ["analytics"] = events,
        };
    }

    /// <summary>The report text with <paramref name="revive"/> added after the run's own fields.</summary>
    public static string AddTo(string report, JsonObject revive)
    {
        var root = JsonNode.Parse(report)!.AsObject();
        root["revive"] = revive;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static IEnumerable<TaskData> Rows()
    {
        var tasks = TaskManager.Instance;
        return tasks.AchiveTaskList.Concat(tasks.DailyTaskList).Where(t => Counted.Contains(t.taskType)).OrderBy(t => t.id);
    }

    private static Dictionary<int, int> Counters() => Rows().ToDictionary(t => t.id, t => t.completeValue);

    /// <summary>The events written to the journal since the run began.</summary>
    private List<(string Name, string? Value)> Events()
    {
        var list = new List<(string, string?)>();
        if (Analytics.Service is not { } analytics || journal is null) return list;
        analytics.Flush(TimeSpan.FromSeconds(5));
        if (!File.Exists(journal)) return list;
        using var stream = new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A journal shorter than at the start was started afresh during the run: all of it is the run's.
        if (stream.Length >= journalStart) stream.Seek(journalStart, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                if (!e.TryGetProperty("name", out var name) || name.GetString() is not { } n) continue;
                list.Add((n, e.TryGetProperty("value", out var v) ? v.GetString() : null));
            }
            catch (JsonException)
            {
                // A line cut short by a crash of an earlier run: not this run's.
            }
        }
        return list;
    }
}
