/*
 * Drags the sliders of the settings popup and checks three things together: the volume of the
 * recorded voices, the percentage text and the saved PlayerData values. A RecordingAudio replaces
 * the world's audio before a test plays a sound, so volumes are read from its voices. The data
 * folder outlives a single GamePlay, which lets a test end the game and start a second one that
 * must find the saved levels.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests;

public sealed class SoundLevelTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so levels saved by one test cannot change
    /// the starting levels of another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "nuvo-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the test of saved levels disposes this game and puts a second one on
    /// the same folder here; Dispose then ends whichever is current.
    /// </summary>
    GamePlay game;
    Play Play => game.Play;
    readonly RecordingAudio audio = new();

    public SoundLevelTests()
    {
        game = new GamePlay(folder);
        game.World.Audio = audio;
    }

    public void Dispose()
    {
        game.Dispose();
        // The game must be disposed first, since it works on this folder. A folder that cannot be
        // deleted is left behind and does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    SettingPopup Open()
    {
        var s = game.Show<SettingPopup>();
        s.Transform.SetAsLastSibling();
        Play.Wait(0.3f);
        return s;
    }

    /// <summary>
    /// Takes the latest voice that played the source's clip, as a clip may have been played more
    /// than once. It throws if the clip has not been played on this recorder.
    /// </summary>
    float VolumeOf(AudioSource s) => audio.Voices.Last(v => v.Clip == s.Clip).Voice.Volume;

    /// <summary>Drags a level's knob to a share of its bar and lets go.</summary>
    void DragLevel(LevelSlider level, float share, bool release = true)
    {
        var bar = level.slider!.Transform as RectTransform;
        var r = bar!.Rect;
        // Turns a share of the bar into a screen point: 0 is the left edge, 1 the right edge, and
        // a value outside that range lies beyond the bar.
        Vector2 At(float k) => UiMath.LocalToScreen(bar, new Vector2(r.X + r.Width * k, r.Center.Y));
        Play.Drag(At(level.slider.normalizedValue), At(share), release: release);
    }

    [Fact]
    public void A_fresh_install_hears_everything_at_full_level_and_calm_motion_is_off()
    {
        var s = Open();
        Assert.Equal((100, 100, false), (PlayerData.MusicLevel, PlayerData.SoundFXLevel, PlayerData.IsReducedMotion));
        Assert.Equal(("100%", "100%"), (s.sliderMusic!.digits!.text, s.sliderSFX!.digits!.text));
        // The visible button shows the present state: Off is shown while calm motion is off, and
        // tapping it turns calm motion on.
        Assert.True(s.buttonMotionOff!.SceneObject.ActiveSelf);
        Assert.False(s.buttonMotionOn!.SceneObject.ActiveSelf);
        Assert.Equal(1f, game.World.Motion.Amplitude);
    }

    [Fact]
    public void Levels_are_heard_live_on_playing_sources_including_the_voices_and_are_saved_when_the_finger_lifts()
    {
        game.Sound.PlayThemeSound();
        game.Sound.PlaySoundFX(SFXType.VoiceOver);
        var s = Open();
        Assert.Equal(0.8f, VolumeOf(game.Sound.themeSound!), 3);

        // The finger stays down, so the volume (0.8 * 0.25 = 0.2) and the text must already follow
        // while the saved level is still 100.
        DragLevel(s.sliderMusic!, 0.25f, release: false);
        // heard while the finger is still down: the theme that plays now, not only the next one
        Assert.Equal(0.8f * 0.25f, VolumeOf(game.Sound.themeSound!), 2);
        Assert.Equal("25%", s.sliderMusic!.digits!.text);
        Assert.Equal(100, PlayerData.MusicLevel);
        Play.Host.ReleasePointer();
        Play.Step();
        Assert.Equal(25, PlayerData.MusicLevel);

        DragLevel(s.sliderSFX!, 0.5f);
        Assert.Equal(50, PlayerData.SoundFXLevel);
        Assert.Equal(0.5f, VolumeOf(game.Sound.VoiceOver!), 2);
        Assert.Equal(0.8f * 0.25f, VolumeOf(game.Sound.themeSound!), 2); // the music keeps its own level
        game.Sound.PlaySoundFX(SFXType.ButtonClick);
        Assert.Equal(0.5f, VolumeOf(game.Sound.ButtonSound!), 2);

        Play.Tap(s.buttonMotionOff!);
        Assert.True(PlayerData.IsReducedMotion);
        Assert.True(s.buttonMotionOn!.SceneObject.ActiveSelf);

        // a new run on the same data folder hears the saved levels from its first sound
        game.Dispose();
        game = new GamePlay(folder);
        var again = new RecordingAudio();
        game.World.Audio = again;
        game.Sound.PlayThemeSound();
        Assert.Equal(0.8f * 0.25f, again.Voices.Single(v => v.Clip == game.Sound.themeSound!.Clip).Voice.Volume, 2);
        Assert.Equal(ComfortSettings.ReducedAmplitude, game.World.Motion.Amplitude);
        var reopened = Open();
        Assert.Equal(("25%", "50%"), (reopened.sliderMusic!.digits!.text, reopened.sliderSFX!.digits!.text));
        // The slider counts in percent, so its value is 25 here, while DragLevel works with the
        // normalized 0 to 1.
        Assert.Equal(25f, reopened.sliderMusic.slider!.value);
    }

    [Fact]
    public void A_level_at_zero_silences_its_channel_and_the_on_off_switches_still_work_beside_it()
    {
        var s = Open();
        // The drag ends a fifth of the bar's width left of its start, and the level must stop at 0
        // and not go negative.
        DragLevel(s.sliderSFX!, -0.2f); // past the left end
        Assert.Equal(0, PlayerData.SoundFXLevel);
        Assert.Equal("0%", s.sliderSFX!.digits!.text);
        game.Sound.PlaySoundFX(SFXType.DoneSomething);
        Assert.Equal(0f, VolumeOf(game.Sound.DoneSound!));
        Play.Wait(0.3f);
        Play.Tap(s.buttonSoundOn!);
        Assert.False(PlayerData.IsMucsic);
        Assert.False(game.Sound.themeSound!.IsPlaying);
    }
}
