namespace Zubrik.Engine;

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
