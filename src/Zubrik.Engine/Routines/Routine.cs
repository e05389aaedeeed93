using System.Collections;

namespace Zubrik.Engine;

/// <summary>
/// A running routine: an iterator stepped once per frame. It yields null (next frame), an
/// <see cref="IYieldInstruction"/>, another <see cref="Routine"/>, or a nested iterator.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The behaviour the routine belongs to; it dies with it.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal long StartedFrame { get; set; }

    bool IYieldInstruction.KeepWaiting => IsRunning;

    /// <summary>Stops the routine; it never runs another step.</summary>
    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>Runs steps until the routine has to wait; false once it has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning) return false;
        if (waitingOn is not null)
        {
            if (waitingOn is IYieldInstruction wait && wait.KeepWaiting) return true;
            waitingOn = null;
        }
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (!IsRunning) return false; // stopped from inside its own step
            switch (top.Current)
            {
                case null:
                    waitingOn = NextFrame.Instance;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IYieldInstruction wait:
                    // Primed now so time-based waits count from the moment of yielding.
                    if (!wait.KeepWaiting && wait is not Routine) { waitingOn = NextFrame.Instance; return true; }
                    waitingOn = wait;
                    return true;
                default:
                    waitingOn = NextFrame.Instance;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    private sealed class NextFrame : IYieldInstruction
    {
        public static readonly NextFrame Instance = new();
        public bool KeepWaiting => false;
    }
}
