using System.Net;
using System.Net.NetworkInformation;
using Vantora.Engine;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>Whether the system reports any network path. No request is made to test the connection.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// The system's own view, kept in a flag that the system's network-change notices update, so the per-frame read
/// costs nothing. A client whose servers are all on this machine is never offline.
/// </summary>
public sealed class SystemReachability : INetworkReachability
{
    volatile bool _reachable;
    readonly bool _loopbackOnly;

    public SystemReachability(IEnumerable<string> serverAddresses)
    {
        _loopbackOnly = serverAddresses.All(IsLoopback);
        _reachable = Probe();
        NetworkChange.NetworkAvailabilityChanged += (_, e) => _reachable = e.IsAvailable;
        NetworkChange.NetworkAddressChanged += (_, _) => _reachable = Probe();
    }

    public bool IsReachable => _loopbackOnly || _reachable;

    static bool Probe()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; }
    }

    static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));
}

/// <summary>Samples reachability every frame and raises one app-wide event on each change.</summary>
public sealed class InternetMonitor : Component
{
    public bool hasInternet;
    public static event Action? OnInternetLost;
    public static event Action? OnInternetRestored;

    /// <summary>The source of reachability; the desktop start-up sets the system's, tests set their own.</summary>
    public static INetworkReachability Reachability { get; set; } = new AlwaysReachable();

    static InternetMonitor() => Runtime.RegisterStaticReset(() =>
    {
        OnInternetLost = null;
        OnInternetRestored = null;
        Reachability = new AlwaysReachable();
    });

    protected override void Start() => hasInternet = Reachability.IsReachable;

    protected override void Update()
    {
        var reachable = Reachability.IsReachable;
        if (hasInternet && !reachable)
        {
            hasInternet = false;
            OnInternetLost?.Invoke();
            Log.Debug("Internet connection lost");
        }
        else if (!hasInternet && reachable)
        {
            hasInternet = true;
            OnInternetRestored?.Invoke();
            Log.Debug("Internet connection restored");
        }
    }

    sealed class AlwaysReachable : INetworkReachability
    {
        public bool IsReachable => true;
    }
}
