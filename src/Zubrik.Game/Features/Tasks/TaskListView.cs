using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Features;

/// <summary>The recycling list of the task panel over the daily tasks (1) or the achievements (0).</summary>
public sealed class TaskListView : LoopScrollContent
{
    public List<TaskData>? taskList;

    public override void ReloadData(int type)
    {
        var manager = TaskManager.Instance;
        taskList = type switch
        {
            0 => manager.AchiveTaskList,
            1 => manager.DailyTaskList,
            _ => taskList,
        };
        listCount = taskList?.Count ?? 0;
        InitView();
    }

    public override void SetItemData(Node obj, int index)
    {
        if (taskList is not { Count: > 0 } list || index < 0 || index >= list.Count) return;
        obj.GetComponent<TaskItem>()?.InitData(list[index], index);
    }
}
