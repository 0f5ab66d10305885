using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine.Raylib.Platform;

/// <summary>
/// Whether the machine looks connected, read from the operating system's network interfaces:
/// some interface is up, is neither loopback nor a tunnel, and has a unicast address that is not
/// loopback or link-local. No outside host is ever contacted, so "available" means "has a
/// network", not "a server answered".
/// <para>Offline can be forced: process-wide with <see cref="ForceOffline"/> or the environment
/// variable <c>NUVO_FORCE_OFFLINE=1</c>, or for one flow of execution (a test running beside
/// others) with <see cref="Override"/>.</para>
/// The interface list is read at most once per <see cref="RefreshSeconds"/>, so polling every
/// frame is cheap.
/// </summary>
public static class NetworkReachability
{
    public const string ForceOfflineVariable = "NUVO_FORCE_OFFLINE";
    public const double RefreshSeconds = 1.0;

    /// <summary>One interface as the check sees it.</summary>
    public readonly record struct InterfaceState(string Name, OperationalStatus Status, NetworkInterfaceType Type, IReadOnlyList<IPAddress> UnicastAddresses);

    static readonly AsyncLocal<bool?> flowOverride = new();
    static readonly Lock gate = new();
    static long lastRead = long.MinValue;
    static bool lastAnswer;

    /// <summary>Makes <see cref="IsInternetAvailable"/> false for the whole process.</summary>
    public static bool ForceOffline { get; set; }

    public static bool IsInternetAvailable
    {
        get
        {
            if (flowOverride.Value is { } forced) return forced;
            if (ForceOffline || Environment.GetEnvironmentVariable(ForceOfflineVariable) == "1") return false;
            lock (gate)
            {
                long now = Environment.TickCount64;
                if (lastRead != long.MinValue && now - lastRead < RefreshSeconds * 1000) return lastAnswer;
                lastAnswer = AnyUsable(ReadInterfaces());
                lastRead = now;
                return lastAnswer;
            }
        }
    }

    /// <summary>Answers <paramref name="online"/> in this flow of execution (and the tasks it
    /// starts) until the result is disposed.</summary>
    public static IDisposable Override(bool online)
    {
        var previous = flowOverride.Value;
        flowOverride.Value = online;
        return new Restore(previous);
    }

    sealed class Restore(bool? previous) : IDisposable
    {
        public void Dispose() => flowOverride.Value = previous;
    }

    /// <summary>Forgets the cached answer (the next read asks the system again).</summary>
    public static void Refresh()
    {
        lock (gate) lastRead = long.MinValue;
    }

    /// <summary>Whether any of the interfaces could reach beyond this machine.</summary>
    public static bool AnyUsable(IEnumerable<InterfaceState> interfaces)
    {
        foreach (var i in interfaces)
        {
            if (i.Status != OperationalStatus.Up) continue;
            if (i.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            foreach (var a in i.UnicastAddresses)
                if (Routable(a)) return true;
        }
        return false;
    }

    static bool Routable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6)
            return !a.IsIPv6LinkLocal && !a.IsIPv4MappedToIPv6;
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254); // self-assigned when no network answered
    }

    /// <summary>The system's interfaces; empty when they cannot be read.</summary>
    public static List<InterfaceState> ReadInterfaces()
    {
        var list = new List<InterfaceState>();
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return list; }
        catch (PlatformNotSupportedException) { return list; }
        foreach (var n in all)
        {
            try
            {
                var addresses = n.GetIPProperties().UnicastAddresses.Select(u => u.Address).ToArray();
                list.Add(new InterfaceState(n.Name, n.OperationalStatus, n.NetworkInterfaceType, addresses));
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
            {
                // An interface that cannot be read counts as absent.
            }
        }
        return list;
    }
}
