namespace Engine;

/// <summary>The engine's own telemetry (usage analytics, performance reporting, device
/// statistics). We collect none; the switches exist so the game's start-up can turn them off.</summary>
public sealed class TelemetrySwitches
{
    public bool InitializeOnStartup { get; set; } = true;
    public bool AnalyticsEnabled { get; set; } = true;
    public bool PerformanceReportingEnabled { get; set; } = true;
    public bool LimitUserTracking { get; set; }
    public bool DeviceStatsEnabled { get; set; } = true;
}
