using Engine;

namespace Nuvo.CrossPromoIAA;

/// <summary>
/// A self-contained promotion of one other game of ours: a full-screen interstitial (a random
/// picture or a video) and a full-screen rewarded video, both in the template
/// <see cref="TemplateName"/> with their pictures and clips. Nothing in the game calls it yet;
/// <c>CrossPromoIAA.Instance?.ShowIntertitials(done)</c> and
/// <c>CrossPromoIAA.Instance?.ShowRewardedVideo(done)</c> are the entry points. The layout is read
/// from the window's aspect at every show, so a window resized (or made full screen) between two
/// shows gets the pictures of its new shape.
/// </summary>
public class CrossPromoIAA : Component
{
    public const string TemplateName = "IAA CrossPromo Canvas";

    sealed class Slot { public CrossPromoIAA? instance; }

    public CurrentResolution currentResolution;
    public Interstitials? interstitials;
    public RewardedVideo? rewardedVideo;

    static CrossPromoIAA? _instance
    {
        get => World.Current.Statics.Box<Slot>().instance;
        set => World.Current.Statics.Box<Slot>().instance = value;
    }

    /// <summary>The live instance, made from the template on first use; null (after one error
    /// line) when the template is missing.</summary>
    public static CrossPromoIAA? Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live) return live;
            var w = World.Current;
            var template = w.Resources.Load<Template>(TemplateName);
            if (template == null)
            {
                w.Log.Error("Cannot load resources path: " + TemplateName);
                return null;
            }
            var root = template.Instantiate(null);
            _instance = root.GetComponent<CrossPromoIAA>();
            if (_instance == null) w.Log.Error($"The template {TemplateName} has no CrossPromoIAA component");
            return _instance;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        DetectSizeToEnum();
    }

    protected override void OnDestroy()
    {
        if (World.Statics.Box<Slot>().instance == this) World.Statics.Box<Slot>().instance = null;
    }

    /// <summary>Layout of an aspect ratio (width / height): tablets below 1.7, long phones from 2.0.</summary>
    public static CurrentResolution Detect(float aspect) =>
        aspect >= 2.0f ? CurrentResolution.LongScreen : aspect >= 1.7f ? CurrentResolution.NormalScreen : CurrentResolution.TabletScreen;

    public void DetectSizeToEnum()
    {
        var s = World.Screen;
        currentResolution = Detect(s.Height > 0 ? (float)s.Width / s.Height : 16f / 9f);
    }

    public void ShowIntertitials(Action? onInterSuccess_)
    {
        if (interstitials == null) { World.Log.Error("CrossPromoIAA: no interstitial screen"); onInterSuccess_?.Invoke(); return; }
        DetectSizeToEnum();
        interstitials.ShowIntertitials(onInterSuccess_, currentResolution);
    }

    public void ShowRewardedVideo(Action? onRewardedClose_)
    {
        if (rewardedVideo == null) { World.Log.Error("CrossPromoIAA: no rewarded screen"); onRewardedClose_?.Invoke(); return; }
        DetectSizeToEnum();
        rewardedVideo.ShowRewardVideo(onRewardedClose_, currentResolution);
    }
}
