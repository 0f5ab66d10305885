namespace HouseAdServer.Faults;

public enum FaultMode
{
    None,
    /// <summary>HTTP 500 with a JSON body.</summary>
    Http500,
    /// <summary>HTTP 200 whose body says "code": 500.</summary>
    Code500,
    /// <summary>HTTP 200 with a body that is not JSON.</summary>
    NotJson,
    /// <summary>The status and headers are sent, then nothing until the client gives up.</summary>
    Stall,
    /// <summary>HTTP 200 and a chunked body of <see cref="FaultSwitches.OversizedBytes"/> bytes.</summary>
    Oversized,
}

/// <summary>
/// Faults a test can switch on to see how a client copes. They exist only in a server started
/// for tests (<see cref="ServerOptions.TestFaults"/>); anywhere else <see cref="Enabled"/> is
/// false and nothing here changes an answer.
/// </summary>
public sealed class FaultSwitches(bool enabled)
{
    public const int OversizedBytes = 4 * 1024 * 1024;

    sealed record State(FaultMode Mode, int LatencyMs, string PathPrefix, bool GeoFail);

    volatile State state = new(FaultMode.None, 0, "", false);

    public bool Enabled { get; } = enabled;
    public FaultMode Mode => state.Mode;
    public int LatencyMs => state.LatencyMs;
    public bool GeoFail => Enabled && state.GeoFail;

    /// <summary>Sets every switch at once; <paramref name="pathPrefix"/> limits them to matching paths ("" for all).</summary>
    public void Set(FaultMode mode, int latencyMs = 0, string pathPrefix = "", bool geoFail = false)
    {
        if (!Enabled) throw new InvalidOperationException("fault switches exist only in a server started for tests");
        state = new State(mode, Math.Clamp(latencyMs, 0, 120_000), pathPrefix, geoFail);
    }

    public bool Applies(string path)
    {
        var s = state;
        return Enabled && (s.Mode != FaultMode.None || s.LatencyMs > 0)
            && path.StartsWith(s.PathPrefix, StringComparison.Ordinal)
            && !path.StartsWith("/test/", StringComparison.Ordinal);
    }
}
