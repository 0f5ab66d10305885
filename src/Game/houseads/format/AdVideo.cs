using Engine;

namespace Nuvo.Ads.Format;

/// <summary>What the house video screen needs of a video player.</summary>
public interface IAdVideoPlayer
{
    /// <summary>Starts opening the file; <see cref="IsPrepared"/> turns true once it can play.</summary>
    void Prepare(string path);
    bool IsPrepared { get; }
    bool IsPlaying { get; }
    void Play();
    void Pause();
    void Stop();
    /// <summary>The picture's size in pixels (0 before it is prepared).</summary>
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// The video surface of the house video screen: its raw image shows the frames of the player
/// the world provides (<see cref="Players"/>). Without one the surface shows the ad's banner
/// instead and never becomes prepared, so the screen's count-down alone decides the reward.
/// </summary>
public class AdVideo : Component
{
    sealed class Slot { public Func<AdVideo, IAdVideoPlayer?>? factory; public bool warned; }

    public string url = "";
    public RawImage? target;
    /// <summary>Shown in place of the video when no player can play it.</summary>
    public Image? fallback;
    IAdVideoPlayer? player;

    /// <summary>Makes the players of this world's video surfaces (the backend's, or a test's stand-in).</summary>
    public static Func<AdVideo, IAdVideoPlayer?>? Players
    {
        get => World.Current.Statics.Box<Slot>().factory;
        set => World.Current.Statics.Box<Slot>().factory = value;
    }

    public bool isPrepared => player?.IsPrepared ?? false;
    public bool isPlaying => player?.IsPlaying ?? false;
    public int width => player?.Width ?? 0;
    public int height => player?.Height ?? 0;
    public bool HasPlayer => player != null;

    public void Prepare()
    {
        var slot = World.Statics.Box<Slot>();
        player ??= slot.factory?.Invoke(this);
        if (player == null && !slot.warned)
        {
            slot.warned = true;
            World.Log.Warning("No video player here: house videos show their banner instead");
        }
        if (target != null) target.SceneObject.SetActive(player != null);
        if (fallback != null) fallback.SceneObject.SetActive(player == null);
        player?.Prepare(url);
    }

    public void Play() => player?.Play();
    public void Pause() => player?.Pause();
    public void Stop() => player?.Stop();

    protected override void OnDestroy()
    {
        player?.Stop();
        (player as IDisposable)?.Dispose();
        player = null;
    }
}
