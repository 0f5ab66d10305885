using Engine;

namespace Nuvo.Platform;

/// <summary>A banner strip at the top or the bottom of the window.</summary>
public sealed class SandboxBannerView
{
    readonly SandboxAdNetwork network;

    public SandboxBannerView(string unitId, SandboxAdSize size, SandboxAdPosition position)
    {
        network = SandboxAdNetwork.Current;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public SandboxAdSize Size { get; }
    public SandboxAdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<SandboxAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;

    /// <summary>Loads the banner; one of the two load events follows on a worker thread. A banner
    /// is on screen only while it is loaded and shown; it records an impression the first time it
    /// appears after each load.</summary>
    public void LoadAd(SandboxAdRequest request)
    {
        if (IsDestroyed) return;
        var error = network.DecideLoad(SandboxAdFormat.Banner, UnitId);
        network.Run(() =>
        {
            if (error != null) { OnBannerAdLoadFailed?.Invoke(error); return; }
            network.OnMainThread(() =>
            {
                if (IsDestroyed) return;
                IsLoaded = true;
                impressionDue = true;
                Refresh();
            });
            OnBannerAdLoaded?.Invoke();
        }, network.LoadLatencyMillis);
    }

    bool impressionDue;

    public void Show() { if (IsDestroyed) return; IsVisible = true; Refresh(); }
    public void Hide() { if (IsDestroyed) return; IsVisible = false; Refresh(); }
    public void Destroy() { if (IsDestroyed) return; IsDestroyed = true; IsVisible = false; Refresh(); }

    /// <summary>Whether the strip is on screen now.</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;

    void Refresh()
    {
        network.Presenter.UpdateBanner(this);
        if (!IsOnScreen || !impressionDue) return;
        impressionDue = false;
        network.Run(() => OnAdImpressionRecorded?.Invoke());
    }

    /// <summary>Height on screen in window pixels.</summary>
    public float GetHeightInPixels() => network.BannerHeightPixels(Size);
}
