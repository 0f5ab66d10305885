using System.Collections;
using Engine;
using Nuvo;

/// <summary>
/// Plays the theme and every effect, each effect on its own source so effects never cut each
/// other off. "Restart" effects start over when asked again; "once" effects are ignored while
/// their source still plays; voice-overs never overlap. The two switches of the settings are read
/// on every call.
/// </summary>
public class SoundManager : SingletonFreeAlive<SoundManager>
{
    public AudioSource? themeSound, ButtonSound, pouringSound, DoneSound, DropSound, BlendSound, PourDispenser,
        TakePicture, Fridge, Freeze, Drinking, DrinkWithStraw, VoiceOver, DestroyFruit, Incorrect, Eat, Howl, Laugh, Scrap;
    public AudioClip[] DrinkWithStrawClip = Array.Empty<AudioClip>();
    public AudioClip[] VoiceOverClip = Array.Empty<AudioClip>();
    bool themePaused;
    Task<AudioClip?>? themeLoading;
    bool themeWanted;

    /// <summary>Gives the theme's source its clip when <paramref name="clip"/> is done, so a long
    /// theme is made in the background; a play asked for meanwhile starts it then.</summary>
    public void SetThemeWhenReady(Task<AudioClip?> clip)
    {
        if (clip.IsCompleted) { if (themeSound != null) themeSound.Clip = clip.CompletedResult(); return; }
        themeLoading = clip;
        this.StartRoutine(AttachTheme(clip));
    }

    IEnumerator AttachTheme(Task<AudioClip?> clip)
    {
        yield return Wait.Until(() => clip.IsCompleted);
        themeLoading = null;
        if (themeSound == null) yield break;
        themeSound.Clip = clip.IsCompletedSuccessfully ? clip.CompletedResult() : null;
        if (clip.IsFaulted) World.Log.Error($"theme could not be made: {clip.Exception?.InnerException?.Message}");
        if (themeWanted) { themeWanted = false; PlayThemeSound(); }
    }

    protected override void OnAwake() => ComfortSettings.Apply(World);

    public void PlaySoundFX(SFXType sFXType)
    {
        if (!PlayerData.IsSoundFX) return;
        switch (sFXType)
        {
            case SFXType.ButtonClick: Restart(ButtonSound); break;
            case SFXType.DoneSomething: Restart(DoneSound); break;
            case SFXType.DropSomeThing: Restart(DropSound); break;
            case SFXType.Pouring: Once(pouringSound); break;
            case SFXType.BlendSound: Once(BlendSound); break;
            case SFXType.PourDispenser: Once(PourDispenser); break;
            case SFXType.Freeze: Once(Freeze); break;
            case SFXType.FridgeCloseOpen: Once(Fridge); break;
            case SFXType.TakePicture: Once(TakePicture); break;
            case SFXType.DestroyFruit: Once(DestroyFruit); break;
            case SFXType.Eat: Once(Eat); break;
            case SFXType.Incorrect: Once(Incorrect); break;
            case SFXType.Howl: Once(Howl); break;
            case SFXType.Laugh: Once(Laugh); break;
            case SFXType.Scrap: Once(Scrap); break;
            case SFXType.VoiceOver:
                if (VoiceOver == null || VoiceOver.IsPlaying || VoiceOverClip.Length == 0) return;
                VoiceOver.Clip = VoiceOverClip[World.Random.Range(0, VoiceOverClip.Length)];
                VoiceOver.Play();
                break;
            case SFXType.Drinking:
                Once(Drinking);
                if (DrinkWithStraw != null && !DrinkWithStraw.IsPlaying && DrinkWithStrawClip.Length > 0)
                {
                    DrinkWithStraw.Clip = DrinkWithStrawClip[World.Random.Range(0, DrinkWithStrawClip.Length)];
                    DrinkWithStraw.Play();
                }
                break;
            default: return;
        }
    }

    static void Restart(AudioSource? s) => s?.Play();
    static void Once(AudioSource? s) { if (s != null && !s.IsPlaying) s.Play(); }

    /// <summary>Plays the theme when music is on (a paused theme resumes where it stopped).</summary>
    public void PlayThemeSound()
    {
        if (!PlayerData.IsMucsic || themeSound == null || themeSound.IsPlaying) return;
        if (themeLoading != null) { themeWanted = true; return; }
        if (themePaused) themeSound.UnPause(); else themeSound.Play();
        themePaused = false;
    }

    public void StopThemeSound()
    {
        themeWanted = false;
        if (themeSound == null || !themeSound.IsPlaying) return;
        themeSound.Pause();
        themePaused = true;
    }
}
