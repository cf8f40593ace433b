using System.Net.NetworkInformation;
using Nightstep.Engine.Platform;

namespace Nightstep.Desktop.Platform;

/// <summary>
/// Internet reachability from the operating system's network state: a working non-loopback interface
/// counts as the local network, a mobile broadband one as carrier data. The state is read on a timer thread
/// every few seconds, so asking every frame costs nothing.
/// </summary>
sealed class DesktopReachability : IReachability, IDisposable
{
    readonly Timer timer;
    volatile int current = (int)Reachability.ViaLocalArea;

    public DesktopReachability()
    {
        Refresh(null);
        timer = new Timer(Refresh, null, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3));
    }

    public Reachability Current => (Reachability)current;

    void Refresh(object? _) => current = (int)Read();

    internal static Reachability Read()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return Reachability.NotReachable;
            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
                else return Reachability.ViaLocalArea;
            }
            return carrier ? Reachability.ViaCarrierData : Reachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return Reachability.NotReachable;
        }
    }

    public void Dispose() => timer.Dispose();
}
