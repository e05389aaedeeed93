using System.Text.Json;

namespace Zubrik.ContentTool.Generate;

/// <summary>Task kinds as the task table stores them.</summary>
public enum TaskKind { UnlockSong = 1, Score = 2, Video = 3, Revive = 4, Star = 5, Crown = 6 }

/// <summary>Reward kinds as the task table stores them.</summary>
public enum RewardKind { Coin = 1, Power = 2 }

/// <summary>One row of the task table; <paramref name="Describe"/> shows the target where "{0}" stands.</summary>
public sealed record TaskRow(int Id, string Describe, int TaskNum, int RewardNum, bool IsAchievement, TaskKind Type, RewardKind RewardType);

/// <summary>
/// The task table "GameData/task", in display order. Tuned for about ten minutes of play a day
/// (three to five runs of a normal level scoring roughly 15,000–30,000 each): the daily rows can all
/// be finished in such a session and pay about 300 coins and 3 energy together, a little under four
/// reward videos' worth. Achievement targets grow by their base at each claim, so their bases are
/// sized for the first claim to come within the first week.
/// </summary>
public static class TaskTable
{
    public static IReadOnlyList<TaskRow> Rows { get; } =
    [
        new(101, "Score {0} points today", 30000, 40, false, TaskKind.Score, RewardKind.Coin),
        new(102, "Keep going: score {0} points today", 90000, 2, false, TaskKind.Score, RewardKind.Power),
        new(103, "Watch {0} reward video", 1, 30, false, TaskKind.Video, RewardKind.Coin),
        new(104, "Revive {0} time during a run", 1, 40, false, TaskKind.Revive, RewardKind.Coin),
        new(105, "Get 3 stars on {0} song", 1, 80, false, TaskKind.Star, RewardKind.Coin),
        new(106, "Unlock {0} new song", 1, 1, false, TaskKind.UnlockSong, RewardKind.Power),
        new(107, "Earn a crown on {0} endless level", 1, 100, false, TaskKind.Crown, RewardKind.Coin),

        new(201, "Score {0} points in total", 250000, 150, true, TaskKind.Score, RewardKind.Coin),
        new(202, "Get 3 stars on {0} songs", 3, 120, true, TaskKind.Star, RewardKind.Coin),
        new(203, "Earn crowns on {0} endless levels", 2, 150, true, TaskKind.Crown, RewardKind.Coin),
        new(204, "Unlock {0} songs", 3, 100, true, TaskKind.UnlockSong, RewardKind.Coin),
        new(205, "Watch {0} reward videos", 10, 3, true, TaskKind.Video, RewardKind.Power),
        new(206, "Revive {0} times", 5, 2, true, TaskKind.Revive, RewardKind.Power),
        new(207, "Score {0} points in total", 2000000, 500, true, TaskKind.Score, RewardKind.Coin),
    ];

    public static byte[] Build()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var r in Rows)
            {
                w.WriteStartObject();
                w.WriteNumber("id", r.Id);
                w.WriteString("sec", r.Describe);
                w.WriteNumber("taskNum", r.TaskNum);
                w.WriteNumber("rewardNum", r.RewardNum);
                w.WriteString("isAchievement", r.IsAchievement ? "1" : "0");
                w.WriteNumber("type", (int)r.Type);
                w.WriteNumber("rewardType", (int)r.RewardType);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
