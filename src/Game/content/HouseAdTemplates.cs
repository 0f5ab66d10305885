/*
 * Registers four builders under the ad manager's names; each one assembles a new object tree when
 * its template is instantiated. A builder makes a root with its own canvas and veil, puts the ad's
 * format component on that root, then creates the parts and stores them in the format's fields,
 * which is how the format reaches them. Large areas are placed as fractions of their parent, and
 * the parts inside them in canvas units. Siblings are added back to front, so the veil comes first
 * and the stop popup last. The app's pictures and name are left empty here, and the count-down
 * texts hold only starting values.
 */
using System.Numerics;
using Engine;
using Nuvo.Ads;
using Nuvo.Ads.Format;
using Nuvo.Common;

namespace Game.Content;

/// <summary>
/// The four full-screen house-ad screens: the interstitial and the rewarded video, each in a
/// landscape and a portrait layout. Every screen covers the game with a plum veil that takes
/// every press (the game beneath gets no input), shows the advertised app's picture as large
/// as fits without distortion, and its icon, name and download button in a bar below; the
/// close button sits in the top right corner. Canvas units, y up.
/// </summary>
public static class HouseAdTemplates
{
    /// <summary>Above the panels and the white fade, below the sandbox network's test ads.</summary>
    public const int SortOrder = 20000;

    /// <summary>
    /// A name that is already registered keeps its template, so calling this again changes nothing
    /// and a screen registered earlier under the same name wins.
    /// </summary>
    public static void Register(World world)
    {
        foreach (var portrait in new[] { false, true })
        {
            // Both names are declared inside the loop, so each builder lambda captures its own
            // name and orientation rather than those of the last round.
            var inter = portrait ? ZelkAdsManager.InterPortrait : ZelkAdsManager.InterLandscape;
            var video = portrait ? ZelkAdsManager.VideoPortrait : ZelkAdsManager.VideoLandscape;
            if (!world.Resources.Exists(inter)) world.Resources.Register(inter, new Template(inter, () => Interstitial(inter, portrait)));
            if (!world.Resources.Exists(video)) world.Resources.Register(video, new Template(video, () => Video(video, portrait)));
        }
    }

    /// <summary>
    /// Makes a node that spans a fraction of its parent, with (0, 0) at the bottom left and (1, 1)
    /// at the top right. From 0.04 to 0.96 across, it takes 92% of the parent's width at any screen
    /// shape.
    /// </summary>
    static SceneObject Region(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var o = Ui.Node(parent, name);
        var rt = o.RectTransform!;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        // With the anchors apart, the size delta is added to their span, so zero makes the node
        // exactly as large as the span.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return o;
    }

    /// <summary>
    /// The shared base of both kinds of ad. The veil is the root's first child, so whatever the
    /// caller adds to the returned transform is drawn over it and gets presses before it.
    /// </summary>
    static (SceneObject root, Transform t) Screen(string name)
    {
        var root = new SceneObject(name, ui: true);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var t = root.Transform;
        Ui.Fill(t, "Veil", Art.Get("ui/white"), Palette.Plum.WithAlpha(0.94f), raycast: true);
        return (root, t);
    }

    /// <summary>A picture inside <paramref name="area"/>, kept whole at its own aspect.</summary>
    static (Image image, KeepRatio keep) Picture(Transform area, string name, bool button)
    {
        // The 100 by 100 size is only a start, since KeepRatio sizes the picture from the area.
        var image = Ui.Image(area, name, null, Vector2.Zero, new Vector2(100, 100), raycast: button);
        var keep = image.SceneObject.AddComponent<KeepRatio>();
        keep.sampleRect = (RectTransform)area;
        keep.mode = KeepRatio.Mode.FullObject;
        // A starting ratio: in an area of 1600 by 1000, 16:9 gives 1600 by 900. The component is
        // returned so that the format can hold it along with the picture.
        keep.size = new Vector2(16, 9);
        if (button) image.SceneObject.AddComponent<Button>();
        return (image, keep);
    }

