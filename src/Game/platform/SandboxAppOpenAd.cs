/*
 * Loads and shows app-open ads: Load delivers the instance through its callback, and Show presents
 * it without a reward callback.
 */
using Engine;

namespace Nuvo.Platform;

public sealed class SandboxAppOpenAd : SandboxFullScreenAd
{
    SandboxAppOpenAd(SandboxAdNetwork n, string unitId) : base(n, unitId, SandboxAdFormat.AppOpen) { }

    public static void Load(string unitId, SandboxAdRequest request, Action<SandboxAppOpenAd?, SandboxAdError?>? callback) =>
        LoadCore(SandboxAdFormat.AppOpen, unitId, n => new SandboxAppOpenAd(n, unitId), callback);

    public void Show() => ShowCore(null);
}
