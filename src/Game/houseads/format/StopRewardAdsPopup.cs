using Engine;

namespace Nuvo.Ads.Format;

/// <summary>The house video's "stop watching?" question: resume, or stop without the reward.</summary>
public class StopRewardAdsPopup : Component
{
    public Button? resumeBtn;
    public Button? stopBtn;

    public Button? ResumeBtn => resumeBtn;
    public Button? StopBtn => stopBtn;
    public bool IsOpen => SceneObject.ActiveSelf;

    public void OpenPopup() => SceneObject.SetActive(true);
    public void ClosePopUp() => SceneObject.SetActive(false);
}
