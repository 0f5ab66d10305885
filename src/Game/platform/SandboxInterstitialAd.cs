using Engine;

namespace Nuvo.Platform;

public sealed class SandboxInterstitialAd : SandboxFullScreenAd
{
    SandboxInterstitialAd(SandboxAdNetwork n, string unitId) : base(n, unitId, SandboxAdFormat.Interstitial) { }

    /// <summary>Loads one ad; exactly one callback, on a worker thread, with an ad or an error.</summary>
    public static void Load(string unitId, SandboxAdRequest request, Action<SandboxInterstitialAd?, SandboxAdError?>? callback) =>
        LoadCore(SandboxAdFormat.Interstitial, unitId, n => new SandboxInterstitialAd(n, unitId), callback);

    public void Show() => ShowCore(null);
}
