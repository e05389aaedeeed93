using System.Globalization;
using System.Text.Json;

namespace Zubrik.Features;

/// <summary>One goal: a daily task or an achievement, made from one row of the task table.</summary>
public sealed class TaskData
{
    /// <summary>What one unit of progress is.</summary>
    public enum TaskType
    {
        UNLOCKSONG = 1,
        SCORE = 2,
        VIDEO = 3,
        REVIVE = 4,
        STAR = 5,
        CROWN = 6,
    }

    public enum RewardType
    {
        COIN = 1,
        POWER = 2,
    }

    public TaskType taskType;
    public RewardType rewardType;
    public bool isAchievement;

    /// <summary>The description; "{0}" stands for the target.</summary>
    public string describe = "";

    /// <summary>The target: the table's value for a daily task; base × (claims + 1) for an achievement.</summary>
    public int taskNum;

    public int rewardNum;
    public int id;

    /// <summary>Daily task: 1 once claimed today. Achievement: claims so far.</summary>
    public int completeCount;

    /// <summary>Progress; never capped, and an achievement's is never reset.</summary>
    public int completeValue;

    public bool IsComplete => completeValue >= taskNum;

    /// <summary>The description with the target in place of "{0}".</summary>
    public string Description
    {
        get
        {
            try { return string.Format(CultureInfo.InvariantCulture, describe, taskNum); }
            catch (FormatException) { return describe; }
        }
    }

    /// <summary>
    /// A task from one table row; every value is read as text and converted, so numbers may be
    /// written as numbers or strings. Null (with <paramref name="problem"/>) for a row that cannot be used.
    /// </summary>
    public static TaskData? FromRow(JsonElement row, out string? problem)
    {
        problem = null;
        if (row.ValueKind != JsonValueKind.Object)
        {
            problem = "is not an object";
            return null;
        }
        int? Int(string key)
        {
            var text = Text(row, key);
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        var id = Int("id");
        var taskNum = Int("taskNum");
        var rewardNum = Int("rewardNum");
        var type = Int("type");
        var rewardType = Int("rewardType");
        if (id is null || taskNum is null || rewardNum is null || type is null || rewardType is null)
        {
            problem = "lacks a whole number in id, taskNum, rewardNum, type or rewardType";
            return null;
        }
        if (!Enum.IsDefined((TaskType)type.Value) || !Enum.IsDefined((RewardType)rewardType.Value))
        {
            problem = $"has an unknown type {type} or reward type {rewardType}";
            return null;
        }
        if (taskNum <= 0)
        {
            problem = "has a target that is not positive";
            return null;
        }
        return new TaskData
        {
            taskType = (TaskType)type.Value,
            rewardType = (RewardType)rewardType.Value,
            isAchievement = Text(row, "isAchievement") == "1",
            describe = Text(row, "sec") ?? "",
            taskNum = taskNum.Value,
            rewardNum = rewardNum.Value,
            id = id.Value,
        };
    }

    private static string? Text(JsonElement row, string key) =>
        row.TryGetProperty(key, out var v)
            ? v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => null,
            }
            : null;
}
