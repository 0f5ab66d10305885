using Engine;

namespace Nuvo.Platform;

/// <summary>How the sandbox ad network behaves (the settings asset "Sandbox ads setting").</summary>
[Serializable]
public sealed class SandboxAdsSetting
{
    public const string AssetName = "Sandbox ads setting";

    /// <summary>Seconds before the network answers its initialisation.</summary>
    [SettingRange(0, 30)]
    public float initLatency = 0.2f;
    /// <summary>Seconds before a load answers (real time, on a worker thread).</summary>
    [SettingRange(0, 30)]
    public float loadLatency = 0.5f;
    /// <summary>Share of loads that bring an ad, 0 to 1; the others answer "no fill".</summary>
    [SettingRange(0, 1)]
    public float fillRate = 1f;
    /// <summary>The next this many loads fail with an internal error.</summary>
    [SettingRange(0, 1000)]
    public int failNextLoads;
    /// <summary>Every show fails ("failed to show") instead of presenting the ad.</summary>
    public bool failToShow;
    /// <summary>Seconds before an interstitial's close button works.</summary>
    [SettingRange(0, 10)]
    public float interCloseDelay = 3f;
    /// <summary>Length of a rewarded test video in seconds; the reward comes at its end.</summary>
    [SettingRange(0, 60)]
    public float rewardedDuration = 5f;
    /// <summary>Reward amount of a rewarded test video.</summary>
    [SettingRange(0, 1000)]
    public double rewardAmount = 1;
    /// <summary>Value reported by the paid event of each impression, in micros of the currency.</summary>
    [SettingRange(0, 1_000_000_000)]
    public long paidValueMicros = 2500;
    public string currencyCode = "USD";
}