    /// <summary>The bar with the app's icon and name and the download button.</summary>
    static void AppBar(AdsFormatBase format, Transform t, bool portrait, out Button download)
    {
        // A lambda cannot capture an out parameter, so the button goes through a local. Nest runs
        // the lambda before it returns, so the local is set by the time it is copied out.
        Button button = null!;
        var bar = portrait
            ? Region(t, "App bar", new Vector2(0.04f, 0.03f), new Vector2(0.96f, 0.2f))
            : Region(t, "App bar", new Vector2(0.05f, 0.02f), new Vector2(0.95f, 0.2f));
        bar.Nest(b =>
        {
            var plate = Ui.Image(b, "Plate", Art.Get("ui/popup_small"), Vector2.Zero);
            // The bar's shape follows the screen, so the plate has to stretch freely to fill it.
            plate.preserveAspect = false;
            plate.Rect.Stretch();
            if (portrait)
            {
                // Portrait stacks the bar: icon and name above the middle, button below. The icon
                // spans x -430 to -230 and the name starts at -210, which leaves 20 units between
                // them.
                format.iconImage = Ui.Image(b, "Icon", null, new Vector2(-330, 70), new Vector2(200, 200));
                format.nameText = Ui.Label(b, "Name", "", 72, new Vector2(170, 70), new Vector2(760, 120), align: TextAnchor.MiddleLeft);
                button = Ui.ImageButton(b, "Download button", Art.Get("ui/btn_download"), new Vector2(0, -110), new Vector2(440, 178));
            }
            else
            {
                // Landscape uses one row tied to the bar's ends, icon to the left and button to
                // the right, so a wider bar only widens the middle. The icon spans 45 to 195 units
                // from the left end.
                format.iconImage = Ui.Image(b, "Icon", null, new Vector2(120, 0), new Vector2(150, 150), anchor: new Vector2(0, 0.5f));
                format.nameText = Ui.Label(b, "Name", "", 64, Vector2.Zero, new Vector2(900, 110), align: TextAnchor.MiddleLeft);
                // With anchor and pivot both at the left middle, the 230 set below is the distance
                // from the bar's left end to the text's left edge, 35 units past the icon.
                format.nameText.Rect.Anchor = new Vector2(0, 0.5f);
                format.nameText.Rect.Pivot = new Vector2(0, 0.5f);
                format.nameText.Rect.AnchoredPosition = new Vector2(230, 0);
                button = Ui.ImageButton(b, "Download button", Art.Get("ui/btn_download"), new Vector2(-230, 0), new Vector2(380, 154), anchor: new Vector2(1, 0.5f));
            }
        });
        download = button;
    }

    static SceneObject Interstitial(string name, bool portrait)
    {
        var (root, t) = Screen(name);
        var f = root.AddComponent<InterstitialsAdsFormat>();
        // Both areas start at 24% of the height, clear of the app bar, which ends at 20%.
        var area = portrait
            ? Region(t, "Banner area", new Vector2(0.04f, 0.24f), new Vector2(0.96f, 0.88f))
            : Region(t, "Banner area", new Vector2(0.1f, 0.24f), new Vector2(0.9f, 0.86f));
        (_, f.bannerImage) = Picture(area.Transform, "Banner", button: true);
        AppBar(f, t, portrait, out f.downloadBtn);
        CloseCorner(t, portrait, out f.closeBtn, out f.checkMarkCloseObj, out f.closeTimeText, out f.closeText);
        return root;
    }

    /// <summary>The interstitial's close button: a number counting down, then the cross.</summary>
    static void CloseCorner(Transform t, bool portrait, out Button close, out SceneObject check, out Text count, out Text label)
    {
        // Locals again stand in for the out parameters, which the nested lambdas cannot capture.
        Button disc = null!;
        Image cross = null!;
        Text number = null!, text = null!;
        Ui.Node(t, "Close corner", portrait ? new Vector2(-120, -120) : new Vector2(-110, -110), new Vector2(150, 150), anchor: new Vector2(1, 1)).Nest(c =>
        {
            // The cross and the number share the disc's centre and are both created visible; which
            // one shows is up to the format that receives them. The cross, at 140, covers the
            // whole 132 disc.
            disc = Ui.ImageButton(c, "Close button", Art.Get("ui/disc"), Vector2.Zero, new Vector2(132, 132)).Nest(d =>
            {
                cross = Ui.Image(d, "Check mark", Art.Get("ui/btn_close"), Vector2.Zero, new Vector2(140, 140));
                number = Ui.Label(d, "Close time", "5", 76, new Vector2(0, 4), new Vector2(132, 132));
            });
            text = Ui.Label(c, "Close text", "close", 34, new Vector2(0, -105), new Vector2(200, 50), Palette.Cream);
        });
        close = disc;
        check = cross.SceneObject;
        count = number;
        label = text;
    }

