using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>A template built a few stages a frame ends as the same hierarchy, in the same order,
/// as one built at once; until it is switched on it runs no hook and stays inactive under its
/// parent; given up (cancelled, its parent gone, a stage failing) it leaves nothing behind.</summary>
public sealed class SpreadBuildTests : IDisposable
{
    readonly HeadlessHost host = new();
    public SpreadBuildTests() => Probe.Calls.Clear();
    public void Dispose() => host.Dispose();

    sealed class Probe : Component
    {
        public static readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add(SceneObject.Name + ":create");
        protected internal override void OnEnable() => Calls.Add(SceneObject.Name + ":enable");
        protected internal override void OnStart() => Calls.Add(SceneObject.Name + ":start");
    }

    static SceneObject Child(Transform parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<Probe>();
        o.SetActive(active);
        return o;
    }

    /// <summary>Root, then three stages; the last one reaches back into the first one's child.</summary>
    static IEnumerable<SceneObject?> Stages(Action? failAtSecond = null)
    {
        var root = new SceneObject("Root");
        root.AddComponent<Probe>();
        yield return root;
        var a = Child(root.Transform, "A");
        Child(a.Transform, "A1");
        yield return null;
        failAtSecond?.Invoke();
        Child(root.Transform, "B", active: false);
        yield return null;
        Child(a.Transform, "A2");
        Child(root.Transform, "C");
    }

    static List<string> Tree(SceneObject o, string prefix = "")
    {
        var list = new List<string> { prefix + o.Name + (o.ActiveSelf ? "" : "(off)") };
        foreach (var c in o.Transform.Children) list.AddRange(Tree(c.SceneObject, prefix + o.Name + "/"));
        return list;
    }

    [Fact]
    public void Built_a_stage_a_frame_it_is_inactive_and_hookless_until_switched_on_then_equals_one_built_at_once()
    {
        var template = Template.Staged("T", () => Stages());
        var whole = template.Instantiate();
        var wholeTree = Tree(whole);
        var wholeCalls = Probe.Calls.ToList();
        SceneObject.DestroyImmediate(whole);
        Probe.Calls.Clear();

        var parent = new SceneObject("Parent");
        var spread = template.Spread(parent.Transform);
        int frames = 0;
        while (!spread.Advance(TimeSpan.Zero))
        {
            frames++;
            host.Step();
            Assert.Same(parent.Transform, spread.Root!.Transform.Parent);
            Assert.False(spread.Root.ActiveInHierarchy);
            Assert.Empty(Probe.Calls);
        }
        Assert.Equal(3, frames); // a zero budget still builds one stage a call
        Assert.True(spread.IsBuilt && !spread.IsBuilding);
        var root = spread.Activate()!;
        Assert.Null(spread.Activate()); // once
        Assert.Equal(wholeTree, Tree(root));
        Assert.Equal(wholeCalls, Probe.Calls); // creation and enable hooks as Instantiate runs them
        host.Step();
        Assert.Contains("C:start", Probe.Calls);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("parent destroyed")]
    [InlineData("stage fails")]
    public void Given_up_midway_it_leaves_nothing_and_never_switches_on(string how)
    {
        var template = Template.Staged("T", () => Stages(how == "stage fails" ? () => throw new InvalidOperationException("broken piece") : null));
        var parent = new SceneObject("Parent");
        var spread = template.Spread(parent.Transform);
        Assert.False(spread.Advance(TimeSpan.Zero));
        Assert.False(spread.Advance(TimeSpan.Zero));
        var root = spread.Root!;
        switch (how)
        {
            case "cancel": spread.Cancel(); break;
            case "parent destroyed": SceneObject.DestroyImmediate(parent); break;
            case "stage fails": Assert.Throws<InvalidOperationException>(() => spread.Advance(TimeSpan.Zero)); break;
        }
        Assert.False(spread.Advance(TimeSpan.MaxValue));
        Assert.False(spread.IsBuilding || spread.IsBuilt);
        Assert.False(root.IsAlive);
        Assert.Null(spread.Activate());
        Assert.Empty(Probe.Calls);
        host.Step();
        Assert.False(host.World.Lifecycle.Building); // a failing stage leaves no build open
    }

    [Fact]
    public void A_template_of_one_builder_is_built_whole_by_the_first_call()
    {
        var template = new Template("One", () => { var o = new SceneObject("One"); o.AddComponent<Probe>(); return o; });
        var parent = new SceneObject("Parent");
        var spread = template.Spread(parent.Transform);
        Assert.False(spread.Advance(TimeSpan.Zero)); // built, and found complete on the next call
        Assert.Empty(Probe.Calls);
        Assert.True(spread.Advance(TimeSpan.Zero));
        Assert.True(spread.Activate()!.ActiveInHierarchy);
        Assert.Equal(new[] { "One:create", "One:enable" }, Probe.Calls);
    }
}
