/*
 * Puts one full-screen test ad at a time, and one banner strip, on a shared canvas. Present builds
 * the ad, freezes the world and queues the opening events; Tick then refreshes the countdowns
 * before each frame and queues the reward; ReadPointer turns the back key and taps into Close or a
 * click event; Close undoes the freeze and reports to the network. The field ad drives this path:
 * while it is null, Tick and ReadPointer return at once. UpdateBanner works apart from it and
 * shares only the canvas.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Content;

namespace Nuvo.Platform;

/// <summary>
/// Shows the sandbox's test ads in the game's window, on a root canvas over everything. While a
/// full-screen ad is up the game beneath is frozen (no updates, no input, clocks still, sounds
/// paused), so the overlay runs from the world's frame hooks, counts in real time from the
/// network's clock and reads the pointer itself. The game's time scale is left alone.
/// </summary>
internal sealed class SandboxAdOverlay : ISandboxAdPresenter
{
    public const int SortOrder = 30000;
    const string CanvasName = "Sandbox test ads";

    readonly SandboxAdNetwork network;
    readonly World world;
    Canvas? canvas;

    // The full-screen ad on screen.
    SandboxFullScreenAd? ad;
    SceneObject? screen;
    RectTransform? closeRect, cardRect;
    Image? closeImage;
    Text? closeLabel, status;
    /// <summary>
    /// Reading of network.Clock() when the ad went up; Elapsed subtracts it, so it means something
    /// only while ad is set.
    /// </summary>
    double shownAt;
    /// <summary>
    /// Tick runs every frame, so this latch keeps the reward to one per Present.
    /// </summary>
    bool rewardGiven;
    /// <summary>
    /// What the pointer went down on: closeRect, cardRect or null.
    /// </summary>
    RectTransform? pressed;

    // The banner strip.
    SandboxBannerView? banner;
    SceneObject? strip;

    public SandboxAdOverlay(SandboxAdNetwork network)
    {
        this.network = network;
        world = network.World;
        world.Hooks.BeforeFrame += Tick;
        world.Hooks.EndOfFrame += ReadPointer;
    }

    public bool IsShowing => ad != null;
    /// <summary>
    /// With interCloseDelay 3 this is false at 2.9 s and true from 3.0 s.
    /// </summary>
    public bool CloseEnabled => ad != null && CloseDelay(ad) <= Elapsed;
    public string StatusText => status?.text ?? "";
    public string CloseText => closeLabel?.text ?? "";
    public SceneObject? Screen => screen;
    public SceneObject? BannerStrip => strip;
    /// <summary>Window pixels at the centre of the close button (where a finger taps it).</summary>
    public Vector2 CloseButtonScreenCenter => closeRect != null ? UiMath.ScreenCenter(closeRect) : default;
    public Vector2 CardScreenCenter => cardRect != null ? UiMath.ScreenCenter(cardRect) : default;

    double Elapsed => network.Clock() - shownAt;

    /// <summary>
    /// Only interstitials wait, and a negative setting counts as 0. A rewarded video can be closed
    /// from the start, at the cost of its reward.
    /// </summary>
    float CloseDelay(SandboxFullScreenAd a) => a.Format switch
    {
        SandboxAdFormat.Interstitial => MathF.Max(0, network.Setting.interCloseDelay),
        _ => 0f,
    };

    Canvas EnsureCanvas()
    {
        // The canvas object can be destroyed while this field still refers to it, so a dead one is
        // replaced.
        if (canvas != null && canvas.IsAlive) return canvas;
        canvas = Canvas.Create(CanvasName, SortOrder);
        canvas.SceneObject.DontDestroyOnLoad();
        return canvas;
    }

    public void Present(SandboxFullScreenAd newAd)
    {
        var root = EnsureCanvas().Transform;
        // ad and shownAt must be set before the Tick below, which returns without an ad and counts
        // from shownAt.
        ad = newAd;
        rewardGiven = false;
        pressed = null;
        shownAt = network.Clock();
        Build(root, newAd);
        world.Frozen = true;
        world.Audio.SetSuspended(true);
        newAd.Emit(newAd.RaiseOpened);
        newAd.Emit(newAd.RaiseImpression);
        // Taken once here, outside the lambda, so the amount is settled before the event reaches a
        // worker thread.
        var value = network.NextValue();
        newAd.Emit(() => newAd.RaisePaid(value));
        // Fills the labels that Build left empty without waiting for the next frame. With a
        // rewardedDuration of 0 it also queues the reward, after the paid event.
        Tick();
    }

    void Build(Transform root, SandboxFullScreenAd a)
    {
        screen = Ui.Stretch(root, "Test ad: " + a.Format);
        // Last sibling draws above the banner strip, which UpdateBanner places first on the same
        // canvas.
        screen.Transform.SetAsLastSibling();
        var t = screen.Transform;
        // HitTest does not look at the backdrop, so a tap beside the card neither closes the ad
        // nor counts as a click.
        Ui.Fill(t, "Backdrop", Art.Get("ui/white"), Palette.Plum.WithAlpha(0.94f), raycast: true);
        var card = Ui.Image(t, "Card", Art.Get("ui/popup"), Vector2.Zero, new Vector2(1000, 700), raycast: true);
        cardRect = card.Rect;
        var c = card.Transform;
        Ui.Image(c, "Ribbon", Art.Get("ui/ribbon"), new Vector2(0, 330), new Vector2(700, 140));
        Ui.Label(c, "Mark", "TEST AD", 64, new Vector2(0, 338), new Vector2(640, 100), Palette.Plum);
        string title = a.Format switch
        {
            SandboxAdFormat.Rewarded => "Rewarded test video",
            SandboxAdFormat.AppOpen => "App-open test ad",
            _ => "Interstitial test ad",
        };
        Ui.Label(c, "Title", title, 60, new Vector2(0, 170), new Vector2(900, 90));
        if (a.Format == SandboxAdFormat.Rewarded)
            Ui.Image(c, "Video", Art.Get("ui/video_badge"), new Vector2(0, 20), new Vector2(180, 180));
        else
            Ui.Image(c, "Logo", Art.Get("ui/logo"), new Vector2(0, 20), new Vector2(330, 156));
        status = Ui.Label(c, "Status", "", 44, new Vector2(0, -150), new Vector2(900, 70));
        Ui.Label(c, "Note", "Sandbox ad network: nothing here is real or sold.", 32, new Vector2(0, -250), new Vector2(900, 60), Palette.Plum.WithAlpha(0.7f));
        closeImage = Ui.Image(c, "Close", Art.Get("ui/btn_close"), new Vector2(440, 290), new Vector2(120, 120), raycast: true);
        closeRect = closeImage.Rect;
        closeLabel = Ui.Label(c, "Close in", "", 34, new Vector2(350, 205), new Vector2(240, 50), align: TextAnchor.MiddleRight);
        closeLabel.wrap = false;
    }

    /// <summary>Every frame: count-downs and the reward, in real time.</summary>
    void Tick()
    {
        var a = ad;
        if (a == null || closeImage == null || closeLabel == null || status == null) return;
        double elapsed = Elapsed;
        float delay = CloseDelay(a);
        bool canClose = elapsed >= delay;
        closeImage.color = Color.White.WithAlpha(canClose ? 1f : 0.35f);
        // Rounded up: 2.8 s left reads "Close in 3" and 0.5 s reads 1. Zero never shows, because
        // the label is empty once canClose is true.
        closeLabel.text = canClose ? "" : "Close in " + ((int)Math.Ceiling(delay - elapsed)).ToString(CultureInfo.InvariantCulture);
        if (a.Format != SandboxAdFormat.Rewarded)
        {
            status.text = "Tap the card to count a click.";
            return;
        }
        double left = network.Setting.rewardedDuration - elapsed;
        if (left > 0)
        {
            status.text = "Reward in " + ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " s (closing now gives none)";
            return;
        }
        status.text = "Reward earned. Close the video.";
        if (rewardGiven) return;
        rewardGiven = true;
        var reward = new SandboxReward("reward", network.Setting.rewardAmount);
        a.Emit(() => a.RaiseReward(reward));
    }

    /// <summary>At the end of every frame: the back key and taps on the close button and on the
    /// card. The back key closes the ad whenever the close button would (the game beneath is
    /// frozen, so nothing else hears that key press).</summary>
    void ReadPointer()
    {
        if (ad == null) return;
        // Returns after closing, so a tap in the same frame is not read against an ad that is
        // gone. Before the delay is over the key is ignored and the pointer is still read.
        if (world.Keys.BackPressed && CloseEnabled)
        {
            Close();
            return;
        }
        var p = world.Pointer;
        // Down and up may both be set in one frame; testing the press first lets such a quick tap
        // count.
        if (p.WentDown) pressed = HitTest(p.Position);
        if (!p.WentUp) return;
        var released = HitTest(p.Position);
        var was = pressed;
        // Cleared on every release, so an old press cannot pair with a later one.
        pressed = null;
        if (was == null || released != was) return;
        // Tapping the close button too early does nothing; it is not passed on as a click on the
        // card.
        if (was == closeRect) { if (CloseEnabled) Close(); }
        else if (was == cardRect) { var a = ad; a.Emit(a.RaiseClicked); }
    }

    RectTransform? HitTest(Vector2 screenPoint)
    {
        // The button sits on the card, so it is tested first; in the other order a tap on it would
        // count as an ad click.
        if (Inside(closeRect, screenPoint)) return closeRect;
        if (Inside(cardRect, screenPoint)) return cardRect;
        return null;
    }

    static bool Inside(RectTransform? rt, Vector2 screenPoint) =>
        rt != null && UiMath.ScreenToLocal(rt, screenPoint, out var local) && rt.Rect.Contains(local);

    /// <summary>Takes the ad down (the viewer closed it): closed event, the game thaws.</summary>
    public void Close()
    {
        var a = ad;
        if (a == null) return;
        // Must run while ad is still set. If a 5 s video was last ticked at 4.99 s and is closed
        // at 5.01 s, this queues the reward ahead of the closed event.
        Tick();
        ad = null;
        if (screen != null) SceneObject.DestroyImmediate(screen);
        screen = null; closeRect = cardRect = null; closeImage = null; closeLabel = status = null;
        world.Frozen = false;
        world.Audio.SetSuspended(false);
        // The network hears of the end before the closed event is queued, so a handler of that
        // event runs after EndShow.
        network.EndShow(a);
        a.Emit(a.RaiseClosed);
    }

    public void UpdateBanner(SandboxBannerView b)
    {
        if (!b.IsOnScreen)
        {
            // Only the banner that owns the strip may remove it; hiding another leaves it up.
            if (banner == b) RemoveStrip();
            return;
        }
        // Already showing this banner, so repeated refreshes do not rebuild the strip.
        if (banner == b && strip != null && strip.IsAlive) return;
        RemoveStrip();
        banner = b;
        var root = EnsureCanvas().Transform;
        // Window pixels to canvas units: 100 pixels at scale 2 give 50. The lower bound avoids
        // dividing by zero.
        float height = b.GetHeightInPixels() / MathF.Max(0.0001f, world.Camera.CanvasScale);
        bool top = b.Position == SandboxAdPosition.Top;
        // Keeps the size's proportions: 320x50 at height 100 becomes 640 wide. The smart size has
        // -1 for both sides, so it takes 0 here and gets its width from the anchors below, which
        // span the canvas.
        float width = b.Size.IsSmart ? 0 : b.Size.Width * (height / b.Size.Height);
        var o = Ui.Node(root, "Test banner", Vector2.Zero, new Vector2(width, height), pivot: new Vector2(0.5f, top ? 1 : 0));
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(b.Size.IsSmart ? 0 : 0.5f, top ? 1 : 0);
        rt.AnchorMax = new Vector2(b.Size.IsSmart ? 1 : 0.5f, top ? 1 : 0);
        Ui.Fill(o.Transform, "Strip", Art.Get("ui/white"), Palette.Butter, raycast: true);
        var label = Ui.Stretch(o.Transform, "Label").AddComponent<Text>();
        label.text = "TEST AD - sandbox banner";
        label.fontSize = MathF.Max(18, height * 0.5f);
        label.color = Palette.Plum;
        o.Transform.SetAsFirstSibling();
        strip = o;
    }

    void RemoveStrip()
    {
        if (strip != null && strip.IsAlive) SceneObject.DestroyImmediate(strip);
        strip = null;
        banner = null;
    }
}
