/*
 * Exercises the singleton base classes in headless worlds: who creates the instance, what ends it,
 * and what is logged on the way. The small classes at the top each close one base over themselves
 * and count or flag the callbacks they receive. Instance answers for the current world, so each
 * test makes its host before asking for one, and most attach a recorder to compare exact messages.
 */
using Engine;
using Nuvo;
using Xunit;

namespace Game.Tests;

public sealed class PlainService : Singleton<PlainService>
{
    public int initializeCalls;
    public bool IsInitialized => initialized;
    /// <summary>
    /// Counts before handing on to the base. The base call must stay, because nothing in this class
    /// sets the inherited flag that IsInitialized reads.
    /// </summary>
    public override void Initialize() { initializeCalls++; base.Initialize(); }
}

public sealed class FreeManager : SingletonFree<FreeManager>
{
    public int awakes;
    protected override void OnAwake() => awakes++;
}

public sealed class AliveManager : SingletonFreeAlive<AliveManager>
{
    /// <summary>
    /// Tells the accepted instance from a rejected copy: the first ends at 1, the copy stays at 0.
    /// </summary>
    public int awakes;
    protected override void OnAwake() => awakes++;
}

/// <summary>
/// Empty bodies are enough here, but the class names matter: they appear in the expected log
/// messages and prefab paths, so a rename breaks those strings.
/// </summary>
public sealed class BoundManager : SingletonBind<BoundManager> { }
public sealed class BoundAliveManager : SingletonBindAlive<BoundAliveManager> { }
public sealed class LoadedManager : SingletonResources<LoadedManager> { }
public sealed class LoadedAliveManager : SingletonResourcesAlive<LoadedAliveManager> { }

/// <summary>Created, or not, after a duplicate sibling in the same template.</summary>
public sealed class Marker : Component
{
    public bool created;
    protected override void OnCreate() => created = true;
}

public class SingletonTests
{
    /// <summary>
    /// Only what is logged after this call is kept, so call it before the first access to Instance.
    /// </summary>
    static LogRecorder Record(HeadlessHost host)
    {
        var rec = new LogRecorder();
        host.World.Log.AddSink(rec.Sink);
        return rec;
    }

    [Fact]
    public void Plain_singleton_is_made_once_per_world_and_initialized_once()
    {
        using var first = new HeadlessHost();
        var a = PlainService.Instance;
        Assert.Same(a, PlainService.Instance);
        Assert.Equal(1, a.initializeCalls);
        Assert.True(a.IsInitialized);

        // A new host makes its own world current, so Instance gives another object. Going back to
        // the first world finds the first object again, which shows that instances are kept per
        // world and not replaced.
        using var second = new HeadlessHost();
        Assert.NotSame(a, PlainService.Instance);
        first.World.MakeCurrent();
        Assert.Same(a, PlainService.Instance);
    }

    [Fact]
    public void Free_singleton_is_created_with_one_warning_and_ends_with_its_scene()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        const string notFound = "[Singleton] Class Game.Tests.FreeManager not found! Create empty instance";

        var made = FreeManager.Instance;
        Assert.Equal("FreeManager", made.Name);
        Assert.Same(made, FreeManager.Instance);
        Assert.Equal(1, made.awakes);
        Assert.Equal(1, rec.Count(notFound));

