using Engine;

namespace Nuvo.CrossPromoIAA;

/// <summary>
/// The promotion "rewarded" video: the layout's clip (phone or tablet) with the close button's
/// count-down. It does not tell a watched video from an early close; the caller decides what its
/// completion grants. A clip that cannot play shows <see cref="fallbackImage"/> (a picture of the
/// promoted game) in its place.
/// </summary>
public class RewardedVideo : PromoScreen
{
    public VideoPlayer? videoPlayer;
    /// <summary>Shown when the clip cannot play (no decoder here, a broken file).</summary>
    public Image? fallbackImage;

    protected override string ShowEvent => "Show_Rewarded_Quimble";
    protected override string ClickEvent => "Click_Rewarded_Quimble";
    protected override string CloseEvent => "Close_Rewarded_Quimble";

    protected override void OnCreate()
    {
        base.OnCreate();
        if (videoPlayer != null) videoPlayer.errorReceived += (_, _) => fallbackImage?.SceneObject.SetActive(true);
    }

    public void ShowRewardVideo(Action? onInterSuccess_, CurrentResolution currentResolution_)
    {
        if (!BeginShow(onInterSuccess_)) return;
        PauseSounds();
        ResetCloseButton();
        fallbackImage?.SceneObject.SetActive(false);
        SetVideo(videoPlayer, currentResolution_);
        Play();
        EndShow();
    }

    public void Play()
    {
        videoImage?.SceneObject.SetActive(true);
        if (videoPlayer == null)
        {
            World.Log.Warning("Null video");
            fallbackImage?.SceneObject.SetActive(true);
            return;
        }
        videoPlayer.Play();
    }

    public override void ResumeSounds()
    {
        base.ResumeSounds();
        World.Log.Info("Resumme");
    }

    /// <summary>Kept for callers of the old interface: the clip comes from the layout.</summary>
    public void SetVideoClip(VideoClip? video) { }
}
