using Engine;

namespace Nuvo.Platform;

/// <summary>What puts sandbox ads on the screen. Called on the main thread.</summary>
internal interface ISandboxAdPresenter
{
    /// <summary>Presents a full-screen ad; calls <see cref="SandboxAdNetwork.EndShow"/> when it is gone.</summary>
    void Present(SandboxFullScreenAd ad);
    void UpdateBanner(SandboxBannerView banner);
}
