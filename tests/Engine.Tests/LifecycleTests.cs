/*
 * Pins down when components are created, enabled, started, disabled and destroyed, and how objects
 * behave when they are deactivated, reparented or carried over a scene load. A Probe notes each
 * hook it receives, and the tests compare that list, or the component's Stage, after direct calls
 * and after host steps. Creating and enabling happen inside the call that causes them, while
 * starts, updates and queued destroys wait for host.Step(), so the place of each step between the
 * asserts matters.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        void Note(string s) => Calls.Add(Tag + s);
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnStart() => Note("start");
        protected internal override void OnUpdate() => Note("update");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    /// <summary>
    /// The probe is added before SetActive, yet a test of the inactive case expects no calls at
    /// all. Instantiate therefore has to hold back the hooks while the factory builds the object,
    /// and run them only if it ends up active.
    /// </summary>
    static Template ProbeTemplate(string name, bool active = true) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<Probe>();
        o.SetActive(active);
        return o;
    });

    [Fact]
    public void Instantiate_runs_create_then_enable_before_returning_and_start_before_first_update()
    {
        var o = ProbeTemplate("a").Instantiate();
        var p = o.GetComponent<Probe>()!;
        Assert.Equal(new[] { "create", "enable" }, p.Calls);
        host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, p.Calls);
    }

    [Fact]
    public void Inactive_template_creates_on_first_activation()
    {
        var o = ProbeTemplate("a", active: false).Instantiate();
        var p = o.GetComponent<Probe>()!;
        Assert.Empty(p.Calls);
        host.Step();
        Assert.Empty(p.Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, p.Calls);
    }

    [Fact]
    public void Destroy_lands_at_the_end_of_the_frame_and_object_stays_readable_until_then()
    {
        var o = ProbeTemplate("a").Instantiate();
        var p = o.GetComponent<Probe>()!;
        host.Step();
        SceneObject.Destroy(o);
        // Destroy only marks the object for the end of the next step; until then it counts as
        // alive and no hook has run.
        Assert.True(o.IsAlive);
        Assert.DoesNotContain("destroy", p.Calls);
        host.Step();
        Assert.False(o.IsAlive);
        Assert.False(p.IsAlive);
        // The step still runs the earlier stages before the destroy, so only the last two calls
        // are compared.
        Assert.Equal(new[] { "disable", "destroy" }, p.Calls.Skip(p.Calls.Count - 2));
        Assert.Null(host.World.Scenes.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Disabling_component_keeps_routines_deactivating_object_ends_them()
    {
        var o = ProbeTemplate("a").Instantiate();
        var p = o.GetComponent<Probe>()!;
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        p.StartRoutine(Count());
        Assert.Equal(1, ticks); // runs synchronously to its first wait
        p.Enabled = false;
        host.Step(3);
        // One tick from the start plus one for each of three frames: disabling the component does
        // not pause its routine.
        Assert.Equal(4, ticks);
        o.SetActive(false);
        host.Step(3);
        o.SetActive(true);
        host.Step(3);
        // Still 4 after reactivation, so the routine was ended and not merely held.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_reactivation_enables_them()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        // The child was never switched off itself; its state follows from the parent.
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        // Create is not repeated on reactivation, and there is no "start" because no frame was
        // stepped.
        Assert.Equal(new[] { "create", "enable", "disable", "enable" }, probe.Calls);
    }

    [Fact]
    public void Start_waits_while_disabled_and_components_without_hooks_cost_nothing()
    {
        var o = new SceneObject("a");
        // Built by hand so that it can be disabled before it joins the object.
        // AddComponent<Probe>() would have enabled it at once.
        var p = new Probe();
        p.Enabled = false;
        o.AddComponent(p);
        host.Step(2);
        Assert.Equal(new[] { "create" }, p.Calls);
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, p.Calls);
        var quiet = new SceneObject("q").AddComponent<QuietComponent>();
        // The one entry belongs to the probe. QuietComponent overrides no OnUpdate, so it is not
        // put on the list that is walked in each frame.
        Assert.Equal(1, host.World.Lifecycle.updates.Count);
    }

    sealed class QuietComponent : Component { }

    [Fact]
    public void Illegal_transition_fails_loudly_in_strict_worlds()
    {
        var o = new SceneObject("a");
        SceneObject.DestroyImmediate(o);
        // The host made without options is strict, so this throws. In a world with Strict off the
        // same call logs an error and goes on.
        Assert.Throws<InvalidOperationException>(() => o.SetActive(true));
    }

    /// <summary>
    /// Enabled means that OnEnable has run but OnStart has not. Switching off at that point leads
    /// back to Created, so the start is still owed; after the start it leads to Disabled, from
    /// where the way back goes straight to Running and start is not repeated. Destroyed can be
    /// reached even from New, and the cases that try to leave it are illegal.
    /// </summary>
    [Theory]
    [InlineData(ComponentStage.New, ComponentStage.Created, true)]
    [InlineData(ComponentStage.Created, ComponentStage.Enabled, true)]
    [InlineData(ComponentStage.Enabled, ComponentStage.Running, true)]
    [InlineData(ComponentStage.Enabled, ComponentStage.Created, true)]
    [InlineData(ComponentStage.Running, ComponentStage.Disabled, true)]
    [InlineData(ComponentStage.Disabled, ComponentStage.Running, true)]
    [InlineData(ComponentStage.New, ComponentStage.Destroyed, true)]
    [InlineData(ComponentStage.Running, ComponentStage.Destroyed, true)]
    [InlineData(ComponentStage.New, ComponentStage.Enabled, false)]
    [InlineData(ComponentStage.Created, ComponentStage.Running, false)]
    [InlineData(ComponentStage.Running, ComponentStage.Enabled, false)]
    [InlineData(ComponentStage.Disabled, ComponentStage.Enabled, false)]
    [InlineData(ComponentStage.Running, ComponentStage.Running, false)]
    [InlineData(ComponentStage.Destroyed, ComponentStage.Running, false)]
    [InlineData(ComponentStage.Destroyed, ComponentStage.Destroyed, false)]
    public void Stage_moves_are_checked_against_the_lifecycle_table(ComponentStage from, ComponentStage to, bool legal) =>
        Assert.Equal(legal, Lifecycle.IsLegal(from, to));

    [Fact]
    public void A_component_walks_its_stages_and_an_illegal_move_names_from_and_to()
    {
        var o = new SceneObject("walker");
        // Inactive before the probe is added, so the probe stays New. With an active object,
        // AddComponent would run create and enable straight away.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        Assert.Equal(ComponentStage.New, p.Stage);
        // Allowed on a component that was not created yet, and remembered: activating the object
        // then creates the probe without enabling it.
        p.Enabled = false;
        o.SetActive(true);
        Assert.Equal(ComponentStage.Created, p.Stage);
        p.Enabled = true;
        Assert.Equal(ComponentStage.Enabled, p.Stage);
        p.Enabled = false;
        Assert.Equal(ComponentStage.Created, p.Stage); // disabled before its start
        p.Enabled = true;
        host.Step();
        Assert.Equal(ComponentStage.Running, p.Stage);
        o.SetActive(false);
        Assert.Equal(ComponentStage.Disabled, p.Stage);
        o.SetActive(true);
        Assert.Equal(ComponentStage.Running, p.Stage);
        SceneObject.Destroy(o);
        Assert.Equal(ComponentStage.Running, p.Stage); // readable until the frame's destroy step
        host.Step();
        Assert.Equal(ComponentStage.Destroyed, p.Stage);
        // One "create" and one "start" in spite of three enables. The second "update" comes from
        // the last step, which still updates the object before its destroy lands.
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "start", "update", "disable", "enable", "update", "disable", "destroy" }, p.Calls);

        var e = Assert.Throws<InvalidOperationException>(() => p.Enabled = false);
        Assert.Equal("Illegal lifecycle transition: Probe on 'walker': Destroyed → Disabled", e.Message);
        // The refused move leaves the stage as it was.
        Assert.Equal(ComponentStage.Destroyed, p.Stage);
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads_and_search_finds_active_only()
    {
        var w = host.World;
        w.Scenes.Register("A", () => new SceneObject("inA").AddComponent<Probe>());
        w.Scenes.Register("B", () => new SceneObject("inB"));
        w.Scenes.LoadNow("A");
        // Made while "A" is the active scene, so it would be unloaded with it but for
        // DontDestroyOnLoad.
        var keep = new SceneObject("keep");
        keep.AddComponent<QuietComponent>();
        keep.DontDestroyOnLoad();
        Assert.NotNull(w.Scenes.FindObjectOfType<Probe>());
        w.Scenes.Load("B");
        host.Step();
        Assert.Null(w.Scenes.FindObjectOfType<Probe>());
        Assert.NotNull(w.Scenes.FindObjectOfType<QuietComponent>());
        // A plain search passes over inactive objects, even persistent ones; includeInactive
        // brings them back.
        keep.SetActive(false);
        Assert.Null(w.Scenes.FindObjectOfType<QuietComponent>());
        Assert.NotNull(w.Scenes.FindObjectOfType<QuietComponent>(includeInactive: true));
    }

    [Fact]
    public void Sibling_order_and_reparenting_keep_world_position()
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new(10, 0, 0);
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal("b", root.Transform.GetChild(0).Name);
        var other = new SceneObject("other");
        other.Transform.LocalPosition = new(3, 4, 0);
        other.Transform.LocalScale = new(2, 2, 2);
        a.Transform.Position = new(1, 1, 0);
        // SetParent keeps the world position and size by working out new local values. Under a
        // parent at (3, 4) with scale 2, the point (1, 1) becomes local (-1, -1.5) and the local
        // scale 0.5.
        a.Transform.SetParent(other.Transform);
        Assert.Equal(1f, a.Transform.Position.X, 4);
        Assert.Equal(1f, a.Transform.Position.Y, 4);
        Assert.Equal(0.5f, a.Transform.LocalScale.X, 4);
    }
}
