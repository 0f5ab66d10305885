using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>The first screen: black, then a 1.5 s fade-in with the greetings; the first tap after
/// the fade-in fades to black and leaves for the home screen.</summary>
public class IntroPanel : Panel
{
    public ButtonBase? ButtonIntro;
    public Engine.Image? fadeBlack;
    public AudioSource? helloBoy, helloGirl;

    protected override void Start()
    {
        SoundManager.Instance.PlayThemeSound();
        if (fadeBlack == null) return;
        var fade = fadeBlack;
        fade.TweenAlpha(1f, 0f).OnComplete(() =>
            fade.TweenAlpha(0f, 1.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                helloBoy?.Play();
                helloGirl?.Play();
                ButtonIntro?.onClick.AddListener(OnSkipIntro);
                fade.raycastTarget = false;
            }));
    }

    public void OnSkipIntro()
    {
        if (fadeBlack == null) return;
        fadeBlack.raycastTarget = true;
        fadeBlack.TweenAlpha(1f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Hide();
            Menu.Show<HomePanel>();
        });
    }
}
