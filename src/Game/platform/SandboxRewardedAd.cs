using Engine;

namespace Nuvo.Platform;

public sealed class SandboxRewardedAd : SandboxFullScreenAd
{
    SandboxRewardedAd(SandboxAdNetwork n, string unitId) : base(n, unitId, SandboxAdFormat.Rewarded) { }

    public static void Load(string unitId, SandboxAdRequest request, Action<SandboxRewardedAd?, SandboxAdError?>? callback) =>
        LoadCore(SandboxAdFormat.Rewarded, unitId, n => new SandboxRewardedAd(n, unitId), callback);

    /// <summary>Shows the video; <paramref name="onUserEarnedReward"/> comes (on a worker thread)
    /// only when it was watched to the end, before the closed event.</summary>
    public void Show(Action<SandboxReward>? onUserEarnedReward) => ShowCore(onUserEarnedReward);
}
