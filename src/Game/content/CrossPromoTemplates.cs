using System.Numerics;
using Engine;
using Nuvo.CrossPromoIAA;

namespace Game.Content;

/// <summary>
/// The template "IAA CrossPromo Canvas": a canvas over the game's panels holding the promotion
/// interstitial and rewarded screens (both hidden until shown), their pictures of Splashy Hippo
/// for the three layouts (assets/art/crosspromo) and its phone (2:1) and tablet (4:3) clips
/// (assets/video/crosspromo), each played into a render target of the clip's own size.
/// <code>
/// IAA CrossPromo Canvas        Canvas (above every popup, under the sandbox's test ads), CrossPromoIAA
///   Interstitials              Backdrop, Picture_Normal / _Long / _Tablet, Video, OpenLink, ButtonClose
///   RewardedVideo              Backdrop, Video, Fallback, OpenLink, ButtonClose
/// </code>
/// The close button fills with colour from the bottom as its count-down runs (its fill image)
/// and stays dim until it can be used.
/// </summary>
public static class CrossPromoTemplates
{
    public const int SortOrder = 950;
    static readonly string[] LayoutNames = ["normal", "long", "tablet"];

    public static void Register(World w) =>
        w.Resources.Register(CrossPromoIAA.TemplateName, new Template(CrossPromoIAA.TemplateName, Build));

    static SceneObject Build()
    {
        var w = World.Current;
        var root = new SceneObject(CrossPromoIAA.TemplateName, ui: true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var promo = root.AddComponent<CrossPromoIAA>();
        var video = Path.Combine(GameBoot.AssetsFolder(), "video", "crosspromo");
        var phone = new VideoClip("crosspromo/phone", Path.Combine(video, "phone.mp4"));
        var tablet = new VideoClip("crosspromo/tablet", Path.Combine(video, "tablet.mp4"));

        var inter = Ui.Stretch(root.Transform, "Interstitials");
        var i = inter.AddComponent<Interstitials>();
        var pictures = LayoutNames.Select(n => new List<Sprite> { Art.Get($"crosspromo/{n}_0"), Art.Get($"crosspromo/{n}_1") }).ToArray();
        var holders = new Image[LayoutNames.Length];
        var interPlayer = Screen(i, inter.Transform, phone, tablet, underVideo: t =>
        {
            // Over the backdrop, the last layout first.
            for (int k = LayoutNames.Length - 1; k >= 0; k--)
            {
                holders[k] = Ui.Fill(t, "Picture_" + char.ToUpperInvariant(LayoutNames[k][0]) + LayoutNames[k][1..], pictures[k][0], Color.White).Hidden();
                holders[k].preserveAspect = true;
            }
        });
        inter.SetActive(false);

        var reward = Ui.Stretch(root.Transform, "RewardedVideo");
        var r = reward.AddComponent<RewardedVideo>();
        Image fallback = null!;
        var rewardPlayer = Screen(r, reward.Transform, phone, tablet, overVideo: t =>
        {
            fallback = Ui.Fill(t, "Fallback", Art.Get("crosspromo/normal_0"), Color.White).Hidden();
            fallback.preserveAspect = true;
        });
        reward.SetActive(false);

        i.videoInterstitials = interPlayer;
        for (int k = 0; k < LayoutNames.Length; k++)
        {
            i.configInterstitials.Add(new Interstitials.ConfigInterstitials { ScreenAspectRatio = LayoutNames[k], Pictures = pictures[k] });
            i.AspectImages.Add(holders[k]);
        }
        rewardPlayer.isLooping = true;
        r.videoPlayer = rewardPlayer;
        r.fallbackImage = fallback;
        promo.interstitials = i;
        promo.rewardedVideo = r;
        return root;
    }

    /// <summary>The parts both screens have: a backdrop that takes every tap, the video surface,
    /// the link over the whole picture and the close button in the top right corner; a screen's
    /// own pictures go under or over the video.</summary>
    static VideoPlayer Screen(PromoScreen s, Transform parent, VideoClip phone, VideoClip tablet,
        Action<Transform>? underVideo = null, Action<Transform>? overVideo = null)
    {
        var g = World.Current.Graphics;
        Ui.Fill(parent, "Backdrop", Art.Get("crosspromo/backdrop"), Color.White, raycast: true);
        underVideo?.Invoke(parent);
        var surface = Ui.Node(parent, "Video", Vector2.Zero, new Vector2(PromoScreen.VideoWidth, PromoScreen.VideoWidth / 2));
        overVideo?.Invoke(parent);
        s.videoImage = surface.AddComponent<RawImage>();
        s.videoImage.raycastTarget = false;
        var player = surface.AddComponent<VideoPlayer>();
        s.videoClipPhone = phone;
        s.videoClipTablet = tablet;
        s.texturePhone = g.CreateStreamingTexture("crosspromo phone", 1440, 720);
        s.textureTablet = g.CreateStreamingTexture("crosspromo tablet", 960, 720);

        var link = Ui.Fill(parent, "OpenLink", null, Color.Clear, raycast: true);
        s.openLink = link.SceneObject.AddComponent<Button>();

        var closeArt = Art.Get("ui/btn_close");
        var close = Ui.Image(parent, "ButtonClose", closeArt, new Vector2(-110, -110), new Vector2(150, 150), anchor: new Vector2(1, 1), raycast: true);
        close.color = new Color(1, 1, 1, 0.55f);
        var fill = Ui.Image(close.Transform, "Fill", closeArt, Vector2.Zero, new Vector2(150, 150));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillAmount = 0;
        s.fillCloseButton = fill;
        s.buttonClose = close.SceneObject.AddComponent<Button>();
        s.buttonClose.targetGraphic = close;
        s.buttonClose.interactable = false;
        return player;
    }
}
