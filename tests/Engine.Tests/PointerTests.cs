/*
 * Tests which object a screen point hits and which pointer events follow from it. Box lays out
 * images on a canvas, and the tests either ask Events.Raycast directly or press, move and release
 * the host's pointer, with a step after each action so that the event system handles it. Recorders
 * keep the events in order of arrival. Positions are given in canvas units and turned into window
 * pixels by Center or At.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class PointerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Canvas canvas;
    /// <summary>
    /// Field initialisers run before this body, so the host's world exists when the canvas is made.
    /// </summary>
    public PointerTests() { canvas = Canvas.Create("Canvas"); }
    public void Dispose() => host.Dispose();

    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    /// <summary>
    /// A new box comes last among its siblings, so it is drawn over earlier ones and is hit before
    /// them. The Image gives the raycast something to hit.
    /// </summary>
    SceneObject Box(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent ?? canvas.Transform, false);
        var rt = o.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        o.AddComponent<Image>();
        return o;
    }

    Vector2 Center(SceneObject o) => UiMath.ScreenCenter(o.RectTransform!);

    [Fact]
    public void Grown_hit_areas_take_taps_beside_small_pictures_and_where_they_overlap_the_nearest_centre_wins()
    {
        var back = Box("Back", Vector2.Zero, new Vector2(1600, 900));
        var left = Box("Left", new Vector2(-60, 0), new Vector2(30, 200));
        var right = Box("Right", new Vector2(60, 0), new Vector2(30, 200));
        // Grows the area to at least 160 each way: the width of 30 becomes 160, the height of 200
        // stays. Left then takes x from -140 to 20 and right from -20 to 140, so both claim the
        // strip from -20 to 20.
        foreach (var o in new[] { left, right }) o.GetComponent<Image>()!.minHitSize = new Vector2(160, 160);
        var cover = Box("Cover", new Vector2(600, 0), new Vector2(200, 200)); // drawn over right's area edge
        host.Step();
        var es = host.World.Events;
        // canvas x (reference 1920 wide) to window pixels at 1280x720
        Vector2 At(float x, float y = 0) => new(640 + x * 1280f / 1920f, 360 - y * 720f / 1080f);

        Assert.Equal(left, es.Raycast(At(-60)));
        Assert.Equal(left, es.Raycast(At(-120)));    // beside the thin picture, over the back
        Assert.Equal(left, es.Raycast(At(-10)));     // both areas: nearer the left centre
        Assert.Equal(right, es.Raycast(At(10)));     // both areas: nearer the right centre
        Assert.Equal(right, es.Raycast(At(130, 70)));
        Assert.Equal(back, es.Raycast(At(-150)));    // past the grown area
        Assert.Equal(back, es.Raycast(At(-60, 120))); // above the picture (taller than the area)
        Assert.Equal(cover, es.Raycast(At(600)));

        // a picture drawn over a grown area keeps what it covers
        var popup = Box("Popup", new Vector2(-100, 0), new Vector2(120, 400));
        host.Step();
        Assert.Equal(popup, es.Raycast(At(-120)));
        Assert.Equal(right, es.Raycast(At(10)));
    }

    [Fact]
    public void Click_only_on_release_over_the_pressed_object()
    {
        var a = Box("a", new(-300, 0), new(200, 200));
        var b = Box("b", new(300, 0), new(200, 200));
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        host.PressPointer(Center(a)); host.Step();
        host.MovePointer(Center(b)); host.Step();
        host.ReleasePointer(); host.Step();
        // The release goes to the pressed object even though the pointer has left it, but without
        // a click. The other box gets an exit on release, since a lifted pointer is over nothing.
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, ra.Events);
        Assert.Equal(new[] { "enter", "exit" }, rb.Events);

        ra.Events.Clear();
        host.PressPointer(Center(a)); host.Step();
        host.MovePointer(Center(a) + new Vector2(3, 0)); host.Step(); // below the drag threshold
        host.ReleasePointer(); host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, ra.Events);
    }

    sealed class TakesPressOnEnter : Component, IPointerEnterHandler, IPointerUpHandler
    {
        public int Ups;
        /// <summary>
        /// Enter is sent before the press is handed out, so a handler can claim the press here, and
        /// the event system must then leave it alone.
        /// </summary>
        public void OnPointerEnter(PointerEventData e) => e.PointerPress = SceneObject;
        public void OnPointerUp(PointerEventData e) => Ups++;
    }

    [Fact]
    public void A_press_taken_on_enter_in_the_press_frame_gets_its_release()
    {
        var under = Box("under", Vector2.Zero, new(400, 400));
        var ru = under.AddComponent<Recorder>();
        // A child of "under", whose recorder therefore gets enter and exit as an ancestor but must
        // see neither down nor up.
        var copy = Box("copy", Vector2.Zero, new(200, 200), under.Transform);
        var taker = copy.AddComponent<TakesPressOnEnter>();
        host.PressPointer(Center(copy)); host.Step();
        Assert.Same(copy, host.World.Events.Data.PointerPress);
        host.ReleasePointer(); host.Step();
        Assert.Equal(1, taker.Ups);
        Assert.Equal(new[] { "enter", "exit" }, ru.Events); // the press was taken: nothing beneath is pressed
    }

    [Fact]
    public void Mouse_is_like_a_finger_and_enter_follows_the_common_ancestor()
    {
        var parent = Box("parent", Vector2.Zero, new(600, 300));
        var left = Box("left", new(-150, 0), new(250, 250), parent.Transform);
        var right = Box("right", new(150, 0), new(250, 250), parent.Transform);
        var rp = parent.AddComponent<Recorder>();
        host.MovePointer(Center(left)); host.Step(2);
        Assert.Empty(rp.Events); // not pressed: not on the screen
        host.PressPointer(Center(left)); host.Step();
        host.MovePointer(Center(right)); host.Step();
        // Moving from one child to the other stays inside their common parent, so the parent gets
        // no exit and no second enter.
        Assert.Equal(new[] { "enter", "down" }, rp.Events);
        host.ReleasePointer(); host.Step();
        // Neither child handles pointer events, so press and release both resolve to the parent,
        // and that makes a click although they happened over different children.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rp.Events);
    }

    [Theory]
    [InlineData("edge-on")]
    [InlineData("scaled to nothing")]
    public void Raycast_skips_an_object_without_area_on_the_screen(string how)
    {
        var door = Box("door", Vector2.Zero, new(300, 300));
        var behind = Box("behind", Vector2.Zero, new(400, 400));
        // Made later, it would lie on top; moved to the front of the sibling list, it is drawn
        // beneath the door.
        behind.Transform.SetAsFirstSibling();
        Assert.Equal(door, host.World.Events.Raycast(Center(door)));
        // Either way the door's width on the screen shrinks to zero, and the ray has to go on to
        // the box with the same centre.
        if (how == "edge-on") door.Transform.LocalEulerAngles = new(0, 90, 0);
        else door.Transform.LocalScale = new(0, 1, 1);
        Assert.Equal(behind, host.World.Events.Raycast(Center(behind)));
    }

    [Fact]
    public void Raycast_skips_the_part_of_an_object_that_a_mask_clips()
    {
        var view = Box("view", new(0, 400), new(200, 100));
        view.AddComponent<RectMask2D>();
        var inside = Box("item", new(0, 0), new(200, 300), view.Transform);
        // The item reaches 150 up from its centre, but the mask shows only 50. A point 120 up is
        // inside the item's rectangle and still in the window, yet clipped.
        var outside = UiMath.LocalToScreen(inside.Transform, new(0, 120));
        Assert.NotEqual(inside, host.World.Events.Raycast(outside));
        Assert.Equal(inside, host.World.Events.Raycast(Center(view)));
    }
}
