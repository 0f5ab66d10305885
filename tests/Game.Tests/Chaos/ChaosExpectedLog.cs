namespace Game.Tests.Chaos;

/// <summary>The error lines the game writes by design in the chaos child's world (a headless
/// world with no mobile-ads settings and no ad ever ready). Any other error line fails a run.</summary>
public static class ChaosExpectedLog
{
    static readonly string[] Lines =
    {
    };

    public static bool IsExpected(string line) => Lines.Any(l => line.Contains(l, StringComparison.Ordinal));
}
