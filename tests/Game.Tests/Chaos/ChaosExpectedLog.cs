namespace Game.Tests.Chaos;

/// <summary>The error lines the game writes by design in the chaos child's world (a headless
/// world whose ads are either never ready or come from the sandbox network with a fill rate
/// below 1). Any other error line fails a run.</summary>
public static class ChaosExpectedLog
{
    static readonly string[] Lines =
    {
        // An interstitial load the sandbox left unfilled: the controller reports it and retries
        // after its back-off.
        "[Ads.Admob.Interstitial] OnAdFailedToLoad: No fill.",
        // The same for a rewarded video, which the controller reports on a line of its own.
        "RewardedVideoOnAdFailedToLoad: No fill",
    };

    public static bool IsExpected(string line) => Lines.Any(l => line.Contains(l, StringComparison.Ordinal));
}
