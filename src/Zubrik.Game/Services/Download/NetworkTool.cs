using System.Net.NetworkInformation;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>Whether the device has a network connection at all; it says nothing about any server.</summary>
public static class NetworkTool
{
    private sealed class Slot
    {
        public Func<bool>? check;
    }

    /// <summary>True when an interface of the mobile network or a local-area network (wired or Wi-Fi) is up.</summary>
    public static bool IsNetworkReachability()
    {
        var custom = EngineHost.Current?.Services.TryGet<Slot>()?.check;
        if (custom is not null) return custom();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown) continue;
                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }

    /// <summary>Replaces the check on the current host (a platform's own notion of reachability, or a test's); null restores the interfaces.</summary>
    public static void Override(Func<bool>? check) => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot()).check = check;
}
