using System.Collections;
using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>Delayed calls run as routines of the caller's behaviour, so they die with it.</summary>
public static class DelayToInvoke
{
    /// <summary>
    /// A routine that waits <paramref name="delaySeconds"/> of scaled game time and then calls
    /// <paramref name="action"/> once; start it with the caller's <see cref="Behaviour.StartRoutine"/>.
    /// </summary>
    public static IEnumerator DelayToInvokeDo(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Run(action, delaySeconds);
    }

    private static IEnumerator Run(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}
