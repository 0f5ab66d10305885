/*
 * Tests small toolkit parts in a headless world: event trigger listeners and opacity changes
 * through Master, the sprite sheet demonstration, and the pause events of the persistent host.
 * Each class holds its own Play, and xUnit builds a new instance for each test, so every test
 * starts with a fresh world that Dispose then closes. Input goes in as taps, key feeds or window
 * states, and the results are read from recorded calls, sprites or the log.
 */
using System.Numerics;
using AnimationSheet;
using Engine;
using Game.Content;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

public sealed class EventTriggerListenerTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    [Fact]
    public void Listeners_join_one_entry_per_event_are_called_through_the_pointer_and_leave_as_asked()
    {
        var img = Ui.Image(play.Canvas.Transform, "Target", null, Vector2.Zero, new Vector2(300, 300), raycast: true);
        var trigger = img.SceneObject.AddComponent<EventTrigger>();
        var heard = new List<string>();
        Action<PointerEventData> first = _ => heard.Add("click 1"), second = _ => heard.Add("click 2"), down = _ => heard.Add("down");
        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerClick, first);
        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerClick, second);
        Master.AddEventTriggerListener(trigger, EventTriggerType.PointerDown, down);
        Assert.Equal(2, trigger.triggers.Count); // one entry for the clicks, one for the press
        play.Step();
        play.Tap(img);
        // Tap presses and releases in separate frames, so the press is heard before the clicks;
        // the two click listeners run in the order they were added.
        Assert.Equal(["down", "click 1", "click 2"], heard);

        heard.Clear();
        Master.RemoveEventTriggerListener(trigger, EventTriggerType.PointerClick, first);
        // The listener is registered for clicks only, so asking to remove it from Drag must leave
        // the trigger as it was.
        Master.RemoveEventTriggerListener(trigger, EventTriggerType.Drag, first); // no entry: nothing
        play.Tap(img);
        Assert.Equal(["down", "click 2"], heard);

        heard.Clear();
        Master.RemoveAllEventTriggerListener(trigger, EventTriggerType.PointerClick);
        play.Tap(img);
        Assert.Equal(["down"], heard);
        // Removing all click listeners takes their entry away too, leaving just the one for the
        // press.
        Assert.Single(trigger.triggers);
        Master.AddEventTriggerListener(null, EventTriggerType.PointerClick, first); // a missing trigger is no fault
    }

    [Fact]
    public void A_sprite_changes_its_opacity_and_keeps_its_colour()
    {
        var sprite = Ui.Image(play.Canvas.Transform, "Sprite", null);
        sprite.color = new Color(0.9f, 0.5f, 0.1f, 1f);
        Master.ChangeAlpha(sprite, 0.4f);
        Assert.Equal(new Color(0.9f, 0.5f, 0.1f, 0.4f), sprite.color);
        // The cast gives the null a type, which selects the overload; the call must return without
        // throwing.
        Master.ChangeAlpha((Graphic?)null, 0.4f);
    }
}

public sealed class TestAnimationSheetTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    [Fact]
    public void The_demonstration_plays_on_its_image_and_its_sprite_logs_frames_and_the_space_key_stops_both()
    {
        play.Host.FrameTime = 0.04f; // one frame of the demonstration's 25 per second each step
        // The sprites have no texture, only a name and a size, because the test compares them by
        // reference.
        var frames = Enumerable.Range(0, 5).Select(i => new Sprite("f" + i, null, new Vector2(10, 10))).ToArray();
        var image = Ui.Image(play.Canvas.Transform, "Image", null);
        var sprite = Ui.Image(play.Canvas.Transform, "Sprite", null);
        var demo = image.SceneObject.AddComponent<TestAnimationSheet>();
        demo.textureSheet = new SpriteSheetSO { listSprites = frames };
        demo.image = image;
        demo.spriteRend = sprite;
        play.Step(3);
        // Three steps log the numbers 1 to 3 and leave both targets on index 2, the third sprite.
        Assert.Same(frames[2], image.sprite);
        Assert.Same(frames[2], sprite.sprite);
        Assert.Equal(["frame: 1", "frame: 2", "frame: 3"], play.Log.Infos.Where(l => l.StartsWith("frame: ", StringComparison.Ordinal)));

        // The key is fed between frames, so the first of the ten steps is the one that reads it.
        play.World.Keys.Feed(false, spacePressed: true);
        play.Step(10);
        Assert.Same(frames[2], image.sprite); // stopped in the key's frame, before its frame step
        Assert.Same(frames[2], sprite.sprite);
        // Stopping by the key must not log the "On done" message.
        Assert.DoesNotContain("On done", play.Log.Infos);
    }
}

public sealed class DdolPauseTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    [Fact]
    public void The_persistent_host_forwards_the_pause_and_the_resume_of_the_window()
    {
        var heard = new List<bool>();
        DDOL.Instance.OnApplicationPauseE += p => heard.Add(p);
        var focus = new ApplicationFocus();
        // Losing the focus without being minimized raises nothing. Minimizing gives true and
        // restoring gives false, so three feeds produce two events. No frame is stepped, so the
        // events arrive during Feed itself.
        focus.Feed(play.World, minimized: false, focused: false);
        focus.Feed(play.World, minimized: true, focused: false);
        focus.Feed(play.World, minimized: false, focused: true);
        Assert.Equal([true, false], heard);
    }
}
