using System.Collections;
using Engine;
using Engine.Raylib.Platform;

namespace Nuvo.Common;

/// <summary>
/// Whether the device reports any network reachability. The operating system's reading is the
/// backend's <see cref="NetworkReachability"/> (an interface that is up, neither loopback nor a
/// tunnel, with an address that is not loopback or self-assigned link-local; nothing contacts an
/// outside host), so the game and the backend agree. <see cref="ForceOffline"/> (per world), the
/// backend's own switches and the environment variable NUVO_FORCE_OFFLINE=1 make the game see
/// itself offline.
/// </summary>
public static class InternetManager
{
    sealed class State
    {
        public bool forceOffline;
        public Func<bool>? reachability;
    }

    static volatile bool forceOfflineEverywhere;
    // The wait-until-online condition, shared by every wait (it holds no state of its own).
    static Wait? ieWaitInternet;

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
            if (forceOfflineEverywhere) return false;
            var s = S;
            if (s != null)
            {
                if (s.forceOffline) return false;
                if (s.reachability != null) return s.reachability();
            }
            return NetworkReachability.IsInternetAvailable;
        }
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
        yield return ieWaitInternet ??= Wait.Until(static () => IsInternetAvailable);
        callback?.Invoke();
    }
}
