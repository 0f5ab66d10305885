namespace Nuvo.Platform;

/// <summary>How the sandbox ad network behaves (the settings asset "Sandbox ads setting").</summary>
[Serializable]
public sealed class SandboxAdsSetting
{
    public const string AssetName = "Sandbox ads setting";

    /// <summary>Seconds before the network answers its initialisation.</summary>
    public float initLatency = 0.2f;
    /// <summary>Seconds before a load answers (real time, on a worker thread).</summary>
    public float loadLatency = 0.5f;
    /// <summary>Share of loads that bring an ad, 0 to 1; the others answer "no fill".</summary>
    public float fillRate = 1f;
    /// <summary>The next this many loads fail with an internal error.</summary>
    public int failNextLoads;
    /// <summary>Every show fails ("failed to show") instead of presenting the ad.</summary>
    public bool failToShow;
    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float interCloseDelay = 3f;
    /// <summary>Length of a rewarded test video in seconds; the reward comes at its end.</summary>
    public float rewardedDuration = 5f;
    /// <summary>Reward amount of a rewarded test video.</summary>
    public double rewardAmount = 1;
    /// <summary>Value reported by the paid event of each impression, in micros of the currency.</summary>
    public long paidValueMicros = 2500;
    public string currencyCode = "USD";
}
