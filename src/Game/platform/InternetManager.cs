using System.Collections;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// Whether the device reports any network reachability, read from the operating system's
/// interface state: some interface is up, is neither loopback nor a tunnel, and holds a unicast
/// address. Nothing contacts an outside host, so "reachable" means "connected to a network", as
/// a phone's reachability flag does. <see cref="ForceOffline"/> (per world) or the environment
/// variable NUVO_FORCE_OFFLINE=1 make the game see itself offline.
/// </summary>
public static class InternetManager
{
    sealed class State
    {
        public bool forceOffline;
        public Func<bool>? reachability;
    }

    static readonly bool EnvOffline = Environment.GetEnvironmentVariable("NUVO_FORCE_OFFLINE") == "1";
    static volatile bool forceOfflineEverywhere;
    static readonly Lock gate = new();
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static long lastReadTicks = long.MinValue;
    static bool lastReading;
    // The interface list is read at most this often (the wait re-tests every frame).
    static readonly long CacheTicks = Stopwatch.Frequency / 2;

    static State? S => World.CurrentOrNull?.Statics.Box<State>();

    /// <summary>Makes the current world see no network (a setting for tests and for playing
    /// offline); set where no world is current it applies to every world.</summary>
    public static bool ForceOffline
    {
        get => forceOfflineEverywhere || (S?.forceOffline ?? false);
        set
        {
            var s = S;
            if (s != null) s.forceOffline = value;
            else forceOfflineEverywhere = value;
        }
    }

    /// <summary>Replaces the operating system's reading for this world (tests); null restores it.</summary>
    public static Func<bool>? Reachability
    {
        get => S?.reachability;
        set { var s = S; if (s != null) s.reachability = value; }
    }

    public static bool IsInternetAvailable
    {
        get
        {
            if (EnvOffline || forceOfflineEverywhere) return false;
            var s = S;
            if (s != null)
            {
                if (s.forceOffline) return false;
                if (s.reachability != null) return s.reachability();
            }
            return SystemReachable();
        }
    }

    static bool SystemReachable()
    {
        lock (gate)
        {
            long now = clock.ElapsedTicks;
            if (lastReadTicks != long.MinValue && now - lastReadTicks < CacheTicks) return lastReading;
            lastReading = ReadInterfaces();
            lastReadTicks = now;
            return lastReading;
        }
    }

    static bool ReadInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                    if (!System.Net.IPAddress.IsLoopback(a.Address)) return true;
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return false;
    }

    /// <summary>Calls <paramref name="callback"/> in the first frame (from the next one on) in
    /// which the device is reachable; the wait ends silently if <paramref name="host"/> goes.</summary>
    public static void WaitInternet(Component host, Action? callback)
    {
        if (host == null || !host.IsAlive) return;
        host.StartRoutine(WaitThenCall(callback));
    }

    static IEnumerator WaitThenCall(Action? callback)
    {
        yield return Wait.Until(static () => IsInternetAvailable);
        callback?.Invoke();
    }
}
