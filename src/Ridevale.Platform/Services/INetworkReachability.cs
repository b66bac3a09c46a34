using System.Net.NetworkInformation;

namespace Ridevale.Platform.Services;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>Reachability that a test or the headless host sets by hand.</summary>
public sealed class FixedNetworkReachability(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = reachability;
}

/// <summary>The machine's view: any interface up other than loopback counts as a local network.</summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
            }
            return NetworkReachability.NotReachable;
        }
    }
}
