/*
 * Runs one rewarded video at a time on a screen whose objects are reused from show to show. Show
 * resets the state, starts the count-down and launches the routine that opens the video. The
 * timer's callbacks then move the state from UnCloseable through Closeable to Complete, and the
 * close and back buttons act on that state. Timer and video run side by side, so a video that
 * fails to open does not hold up the reward. CloseAdsUnit is the exit for both outcomes and hands
 * the result to the caller.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo.Common;
using Timer = Nuvo.Common.Timer;

namespace Nuvo.Ads.Format;

/// <summary>
/// The house rewarded video: the ad's video over the paused game with a 30-second count-down
/// (real time). The close button does nothing for the first 5 seconds; from the tick that shows
/// 25 it asks whether to stop (the count-down and the video wait meanwhile; stopping forfeits the
/// reward); once the count-down is over the ad's banner replaces the video and closing grants
/// the reward.
/// </summary>
public class VideoRewardAdsFormat : AdsFormatBase
{
    public const int closeTime = 30;
    public const float animTime = 0.15f;
    /// <summary>The count-down value from which the close button works.</summary>
    public const int closeableAt = 25;

    /// <summary>
    /// Held from Show until CloseAdsUnit, which clears it before calling it.
    /// </summary>
    Action<bool>? onVideoRewardSuccess;
    public KeepRatio? bannerVideo_KeepRatio;
    public VideoPlayer? bannerVideo_VideoPlayer;
    /// <summary>The ad's banner in the video's place when the video cannot play here.</summary>
    public Image? bannerVideo_Still;
    public KeepRatio? bannerImage_KeepRatio;
    public Image? bannerImage_Image;
    public Button? downloadBtn;
    public Button? closeBtn;
    public RectTransform? close_Cover;
    public Text? close_RemainText;
    public Text? close_RewardText;
    public Image? close_XIcon;
    public StopRewardAdsPopup? stopAdsPopup;
    bool isInit;
    RewardVideoState state = RewardVideoState.UnCloseable;
    Timer? closeAdsTimer;
    public Vector2 remainSize = new(530, 95);
    public Vector2 rewardSize = new(400, 95);
    /// <summary>
    /// Kept so that the next Show can stop a routine still waiting on the previous video.
    /// </summary>
    Routine? prepareVidCorou;

    public RewardVideoState State => state;
    public Timer? CloseAdsTimer => closeAdsTimer;
    public bool IsPopupOpen => stopAdsPopup != null && stopAdsPopup.IsOpen;

    /// <summary>
    /// Runs on the first Show only. Listeners are cleared before adding, so each button ends up
    /// with exactly one handler, and the one timer made here serves every later show.
    /// </summary>
    void Init()
    {
        var videoButton = bannerVideo_VideoPlayer?.SceneObject.GetComponent<Button>();
        videoButton?.onClick.RemoveAllListeners();
        videoButton?.onClick.AddListener(Callback_OpenStore);
        downloadBtn?.onClick.RemoveAllListeners();
        downloadBtn?.onClick.AddListener(Callback_OpenStore);
        closeBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.AddListener(Callback_OnClickCloseAds);
        stopAdsPopup?.ClosePopUp();
        stopAdsPopup?.ResumeBtn?.onClick.RemoveAllListeners();
        stopAdsPopup?.ResumeBtn?.onClick.AddListener(Callback_OnClickResumeAds);
        stopAdsPopup?.StopBtn?.onClick.RemoveAllListeners();
        stopAdsPopup?.StopBtn?.onClick.AddListener(Callback_OnClickStopImmediately);
        closeAdsTimer = new Timer(this) { OnStart = OnCountDownStart, OnTimeChange = OnCountDownTick, OnDone = OnCountDownDone };
    }

    /// <summary>
    /// Undoes what OnCountDownDone left on the shared objects: the end banner is hidden, the cover
    /// is wide again and the remaining-time text replaces the reward text. The dimmed cross signals
    /// that closing does not work yet.
    /// </summary>
    void OnCountDownStart()
    {
        PauseGame();
        if (close_XIcon != null) close_XIcon.Alpha = 0.33f;
        bannerImage_Image?.SceneObject.SetActive(false);
        if (close_Cover != null) close_Cover.SizeDelta = remainSize;
        if (close_RemainText != null) { close_RemainText.SceneObject.SetActive(true); close_RemainText.Alpha = 1; }
        if (close_RewardText != null) { close_RewardText.SceneObject.SetActive(false); close_RewardText.Alpha = 0; }
    }

    void OnCountDownTick(int t)
    {
        if (close_RemainText != null) close_RemainText.text = string.Format(CultureInfo.InvariantCulture, "{0} Seconds Remaining", t);
        // The match is exact: counting down from 30, the ticks 30 to 26 leave the state alone, 25
        // unlocks the button, and later ticks only change the text.
        if (t != closeableAt) return;
        if (close_XIcon != null) close_XIcon.Alpha = 1;
        state = RewardVideoState.Closeable;
    }

    void OnCountDownDone()
    {
        var video = bannerVideo_VideoPlayer;
        if (video != null && video.isPlaying) video.Stop();
        video?.SceneObject.SetActive(false);
        bannerVideo_Still?.SceneObject.SetActive(false);
        if (bannerImage_Image != null)
        {
            bannerImage_Image.SceneObject.SetActive(true);
            TweenChangeAlphaImage(bannerImage_Image, 0, 1, 0.25f, true).SetEase(Ease.Linear);
        }
        if (close_Cover != null)
        {
            var cover = close_Cover;
            // The starting size is captured once, so each step blends between fixed ends: from 530
            // to 400 wide, the halfway step gives 465.
            var from = cover.SizeDelta;
            this.TweenValue(0, 1, animTime, k => cover.SizeDelta = Vector2.Lerp(from, rewardSize, k)).SetUnscaled().SetEase(Ease.Linear);
        }
        if (close_RewardText != null)
        {
            close_RewardText.SceneObject.SetActive(true);
            TweenChangeAlphaImage(close_RewardText, 0, 1, animTime, true).SetEase(Ease.Linear);
        }
        if (close_RemainText != null) TweenChangeAlphaImage(close_RemainText, close_RemainText.Alpha, 0, animTime, true).SetEase(Ease.Linear);
        if (close_XIcon != null) close_XIcon.Alpha = 1;
        // Besides letting the close button grant the reward, this keeps PrepareAndPlay and
        // ResumeAds from starting the video behind the end banner.
        state = RewardVideoState.Complete;
    }

    /// <summary>Shows <paramref name="asset"/>; <paramref name="onComplete"/> learns whether the
    /// video was watched to the end. While another house screen shows, the new caller is answered
    /// (false) at once instead.</summary>
    public void Show(ZelkAdsManager.AdAsset asset, Action<bool>? onComplete)
    {
        // Tested before any field is touched, so a refused call leaves the running ad's state and
        // callback intact.
        if (OnShow != null)
        {
            World.Log.Warning("A house ad is already showing: this one is not shown");
            onComplete?.Invoke(false);
            return;
        }
        if (!isInit) Init();
        isInit = true;
        state = RewardVideoState.UnCloseable;
        urlGame = asset.UrlGame;
        stopAdsPopup?.ClosePopUp();
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        // OnShow reports a screen only when it is both marked here and active in the hierarchy, so
        // this goes together with the SetActive call above.
        MarkShowing(true);
        if (bannerImage_Image != null) bannerImage_Image.sprite = asset.Banner;
        if (bannerImage_KeepRatio != null)
        {
            if (asset.Banner != null) bannerImage_KeepRatio.Size = asset.Banner.NativeSize;
            bannerImage_KeepRatio.Resize();
        }
        SetAppInfo(asset.Icon, asset.NameGame);
        if (bannerVideo_Still != null)
        {
            bannerVideo_Still.sprite = asset.Banner;
            bannerVideo_Still.SceneObject.SetActive(false);
            var keep = bannerVideo_Still.SceneObject.GetComponent<KeepRatio>();
            if (keep != null && asset.Banner != null) { keep.Size = asset.Banner.NativeSize; keep.Resize(); }
        }
        closeAdsTimer!.Start(closeTime, true);
        onVideoRewardSuccess = onComplete;
        if (prepareVidCorou != null) this.StopRoutine(prepareVidCorou);
        prepareVidCorou = bannerVideo_VideoPlayer != null ? this.StartRoutine(PrepareAndPlay(bannerVideo_VideoPlayer, asset.FullPathVideoClip)) : null;
        TrackingShowAds(false, "");
    }

    /// <summary>
    /// Opens the video and polls it once a frame until it is prepared or reports an error. On an
    /// error the still banner takes its place and the routine ends, while the timer is left
    /// untouched.
    /// </summary>
    IEnumerator PrepareAndPlay(VideoPlayer video, string path)
    {
        video.Stop();
        video.SceneObject.SetActive(true);
        video.source = VideoSource.Url;
        video.url = path;
        // A dark surface until the first picture (the frames are drawn untinted).
        if (video.targetImage != null) video.targetImage.color = Color.Hex("#2E1528");
        video.Prepare();
        while (!video.isPrepared)
        {
            if (video.lastError != null)
            {
                // No decoder here, or a file it refuses: the banner stands in; the count-down goes on.
                video.SceneObject.SetActive(false);
                bannerVideo_Still?.SceneObject.SetActive(true);
                yield break;
            }
            yield return null;
        }
        // Prepared after a pause began (the stop question is open): it starts when resumed.
        if (IsPopupOpen) yield return Wait.Until(() => !IsPopupOpen);
        // The count-down runs on while the video is opening, so it may already be over by now; the
        // end banner is then showing and the video must stay stopped.
        if (state == RewardVideoState.Complete) yield break;
        video.Play();
        if (video.targetImage != null) video.targetImage.color = Color.White;
        if (bannerVideo_KeepRatio != null)
        {
            // Read only at this point, because the picture's size is not known before the video is
            // prepared.
            bannerVideo_KeepRatio.Size = new Vector2(video.width, video.height);
            bannerVideo_KeepRatio.Resize();
        }
    }

    protected override void OnStoreOpened() => TrackingClickAds(false);

    /// <summary>
    /// In the UnCloseable state no case matches, so the tap is ignored. Closeable opens the
    /// question, and Complete closes with the reward.
    /// </summary>
    public void Callback_OnClickCloseAds()
    {
        switch (state)
        {
            case RewardVideoState.Complete: CloseAdsUnit(true); break;
            case RewardVideoState.Closeable:
                if (IsPopupOpen) return;
                PauseAds();
                stopAdsPopup?.OpenPopup();
                break;
        }
    }

    /// <summary>
    /// Holds the count-down and the video together, so time spent on the question does not count
    /// towards the reward. The pause of the game beneath is a separate hold and stays in place.
    /// </summary>
    public void PauseAds()
    {
        if (closeAdsTimer != null) closeAdsTimer.PauseClock = true;
        bannerVideo_VideoPlayer?.Pause();
    }

    public void ResumeAds()
    {
        if (closeAdsTimer != null) closeAdsTimer.PauseClock = false;
        // A video that is not prepared yet is skipped here; PrepareAndPlay starts it once it is
        // ready and the question is closed.
        if (bannerVideo_VideoPlayer is { isPrepared: true } video && state != RewardVideoState.Complete) video.Play();
    }

    public void Callback_OnClickResumeAds()
    {
        stopAdsPopup?.ClosePopUp();
        ResumeAds();
    }

    public void Callback_OnClickStopImmediately() => CloseAdsUnit(false);

    /// <summary>
    /// Closes the screen and reports the result. The IsShowing test makes a second call do nothing,
    /// so the caller is answered once. The callback runs last, after the game has resumed and the
    /// screen is unmarked and hidden, so it can show another house ad straight away without being
    /// refused.
    /// </summary>
    public void CloseAdsUnit(bool isSuccess)
    {
        if (!IsShowing) return;
        closeAdsTimer?.Stop(false);
        bannerVideo_VideoPlayer?.Stop();
        stopAdsPopup?.ClosePopUp();
        ResumeGame();
        MarkShowing(false);
        SceneObject.SetActive(false);
        var done = onVideoRewardSuccess;
        onVideoRewardSuccess = null;
        done?.Invoke(isSuccess);
    }

    /// <summary>
    /// With the question open, back means resume, so pressing it twice never forfeits the reward;
    /// otherwise it acts as the close button.
    /// </summary>
    public override void OnBack()
    {
        if (IsPopupOpen) Callback_OnClickResumeAds();
        else Callback_OnClickCloseAds();
    }
}
