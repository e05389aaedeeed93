using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>The bridge of the current host: the desktop's unless start-up installed another.</summary>
public static class PlatformBridge
{
    private sealed class Slot
    {
        public IPlatformBridge? bridge;
    }

    public static IPlatformBridge Current
    {
        get
        {
            var slot = EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot());
            return slot.bridge ??= new DesktopBridge(new NoBrowser());
        }
    }

    /// <summary>Makes <paramref name="bridge"/> the current host's bridge.</summary>
    public static void Install(IPlatformBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot()).bridge = bridge;
    }
}
