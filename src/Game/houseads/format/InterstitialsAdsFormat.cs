using System.Globalization;
using Engine;
using Nuvo.Common;
using Timer = Nuvo.Common.Timer;

namespace Nuvo.Ads.Format;

/// <summary>
/// The house interstitial: the advertised app's banner, icon and name over the paused game,
/// closable once its 5-second count-down (real time) has run out. A tap on the banner or the
/// download button opens the app's link (once a grown-up passed the gate) and leaves the ad open.
/// </summary>
public class InterstitialsAdsFormat : AdsFormatBase
{
    public const int closeTime = 5;

    Action? onInterSuccess;
    public KeepRatio? bannerImage;
    public Button? downloadBtn;
    public Button? closeBtn;
    public Text? closeText;
    public Text? closeTimeText;
    public SceneObject? checkMarkCloseObj;
    public Color closeTextColor = Color.Hex("#4A2340").WithAlpha(0.45f);
    bool isInit;
    bool isCloseable;
    Timer? closeAdsTimer;

    public bool IsCloseable => isCloseable;
    public Timer? CloseAdsTimer => closeAdsTimer;

    void Init()
    {
        var bannerButton = bannerImage?.SceneObject.GetComponent<Button>();
        bannerButton?.onClick.RemoveAllListeners();
        bannerButton?.onClick.AddListener(Callback_OpenStore);
        downloadBtn?.onClick.RemoveAllListeners();
        downloadBtn?.onClick.AddListener(Callback_OpenStore);
        closeBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.AddListener(Callback_CloseAds);
        closeAdsTimer = new Timer(this)
        {
            OnStart = () =>
            {
                PauseGame();
                if (closeText != null) closeText.color = closeTextColor;
                closeTimeText?.SceneObject.SetActive(true);
                checkMarkCloseObj?.SetActive(false);
            },
            OnTimeChange = t =>
            {
                if (closeTimeText != null) closeTimeText.text = t.ToString(CultureInfo.InvariantCulture);
            },
            OnDone = () =>
            {
                if (closeText != null) closeText.color = Color.White;
                closeTimeText?.SceneObject.SetActive(false);
                checkMarkCloseObj?.SetActive(true);
                isCloseable = true;
            },
        };
    }

    /// <summary>Shows <paramref name="asset"/>; <paramref name="onComplete"/> runs when it is closed.
    /// While another house screen shows, the new caller is answered at once instead.</summary>
    public void Show(ZelkAdsManager.AdAsset asset, Action? onComplete)
    {
        if (OnShow != null)
        {
            World.Log.Warning("A house ad is already showing: this one is not shown");
            onComplete?.Invoke();
            return;
        }
        if (!isInit) Init();
        isInit = true;
        isCloseable = false;
        urlGame = asset.UrlGame;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        MarkShowing(true);
        SetAppInfo(asset.Icon, asset.NameGame);
        if (bannerImage != null)
        {
            var image = bannerImage.SceneObject.GetComponent<Image>();
            if (image != null) image.sprite = asset.Banner;
            if (asset.Banner != null) bannerImage.Size = asset.Banner.NativeSize;
            bannerImage.Resize();
        }
        closeAdsTimer!.Start(closeTime, true);
        onInterSuccess = onComplete;
        TrackingShowAds(true, "");
    }

    protected override void OnStoreOpened() => TrackingClickAds(true);

    public void Callback_CloseAds()
    {
        if (!isCloseable) return;
        isCloseable = false;
        ResumeGame();
        MarkShowing(false);
        SceneObject.SetActive(false);
        var done = onInterSuccess;
        onInterSuccess = null;
        done?.Invoke();
    }

    public override void OnBack() => Callback_CloseAds();
}
