using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo.Common;
using Game.Content;
using Timer = Nuvo.Common.Timer;

namespace Nuvo.Ads;

/// <summary>
/// A dialog that announces a rewarded interstitial: a banner picture chosen by name, a count-down
/// "Video starting in N..." from 5 to 0 in real time (it runs also at time scale 0), then the
/// caller's action that shows the ad, unless the player closes the dialog first; the play button
/// starts the ad at once. Built once from the template "Reward inter popup" and reused.
/// </summary>
public class RewardInterstitialPopup : Component
{
    public const string TemplateName = "Reward inter popup";
    const int CountDownSeconds = 5;

    sealed class Slot { public RewardInterstitialPopup? instance; }

    Action? _onShowAds;
    public SceneObject? _blockArea;
    public SceneObject? _dialog;
    public Button? _closeBtn;
    public Button? _runAdsBtn;
    public Text? _runAdsText;
    public Transform? _bannerTrans;
    Timer? timer;

    /// <summary>The dialog, built from its template on first use; none when the template is missing.</summary>
    public static RewardInterstitialPopup? Instance
    {
        get
        {
            var world = World.Current;
            var slot = world.Statics.Box<Slot>();
            if (slot.instance != null && slot.instance.IsAlive) return slot.instance;
            var template = world.Resources.Load<Template>(TemplateName);
            var popup = template?.Instantiate()?.GetComponent<RewardInterstitialPopup>();
            if (popup == null)
            {
                world.Log.Error("Cannot load resources path: " + TemplateName);
                return null;
            }
            slot.instance = popup;
            popup.Setup();
            return popup;
        }
    }

    /// <summary>The dialog if it was built (never builds it).</summary>
    public static RewardInterstitialPopup? Existing
    {
        get
        {
            var popup = World.Current.Statics.Box<Slot>().instance;
            return popup != null && popup.IsAlive ? popup : null;
        }
    }

    public bool IsOpen => _dialog != null && _dialog.ActiveSelf;
    public string CountDownText => _runAdsText?.text ?? "";

    public void Setup()
    {
        _blockArea?.SetActive(false);
        _dialog?.SetActive(false);
        // One camera draws every canvas here, so there is no rendering camera to assign.
        _closeBtn?.onClick.RemoveAllListeners();
        _closeBtn?.onClick.AddListener(Callback_OnClickCloseBtn);
        _runAdsBtn?.onClick.RemoveAllListeners();
        _runAdsBtn?.onClick.AddListener(Callback_OnClickRunAdsBtn);
        timer = new Timer(this)
        {
            OnTimeChange = Event_OnTimeChange,
            OnDone = () =>
            {
                Close();
                _onShowAds?.Invoke();
            },
        };
    }

    public void OpenDialog(Action? onShowAds, string bannerName)
    {
        _onShowAds = onShowAds;
        Open(bannerName);
        timer?.Start(CountDownSeconds, true);
    }

    public void Open(string bannerName)
    {
        _blockArea?.SetActive(true);
        _dialog?.SetActive(true);
        if (_bannerTrans != null)
        {
            _bannerTrans.SceneObject.SetActive(true);
            foreach (var child in _bannerTrans.Children.ToArray())
                child.SceneObject.SetActive(child.Name == bannerName);
        }
        if (_dialog == null) return;
        var t = _dialog.Transform;
        t.KillTweens();
        TweenManager.TweenScale(t, 0.7f, 1f, 0.2f, isUsingUnscaleTime: true).SetEase(Ease.OutBack);
    }

    public void Close()
    {
        _blockArea?.SetActive(false);
        _dialog?.SetActive(false);
        _bannerTrans?.SceneObject.SetActive(false);
    }

    public void Callback_OnClickCloseBtn()
    {
        Close();
        timer?.Stop(false);
    }

    public void Callback_OnClickRunAdsBtn()
    {
        Close();
        timer?.Stop(true);
    }

    public void Event_OnTimeChange(int time)
    {
        if (_runAdsText != null) _runAdsText.text = "Video starting in " + time.ToString(CultureInfo.InvariantCulture) + "...";
    }

    /// <summary>The dialog's template: a blocker and a card with the banner pictures (children named
    /// by banner), the count-down line, a close button and a play button.</summary>
    public static Template BuildTemplate() => new(TemplateName, () =>
    {
        var root = new SceneObject(TemplateName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 900;
        var popup = root.AddComponent<RewardInterstitialPopup>();
        var t = root.Transform;
        var block = Ui.Fill(t, "Block area", Art.Get("ui/white"), Palette.Plum.WithAlpha(0.6f), raycast: true);
        popup._blockArea = block.SceneObject;
        var dialog = Ui.Image(t, "Dialog", Art.Get("ui/popup"), Vector2.Zero, new Vector2(1000, 700), raycast: true);
        popup._dialog = dialog.SceneObject;
        var d = dialog.Transform;
        var banners = Ui.Node(d, "Banners", new Vector2(0, 90), new Vector2(600, 300));
        popup._bannerTrans = banners.Transform;
        Ui.Image(banners.Transform, "video", Art.Get("ui/video_badge"), Vector2.Zero, new Vector2(260, 260));
        Ui.Image(banners.Transform, "logo", Art.Get("ui/logo"), Vector2.Zero, new Vector2(550, 260));
        popup._runAdsText = Ui.Label(d, "Count down", "Video starting in 5...", 56, new Vector2(0, -140), new Vector2(900, 80));
        var close = Ui.Image(d, "Close button", Art.Get("ui/btn_close"), new Vector2(430, 280), new Vector2(120, 120), raycast: true);
        popup._closeBtn = close.SceneObject.AddComponent<Button>();
        var run = Ui.Image(d, "Run ads button", Art.Get("ui/btn_play"), new Vector2(0, -280), new Vector2(200, 200), raycast: true);
        popup._runAdsBtn = run.SceneObject.AddComponent<Button>();
        return root;
    });
}
