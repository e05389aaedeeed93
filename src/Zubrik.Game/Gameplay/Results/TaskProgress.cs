using Zubrik.Features;

namespace Zubrik.Gameplay;

/// <summary>One task's progress as a booking reads it.</summary>
public readonly record struct TaskProgress(int Id, TaskData.TaskType Type, int Value);
