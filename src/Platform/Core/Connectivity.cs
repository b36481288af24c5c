using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Platform;

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The platform's view of the network, and the hand-off of web addresses to the desktop.</summary>
public static class Connectivity
{
    /// <summary>Tests replace this to simulate being offline.</summary>
    public static Func<NetworkReachability> Override;

    private static volatile bool _stale = true;
    [KeepAcrossReset("the system's change events are subscribed once per process")]
    private static bool _watching;
    private static NetworkReachability _cached;

    internal static NetworkReachability Reachability()
    {
        if (Override != null) return Override();
        // Interface enumeration allocates and calls the system; probe once, then again only when the system says
        // the network changed, so reading it every frame costs nothing.
        if (!_watching) Watch();
        if (_stale)
        {
            _stale = false;
            _cached = Probe();
        }
        return _cached;
    }

    private static void Watch()
    {
        _watching = true;
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => _stale = true;
            NetworkChange.NetworkAvailabilityChanged += (_, _) => _stale = true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("Network changes cannot be watched here; reachability is read once.");
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Records of addresses handed on, for tests and headless runs.</summary>
    public static readonly List<string> OpenedUrls = new();

    public static bool LaunchBrowser { get; set; }

    internal static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Refused to open address: " + url);
            return;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser) return;
        try
        {
            // The address is one argument, never parsed by a shell.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("Could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }

    internal static void Reset()
    {
        Override = null;
        _stale = true;
        _cached = default;
        OpenedUrls.Clear();
    }
}