    /// <summary>
    /// Stacks the video surface, the still and the end picture in one area. The last two start
    /// hidden, and the format gets all three so that it can switch between them.
    /// </summary>
    static SceneObject Video(string name, bool portrait)
    {
        var (root, t) = Screen(name);
        var f = root.AddComponent<VideoRewardAdsFormat>();
        SceneObject surface = null!;
        Image still = null!, end = null!;
        KeepRatio keepEnd = null!;
        Text remain = null!, reward = null!;
        Image x = null!;
        var area = portrait
            ? Region(t, "Video area", new Vector2(0.04f, 0.24f), new Vector2(0.96f, 0.88f))
            : Region(t, "Video area", new Vector2(0.05f, 0.23f), new Vector2(0.95f, 0.87f));
        area.Nest(a =>
        {
            surface = Ui.Node(a, "Video", Vector2.Zero, new Vector2(1600, 900));
            // Shown in the video's place when the video cannot play here.
            (still, _) = Picture(a, "Video still", button: true);
            still.Hidden();
            (end, keepEnd) = Picture(a, "End picture", button: true);
            end.Hidden();
        });
        AppBar(f, t, portrait, out f.downloadBtn);
        // The format supplies the starting size, so it must exist before the cover. Anchor and
        // pivot are both the top right corner, so resizing the cover moves only its left and
        // bottom edges.
        var cover = Ui.Image(t, "Close cover", Art.Get("ui/pill"), portrait ? new Vector2(-50, -60) : new Vector2(-60, -36), f.remainSize, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1)).Nest(ct =>
        {
            // The texts keep to the pill's left part; the cross sits in its right end.
            remain = Ui.Label(ct, "Remain text", "30 Seconds Remaining", 40, new Vector2(-45, 0), new Vector2(400, 80));
            reward = Ui.Label(ct, "Reward text", "Reward earned!", 40, new Vector2(-50, 0), new Vector2(270, 80));
            // Anchored to the pill's right end, so it stays there at any width; half of 104 is 52,
            // which puts its right edge flush with the pill's.
            x = Ui.Image(ct, "Close button", Art.Get("ui/btn_close"), new Vector2(-52, 0), new Vector2(104, 104), anchor: new Vector2(1, 0.5f), raycast: true);
        });
        cover.preserveAspect = false;
        // Created after the other children, so that when shown it lies over the video, the app bar
        // and the close cover.
        f.stopAdsPopup = StopPopup(t);

        // The RawImage has to be added before the player, which looks it up on this same object as
        // its target.
        surface.AddComponent<RawImage>().raycastTarget = true;
        surface.AddComponent<Button>();
        var keepVideo = surface.AddComponent<KeepRatio>();
        keepVideo.sampleRect = area.RectTransform;
        keepVideo.mode = KeepRatio.Mode.FullObject;
        keepVideo.size = new Vector2(16, 9);
        var video = surface.AddComponent<VideoPlayer>();
        video.targetImage = surface.GetComponent<RawImage>();
        // The clips are short; they play on through the count-down.
        video.isLooping = true;
        f.bannerVideo_VideoPlayer = video;
        f.bannerVideo_KeepRatio = keepVideo;
        f.bannerVideo_Still = still;
        f.bannerImage_Image = end;
        f.bannerImage_KeepRatio = keepEnd;
        // Picture put a Button on both because they were made with button: true, so the lookup
        // finds one. The store call goes through the format at the moment of the press.
        foreach (var button in new[] { still, end })
            button.SceneObject.GetComponent<Button>()!.onClick.AddListener(() => f.Callback_OpenStore());
        f.close_Cover = cover.Rect;
        f.close_RemainText = remain;
        f.close_RewardText = reward;
        f.close_XIcon = x;
        // The cross alone carries the close button, and it was created to take presses; the pill
        // and its texts get no button.
        f.closeBtn = x.SceneObject.AddComponent<Button>();
        return root;
    }

    /// <summary>
    /// Builds the question asked before a rewarded video is abandoned. It is returned hidden, with
    /// its two buttons already stored in the popup component.
    /// </summary>
    static StopRewardAdsPopup StopPopup(Transform t)
    {
        Button resume = null!, stop = null!;
        var o = Ui.Stretch(t, "Stop popup");
        var popup = o.AddComponent<StopRewardAdsPopup>();
        o.Nest(p =>
        {
            // A second, lighter veil takes the presses around the card, so the ad's own buttons
            // cannot be pressed while the question is open.
            Ui.Fill(p, "Veil", Art.Get("ui/white"), Palette.Plum.WithAlpha(0.6f), raycast: true);
            Ui.Image(p, "Card", Art.Get("ui/popup"), Vector2.Zero, new Vector2(1000, 640), raycast: true).Nest(c =>
            {
                Ui.Label(c, "Question", "Stop the video?", 72, new Vector2(0, 170), new Vector2(860, 100));
                Ui.Label(c, "Note", "If you stop now, there is no reward.", 44, new Vector2(0, 60), new Vector2(860, 80), Palette.Plum.WithAlpha(0.8f));
                resume = Ui.ImageButton(c, "Resume button", Art.Get("ui/btn_play"), new Vector2(-190, -150), new Vector2(200, 200));
                Ui.Label(c, "Resume text", "watch", 40, new Vector2(-190, -275), new Vector2(260, 50));
                stop = Ui.ImageButton(c, "Stop button", Art.Get("ui/btn_close"), new Vector2(190, -150), new Vector2(170, 170));
                Ui.Label(c, "Stop text", "stop", 40, new Vector2(190, -275), new Vector2(260, 50));
            });
        }).Hidden();
        popup.resumeBtn = resume;
        popup.stopBtn = stop;
        return popup;
    }
}
