namespace Zubrik.Engine;

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}