        host.World.Scenes.Register("Next", () => { });
        // The scene is empty, so the load does nothing but end the old one, and the instance with
        // it.
        host.World.Scenes.LoadNow("Next");
        Assert.False(made.IsAlive);
        var again = FreeManager.Instance;
        Assert.NotSame(made, again);
        Assert.True(again.IsAlive);
        // The count covers the whole test: one warning per creation, none for the repeated access
        // in between.
        Assert.Equal(2, rec.Count(notFound));
    }

    [Fact]
    public void Free_singleton_found_in_the_scene_is_used_without_a_warning()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        var placed = new SceneObject("Placed").AddComponent<FreeManager>();
        Assert.Same(placed, FreeManager.Instance);
        // Nothing at all was logged, so the placed component was found rather than a new one made.
        // This also lets the last check count the warning of the later creation alone.
        Assert.Empty(rec.Entries);

        // Destroying the registered one clears it; the next access makes a new one.
        SceneObject.DestroyImmediate(placed.SceneObject);
        var next = FreeManager.Instance;
        Assert.NotSame(placed, next);
        Assert.Single(rec.Warnings);
    }

    [Fact]
    public void Alive_singleton_survives_loads_and_a_copy_in_a_loaded_scene_is_destroyed()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        var first = AliveManager.Instance;
        // Drops whatever making the first instance logged, so the exact list at the end holds only
        // the duplicate's warning.
        rec.Clear();

        AliveManager? copy = null;
        // The scene's builder hands the copy out through the captured variable, since Instance
        // will not return it.
        host.World.Scenes.Register("WithCopy", () => copy = new SceneObject("Copy").AddComponent<AliveManager>());
        host.World.Scenes.LoadNow("WithCopy");

        Assert.True(first.IsAlive);
        Assert.Same(first, AliveManager.Instance);
        Assert.Equal(1, first.awakes);
        Assert.NotNull(copy);
        // The reference outlives the object: copy is not null, yet no longer alive, and its
        // OnAwake never ran.
        Assert.False(copy.IsAlive);
        Assert.Equal(0, copy.awakes);
        Assert.Equal(["[MonoSingleton] Class Game.Tests.AliveManager is initialized multiple times"], rec.Warnings);
    }

    [Fact]
    public void A_duplicate_inside_a_template_goes_without_disturbing_its_siblings()
    {
        using var host = new HeadlessHost();
        var first = AliveManager.Instance;
        var template = new Template("Panel", () =>
        {
            var root = new SceneObject("Panel");
            // Dup is parented before Sibling on purpose. If removing it upset a walk over the
            // root's children, Sibling would be the one passed over and its created flag would
            // stay false.
            var dup = new SceneObject("Dup");
            dup.AddComponent<AliveManager>();
            dup.Transform.SetParent(root.Transform, false);
            var sibling = new SceneObject("Sibling");
            sibling.AddComponent<Marker>();
            sibling.Transform.SetParent(root.Transform, false);
            return root;
        });

        var panel = template.Instantiate();
        // The checks look after one frame, so they do not say whether Dup goes at once or by the
        // end of the frame.
        host.Step();

        Assert.Same(first, AliveManager.Instance);
        Assert.True(panel.Transform.Find("Sibling")!.SceneObject.GetComponent<Marker>()!.created);
        Assert.Null(panel.Transform.Find("Dup"));
    }

    [Fact]
    public void Bind_singleton_must_be_in_a_scene()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        // With none placed, this kind gives null and an error, where the free kind would create an
        // object. The failure is not remembered: the component added next is found.
        Assert.Null(BoundManager.Instance);
        Assert.Equal(["[Singleton] Class Game.Tests.BoundManager must be added to scene before run!"], rec.Errors);

        var placed = new SceneObject("Bound").AddComponent<BoundManager>();
        Assert.Same(placed, BoundManager.Instance);

        var alive = new SceneObject("BoundAlive").AddComponent<BoundAliveManager>();
        // Both components stand in the scene being left, so the load separates the two kinds: the
        // plain one ends, the alive one stays.
        host.World.Scenes.Register("Next", () => { });
        host.World.Scenes.LoadNow("Next");
        Assert.False(placed.IsAlive);
        Assert.Null(BoundManager.Instance);
        Assert.Same(alive, BoundAliveManager.Instance);
    }

    [Fact]
    public void Resources_singleton_is_instantiated_from_its_template()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        Assert.Equal("Prefabs/LoadedManager/LoadedManager", LoadedManager.PrefabPath);
        // No template is registered under the path yet, so the access fails with an error; once
        // one is registered, the same access succeeds.
        Assert.Null(LoadedManager.Instance);
        Assert.Equal(["[LoadedManager] Wrong resources path: Prefabs/LoadedManager/LoadedManager!"], rec.Errors);

        host.World.Resources.Register(LoadedManager.PrefabPath, new Template("LoadedManager", () =>
        {
            var o = new SceneObject("LoadedManager");
            o.AddComponent<LoadedManager>();
            return o;
        }));
        var made = LoadedManager.Instance;
        Assert.NotNull(made);
        Assert.Same(made, LoadedManager.Instance);
        // Still the one error from the failed access, so neither the creation nor the repeated
        // access added another.
        Assert.Single(rec.Errors);
    }

    [Fact]
    public void Resources_template_without_the_component_gives_none_and_leaves_nothing_behind()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        // The path is valid here but the object lacks the component, and the message is the same
        // as for a missing template.
        host.World.Resources.Register(LoadedAliveManager.PrefabPath, new Template("Wrong", () => new SceneObject("Wrong")));

        Assert.Null(LoadedAliveManager.Instance);
        Assert.Equal(["[LoadedAliveManager] Wrong resources path: Prefabs/LoadedAliveManager/LoadedAliveManager!"], rec.Errors);
        // The object built from the template must be gone again, because a null result gives the
        // caller nothing to destroy.
        Assert.Null(host.World.Scenes.FindByPath("Wrong"));
    }
}
