/*
 * Verifies a snapping item carousel and a manager that shows, hides and stacks panels. The
 * carousel is assembled by hand from a scroll view, a layout and a scrollbar, then moved by a drag
 * or by a MoveScrollPos event, and judged by the bar's value and the highlighted item. The panel
 * tests register a template for each panel type before asking the manager for one, and compare its
 * list of active panels with its store of loaded ones.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Nuvo;
using Xunit;

namespace Game.Tests;

public sealed class SwipeTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    sealed class Item : ItemSwiftInterface { }

    (Swipe swipe, Scrollbar bar, List<Item> items) Carousel(int n)
    {
        var view = Ui.Image(play.Canvas.Transform, "View", null, Vector2.Zero, new Vector2(800, 400), raycast: true);
        // Transparent, yet still the raycast target that receives drags.
        view.color = Color.Clear;
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = Ui.Node(view.Transform, "Content", Vector2.Zero, new Vector2(0, 400), anchor: new(0, 0.5f), pivot: new(0, 0.5f));
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        // The padding centres the first item: 300 plus half of 200 is 400, the middle of the 800
        // wide view. Items are 250 apart, so five make the content 1800 wide with 1000 to scroll,
        // and item i rests at bar value i / 4.
        layout.spacing = 50; layout.paddingLeft = layout.paddingRight = 300; layout.fitContent = true;
        var items = new List<Item>();
        for (int i = 0; i < n; i++)
        {
            var img = Ui.Image(content.Transform, "Item" + i, null, Vector2.Zero, new Vector2(200, 300), raycast: true);
            items.Add(img.SceneObject.AddComponent<Item>());
        }
        // Runs the layout at once, so the items are in place and the content has its width before
        // the scroll parts are connected.
        layout.Layout();
        var barObj = Ui.Node(play.Canvas.Transform, "Bar", new Vector2(0, -300), new Vector2(800, 20));
        var bar = barObj.AddComponent<Scrollbar>();
        scroll.content = content.RectTransform;
        scroll.horizontalScrollbar = bar;
        var swipe = content.AddComponent<Swipe>();
        swipe.scrollbar = barObj;
        swipe.scaleBig = 1.2f; swipe.scaleSmall = 0.8f;
        return (swipe, bar, items);
    }

    [Fact]
    public void Drag_then_release_snaps_to_the_nearest_item_and_highlights_it()
    {
        var (swipe, bar, items) = Carousel(5);
        play.Step(5);
        Assert.True(items[0].isHighLight);
        // 250 canvas units per item at a canvas scale of 2/3 px per unit: drag 1.3 items left.
        var from = Play.Center(items[0]);
        // The drag covers about 217 pixels, or 1.3 items; the nearest item is number 1, which
        // rests at 1 / 4 = 0.25.
        play.Drag(from, from - new Vector2(250 * 1.3f * 2 / 3f, 0), 0.5f);
        play.Wait(2.5f);
        Assert.Equal(0.25f, bar.value, 2);
        Assert.True(items[1].isHighLight);
        Assert.False(items[0].isHighLight);
        Assert.Equal(1.2f, items[1].Transform.LocalScale.X, 2);
        Assert.Equal(0.8f, items[3].Transform.LocalScale.X, 2);
    }

    [Fact]
    public void MoveScrollPos_glides_in_a_fifth_of_a_second_and_highlights_after()
    {
        var (swipe, bar, items) = Carousel(5);
        play.Step(3);
        EventDispatcher.Dispatch(new EventKey.MoveScrollPos(3));
        // The first check falls halfway through the glide, when the forced move is on and nothing
        // is highlighted yet; the second falls at 0.25 s, past its end.
        play.Wait(0.1f);
        Assert.True(swipe.isForceMove);
        Assert.False(items[3].isHighLight);
        play.Wait(0.15f);
        Assert.Equal(0.75f, bar.value, 3);
        play.Step(2);
        Assert.True(items[3].isHighLight);
        swipe.Enabled = false;
        EventDispatcher.Dispatch(new EventKey.MoveScrollPos(0)); // listens only while enabled
        play.Wait(0.5f);
        Assert.Equal(0.75f, bar.value, 3);
    }
}

public sealed class PanelManagerTests : IDisposable
{
    readonly Play play = new();
    public void Dispose() => play.Dispose();

    sealed class TestPanels : UIPanels<TestPanels> { }
    /// <summary>
    /// The class names matter: the manager looks for a prefab under "UI/" plus the type name, so
    /// they must match the names registered in Manager.
    /// </summary>
    sealed class HomePanelT : Panel { }
    sealed class RateUsPopupT : Panel { }
    sealed class LockedPanel : Panel { }

    TestPanels Manager()
    {
        foreach (var (name, make) in new (string, Func<SceneObject, Panel>)[]
        {
            ("HomePanelT", o => o.AddComponent<HomePanelT>()),
            ("RateUsPopupT", o => o.AddComponent<RateUsPopupT>()),
            ("LockedPanel", o => { var p = o.AddComponent<LockedPanel>(); p.physicBackEnable = false; return p; }),
        })
        {
            var n = name;
            // The template builds its object only when it is instantiated, so registering creates
            // no panel.
            play.World.Resources.Register("UI/" + n, new Template(n, () => { var o = Ui.Node(null, n, Vector2.Zero, new Vector2(100, 100)); make(o); return o; }));
        }
        return TestPanels.Instance;
    }

    [Fact]
    public void Show_loads_once_and_reuses_a_panel_that_hid_itself()
    {
        var m = Manager();
        var home = m.Show<HomePanelT>(null, TestPanels.ShowType.KeepCurrent)!;
        Assert.Equal(m.Transform, home.Transform.Parent);
        Assert.Single(m.activing);
        // The panel hides itself without going through the manager; showing it again must reuse
        // the same object and leave a single entry in both collections.
        home.Hide();
        Assert.False(home.SceneObject.ActiveSelf);
        var again = m.Show<HomePanelT>(null, TestPanels.ShowType.KeepCurrent);
        Assert.Same(home, again);
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.Single(m.activing);
        Assert.Single(m.panels);
    }

    [Fact]
    public void Errors_are_logged_and_nothing_changes()
    {
        var m = Manager();
        m.Show<HomePanelT>(null, TestPanels.ShowType.KeepCurrent);
        // Hiding a panel that is not active logs an error and leaves the active list as it was.
        m.Hide<RateUsPopupT>();
        Assert.Contains("[Menu] RateUsPopupT is not in current activing!", play.Log.Errors);
        Assert.Single(m.activing);
        // No template is registered for this type, so Show logs the path and returns null.
        Assert.Null(m.Show<IntroPanel>(null, TestPanels.ShowType.KeepCurrent));
        Assert.Contains("[Menu] Can't find prefab at path Resources/UI/IntroPanel", play.Log.Errors);
    }

    [Fact]
    public void Back_respects_the_flag_and_reshows_the_panel_below()
    {
        var m = Manager();
        var home = m.Show<HomePanelT>(null, TestPanels.ShowType.KeepCurrent)!;
        var locked = m.Show<LockedPanel>(null, TestPanels.ShowType.PauseCurrent)!;
        Assert.False(home.SceneObject.ActiveSelf);
        // The top panel refuses the back action while its physicBackEnable is false. Once it is
        // true, Back hides that panel and shows again the one PauseCurrent had hidden.
        m.Back();
        Assert.True(locked.SceneObject.ActiveSelf);
        locked.physicBackEnable = true;
        m.Back();
        Assert.False(locked.SceneObject.ActiveSelf);
        Assert.True(home.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Duplicate_makes_an_independent_copy_that_is_destroyed_when_hidden()
    {
        var m = Manager();
        var first = m.Show<RateUsPopupT>(null, TestPanels.ShowType.KeepCurrent)!;
        var copy = m.Show<RateUsPopupT>(null, TestPanels.ShowType.Duplicate)!;
        Assert.NotSame(first, copy);
        Assert.Equal(2, m.activing.Count);
        // The copy counts as active but is not stored among the loaded panels, so the first one
        // remains the instance to reuse.
        Assert.Single(m.panels);
        // Hiding by type takes the copy, shown last, and not the first panel; its destruction is
        // checked after a Step has run.
        m.Hide<RateUsPopupT>();
        play.Step();
        Assert.False(copy.IsAlive);
        Assert.True(first.IsAlive && first.SceneObject.ActiveSelf);
    }
}
