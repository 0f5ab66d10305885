using Engine;

/// <summary>Events that go straight to the analytics SDK, without the connectivity and
/// initialisation checks of the game's analytics manager (the rate-us stars).</summary>
public static class GameAnalytics
{
    /// <summary>Set by start-up to the SDK's log-event operation; until then events are only echoed to the log.</summary>
    public static Action<string, string, int>? Sink
    {
        get => World.Current.Statics.Box<Box>().sink;
        set => World.Current.Statics.Box<Box>().sink = value;
    }

    sealed class Box { public Action<string, string, int>? sink; }

    public static void LogEventDirect(string name, string parameter, int value)
    {
        var sink = Sink;
        if (sink != null) sink(name, parameter, value);
        else World.Current.Log.Info($"analytics event {name} ({parameter}={value})");
    }
}
