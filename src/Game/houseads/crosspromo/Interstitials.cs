using Engine;

namespace Nuvo.CrossPromoIAA;

/// <summary>
/// The promotion interstitial: six shows in ten a random picture of the layout, the others the
/// layout's clip (phone or tablet). A clip that cannot play (no decoder here, a broken file)
/// gives way to a picture, and so does a layout without pictures the other way round.
/// </summary>
public class Interstitials : PromoScreen
{
    /// <summary>Pictures of one layout (<see cref="ScreenAspectRatio"/> labels it for the designer).</summary>
    [Serializable]
    public struct ConfigInterstitials
    {
        public string ScreenAspectRatio;
        public List<Sprite> Pictures;
    }

    public const float PictureShare = 0.6f;

    /// <summary>One picture holder per layout, indexed by <see cref="CurrentResolution"/>.</summary>
    public List<Image> AspectImages = new();
    public List<ConfigInterstitials> configInterstitials = new();
    public VideoPlayer? videoInterstitials;
    public CurrentResolution currentResolution;
    public bool imageInter;

    protected override string ShowEvent => "Show_Inter_Quimble";
    protected override string ClickEvent => "Click_Inter_Quimble";
    protected override string CloseEvent => "Close_Inter_Quimble";

    protected override void OnCreate()
    {
        base.OnCreate();
        OnAdDidRecordImpression.Add(PauseSounds);
        OnAdClosed.Add(ResumeSounds);
        if (videoInterstitials != null) videoInterstitials.errorReceived += (_, _) => ShowPictureInstead();
    }

    public void ShowIntertitials(Action? onInterSuccess_, CurrentResolution currentResolution_)
    {
        if (!BeginShow(onInterSuccess_)) return;
        PauseSounds();
        ResetDefault();
        float v = World.Random.Value;
        imageInter = v <= PictureShare;
        currentResolution = currentResolution_;
        if (imageInter && !ShowPicture()) imageInter = false;
        if (!imageInter) ShowVideo();
        EndShow();
    }

    public void ResetDefault()
    {
        ResetCloseButton();
        videoInterstitials?.SceneObject.SetActive(false);
        foreach (var image in AspectImages) image.SceneObject.SetActive(false);
    }

    bool ShowPicture()
    {
        int layout = (int)currentResolution;
        var pictures = layout < configInterstitials.Count ? configInterstitials[layout].Pictures : null;
        if (pictures is not { Count: > 0 } || layout >= AspectImages.Count)
        {
            World.Log.Warning($"Interstitials: no pictures for the {currentResolution} layout; showing the video");
            return false;
        }
        var holder = AspectImages[layout];
        holder.sprite = pictures[World.Random.Range(0, pictures.Count)];
        holder.SceneObject.SetActive(true);
        return true;
    }

    void ShowVideo()
    {
        SetVideo(videoInterstitials, currentResolution);
        if (videoInterstitials == null) { ShowPicture(); return; }
        videoInterstitials.SceneObject.SetActive(true);
        videoInterstitials.Play();
    }

    void ShowPictureInstead()
    {
        if (!IsShowing || imageInter) return;
        videoInterstitials?.SceneObject.SetActive(false);
        imageInter = ShowPicture();
    }
}
