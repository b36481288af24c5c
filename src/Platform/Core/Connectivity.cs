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

    private static Task<bool> _first;

    /// <summary>
    /// Starts watching the system's network and takes the first look on a worker (which only asks the system and
    /// keeps its answer), so the frame that first asks does not wait 20-40 ms for it. The first reading waits for
    /// it if it is not done.
    /// </summary>
    public static void Prepare()
    {
        if (Override != null || _first != null || _watching) return;
        _watching = true;
        _first = Task.Run(() =>
        {
            bool watched = TryWatch();
            _stale = false;
            _cached = Probe();
            return watched;
        });
    }

    internal static NetworkReachability Reachability()
    {
        if (Override != null) return Override();
        if (_first != null)
        {
            var first = _first;
            _first = null;
            // The engine's log belongs to the main thread: the worker's trouble is told here.
            if (!first.GetAwaiter().GetResult()) Debug.LogWarning("Network changes cannot be watched here; reachability is read once.");
        }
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
        if (!TryWatch()) Debug.LogWarning("Network changes cannot be watched here; reachability is read once.");
    }

    private static bool TryWatch()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => _stale = true;
            NetworkChange.NetworkAvailabilityChanged += (_, _) => _stale = true;
            return true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return false;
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
        // A first look still under way finishes before its answer is thrown away with the rest.
        try { _first?.Wait(); }
        catch (AggregateException) { }
        _first = null;
        Override = null;
        _stale = true;
        _cached = default;
        OpenedUrls.Clear();
    }
}
