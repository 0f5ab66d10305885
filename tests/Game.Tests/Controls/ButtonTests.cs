/*
 * Covers press, hold and click behaviour of the game's buttons and the playback rules of its sound
 * manager. Button tests place a component on a raycast image, drive it with the headless pointer,
 * and count events while frames are stepped. TestSounds builds a sound manager with generated
 * tones, which both the button and the sound tests use to read play counts. A press or release
 * takes effect only when a frame is stepped, so each pointer call is followed by a Step.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Nuvo;
using Xunit;

namespace Game.Tests;

public sealed class ButtonTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    T Button<T>(string name) where T : Component, new()
    {
        // The pointer finds the button through this image, so raycast has to be on.
        var img = Ui.Image(play.Canvas.Transform, name, null, Vector2.Zero, new Vector2(300, 300), raycast: true);
        return img.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// A budget of 5 s gives 20 ticks at 0.25 s, but 26 at 0.2 s, one more than plain division
    /// suggests.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5f, 26)]
    [InlineData(0.25f, 5f, 20)]
    public void Hold_fires_at_its_interval_and_stops_at_its_budget(float interval, float budget, int expected)
    {
        var b = Button<ButtonHold>("hold");
        b.Init(interval, budget, 3);
        int ticks = 0;
        float first = -1;
        b.onProgess.AddListener(() => { ticks++; if (first < 0) first = Time.Now; });
        play.Step();
        float pressedAt = Time.Now;
        play.Host.PressPointer(Play.Center(b)); play.Step();
        // Waiting 3 s beyond the budget shows that the ticks stop by themselves while the finger
        // stays down.
        play.Wait(budget + 3);
        Assert.Equal(expected, ticks);
        // The first tick comes one interval after the press, not with it; 0.05 s allows for frame
        // steps.
        Assert.InRange(first - pressedAt, interval, interval + 0.05f);
        var stops = new List<int>();
        EventDispatcher.RegisterListener<EventKey.StopPourWater>(e => stops.Add(e.id));
        play.Host.ReleasePointer(); play.Step();
        Assert.Equal(new[] { 3 }, stops);
        // The release over the button was also a click, which spent one step of the new budget.
        play.Host.PressPointer(Play.Center(b)); play.Step();
        play.Wait(budget + 3);
        // The step spent by the click raised no progress event: with 26 per budget the total is 26
        // + 25 = 51, and the fresh press below brings it to 77.
        Assert.Equal(2 * expected - 1, ticks);
        play.Host.MovePointer(new Vector2(5, 5)); play.Step();
        play.Host.ReleasePointer(); play.Step(); // lifted off the button: no click
        play.Hold(b.SceneObject, budget + 3); // owner id: a fresh budget every press
        Assert.Equal(3 * expected - 1, ticks);
    }

    [Fact]
    public void Hold_without_owner_shares_one_budget_and_a_click_spends_a_step()
    {
        var b = Button<ButtonHold>("cup");
        b.Init(0.2f, 5f, -1);
        int calls = 0;
        // Ticks and clicks go into one counter because, without an owner, they draw on the same
        // budget.
        b.onProgess.AddListener(() => calls++);
        b.onClick.AddListener(() => calls++);
        for (int i = 0; i < 5; i++) play.Tap(b);
        Assert.Equal(5, calls);
        play.Hold(b.SceneObject, 10);
        Assert.Equal(26, calls); // 5 taps + 21 ticks: the budget carried over, no StopPourWater for -1
        // Once the budget is used up, even a click is swallowed until Init is called again.
        play.Tap(b);
        Assert.Equal(26, calls);
        b.Init(0.2f, 5f, -1); // the owner arms it again: a whole new budget
        play.Hold(b.SceneObject, 10);
        Assert.Equal(52, calls);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(-1, false)]
    [InlineData(-1, true)]
    public void Hold_switched_off_while_pressed_lets_go_and_stays_quiet_when_back(int owner, bool wholeObject)
    {
        var b = Button<ButtonHold>("hold");
        b.Init(0.2f, 5f, owner);
        int ticks = 0;
        b.onProgess.AddListener(() => ticks++);
        var stops = new List<int>();
        EventDispatcher.RegisterListener<EventKey.StopPourWater>(e => stops.Add(e.id));
        play.Host.PressPointer(Play.Center(b)); play.Step();
        // At 0.2 s per tick the fifth falls at 1.0 s and the sixth would come at 1.2 s, so 1.15 s
        // ends between the two and ctime stands at 1.
        play.Wait(1.15f);
        Assert.Equal(5, ticks);
        void Switch(bool on) { if (wholeObject) b.SceneObject.SetActive(on); else b.Enabled = on; }
        Switch(false);
        Assert.False(b.isClicked);
        // Switching off acts as the release for an owned button: it reports the stop and resets
        // the time used. Without an owner nothing is reported.
        Assert.Equal(owner == -1 ? new int[0] : new[] { owner }, stops);
        Assert.Equal(owner == -1 ? 1f : 0f, b.ctime, 3); // the shared budget survives
        Switch(true);
        play.Wait(1f);
        Assert.Equal(5, ticks); // the finger is still down, but the button no longer knows it
        play.Host.ReleasePointer(); play.Step();
        // The real release must not report a second stop, so an owned button stays at one.
        Assert.Equal(owner == -1 ? 0 : 1, stops.Count);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        play.Wait(1f);
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void Button_grows_on_press_clicks_once_when_asked_and_plays_the_click()
    {
        var sound = TestSounds.Install(play);
        var b = Button<ButtonBase>("b");
        b.invokeOnce = true;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        play.Step();
        play.Host.PressPointer(Play.Center(b)); play.Step();
        Assert.True(b.Transform.LocalScale.X > 1f); // feedback in the press frame
        play.Wait(0.2f);
        Assert.Equal(1.05f, b.Transform.LocalScale.X, 3);
        play.Host.ReleasePointer(); play.Step();
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        // The first release has already used up the single click, so this tap adds neither a click
        // nor a sound. Switching the object off and on arms the button again.
        play.Tap(b);
        Assert.Equal(1, clicks);
        Assert.Equal(1, sound.ButtonSound!.PlayCount);
        b.SceneObject.SetActive(false); b.SceneObject.SetActive(true);
        play.Tap(b);
        Assert.Equal(2, clicks);

        b.interactable = false;
        play.Tap(b);
        Assert.Equal(2, clicks);
        var ripple = Button<RippleButton>("r");
        // Moved 500 units aside, since two buttons 300 wide need at least 300 between centres not
        // to overlap.
        ripple.Transform.LocalPosition = new Vector3(500, 0, 0);
        play.Tap(ripple);
        Assert.Equal(2, sound.ButtonSound.PlayCount); // ripple buttons are silent
    }
}

/// <summary>A sound manager whose sources play tones made here.</summary>
public static class TestSounds
{
    /// <summary>
    /// Makes 44100 samples per second of length, so 0.5 s gives 22050; the cast drops any fraction
    /// of a sample.
    /// </summary>
    public static AudioClip Tone(string name, float seconds) =>
        new(name, Enumerable.Range(0, (int)(44100 * seconds)).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray());

    public static SoundManager Install(Play play)
    {
        var o = new SceneObject("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        // Gives each sound its own child object and source, so that one can play and be counted
        // without affecting another.
        AudioSource Src(string n, float len)
        {
            var c = new SceneObject(n);
            c.Transform.SetParent(o.Transform);
            var s = c.AddComponent<AudioSource>();
            s.Clip = Tone(n, len);
            return s;
        }
        sm.themeSound = Src("theme", 30); sm.themeSound.Loop = true;
        sm.ButtonSound = Src("click", 0.2f);
        sm.pouringSound = Src("pour", 1f);
        sm.VoiceOver = Src("voice", 1f);
        sm.Drinking = Src("drink", 0.8f);
        sm.DrinkWithStraw = Src("straw", 0.5f);
        sm.DoneSound = Src("done", 0.5f);
        sm.VoiceOverClip = new[] { Tone("v0", 1f), Tone("v1", 1.2f) };
        sm.DrinkWithStrawClip = new[] { Tone("s0", 0.5f), Tone("s1", 0.6f) };
        return sm;
    }
}

public sealed class SoundManagerTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    [Fact]
    public void Restart_once_and_voice_over_rules()
    {
        var sm = TestSounds.Install(play);
        // A click sound restarts on each request, whereas pouring ignores requests while it is
        // still playing: three calls give counts of 3 and 1.
        for (int i = 0; i < 3; i++) sm.PlaySoundFX(SFXType.ButtonClick);
        Assert.Equal(3, sm.ButtonSound!.PlayCount);
        for (int i = 0; i < 3; i++) sm.PlaySoundFX(SFXType.Pouring);
        Assert.Equal(1, sm.pouringSound!.PlayCount);
        sm.PlaySoundFX(SFXType.VoiceOver);
        sm.PlaySoundFX(SFXType.VoiceOver);
        Assert.Equal(1, sm.VoiceOver!.PlayCount); // never overlapping
        // Outlasts the longer voice clip of 1.2 s, so the next request finds the source free.
        play.Wait(1.5f);
        sm.PlaySoundFX(SFXType.VoiceOver);
        Assert.Equal(2, sm.VoiceOver.PlayCount);
        sm.PlaySoundFX(SFXType.Drinking);
        // One drinking request starts both sources, and the straw's clip is taken from its array,
        // so the test accepts either one.
        Assert.Equal(1, sm.Drinking!.PlayCount);
        Assert.Equal(1, sm.DrinkWithStraw!.PlayCount);
        Assert.Contains(sm.DrinkWithStraw.Clip, sm.DrinkWithStrawClip);
        // An undefined effect value must be ignored; the test fails if this throws.
        sm.PlaySoundFX((SFXType)99);
    }

    [Fact]
    public void Effects_off_silences_every_effect_but_not_the_music()
    {
        var sm = TestSounds.Install(play);
        PlayerData.IsSoundFX = false;
        foreach (SFXType t in Enum.GetValues<SFXType>()) sm.PlaySoundFX(t);
        // Play counts cannot be negative, so a sum of 0 means that each of these is 0.
        Assert.Equal(0, sm.ButtonSound!.PlayCount + sm.VoiceOver!.PlayCount + sm.Drinking!.PlayCount + sm.DoneSound!.PlayCount);
        sm.PlayThemeSound();
        Assert.True(sm.themeSound!.IsPlaying);
        // Stopping twice checks that a stop without music playing does no harm.
        sm.StopThemeSound();
        Assert.False(sm.themeSound.IsPlaying);
        sm.StopThemeSound();
        PlayerData.IsMucsic = false;
        sm.PlayThemeSound();
        Assert.False(sm.themeSound.IsPlaying);
    }
}
