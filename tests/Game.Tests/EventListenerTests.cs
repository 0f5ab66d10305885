/*
 * Checks which dispatched events reach listeners that a component registered for itself, and when
 * those listeners go quiet. A small recording component turns what it hears into strings in
 * arrival order, and the tests compare that list with dispatches made while its object was active,
 * disabled or destroyed. Three forms of event pass through: a typed one with a payload, a typed
 * one without, and an integer key with a loose value. The headless host has to exist before the
 * scene objects are made.
 */
using Engine;
using Nuvo;
using Xunit;

namespace Game.Tests;

public class EventListenerTests
{
    sealed class Owner : Component
    {
        public readonly List<string> got = new();
        public void OnPour(EventKey.PourWater e) => got.Add($"pour:{e.id}");
        public void OnDone() => got.Add("done");
        public void OnInt(object? v) => got.Add($"int:{v}");
    }

    /// <summary>
    /// The id lands in the "pour" and "int" strings, so it marks which round of dispatches was
    /// heard.
    /// </summary>
    static void DispatchAll(int id)
    {
        EventDispatcher.Dispatch(new EventKey.PourWater(id));
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
        EventDispatcher.Dispatch(7, id);
    }

    [Fact]
    public void Until_disable_registrations_are_off_while_disabled_and_back_after_enable()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        owner.RegisterListener<EventKey.PourWater>(owner.OnPour);
        // A second registration through the same listener component must be switched too.
        owner.RegisterListener<EventKey.OnCompleteStep>(owner.OnDone);
        owner.RegisterListener(7, owner.OnInt);
        Assert.Single(owner.SceneObject.GetComponents<EvenDisableListener>());

        DispatchAll(1);
        owner.SceneObject.SetActive(false);
        DispatchAll(2);
        owner.SceneObject.SetActive(true);
        DispatchAll(3);

        Assert.Equal(["pour:1", "done", "int:1", "pour:3", "done", "int:3"], owner.got);
    }

    [Fact]
    public void Until_destroy_registrations_outlive_disable_and_end_with_the_object()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        owner.RegisterListener<EventKey.PourWater>(owner.OnPour, untilDisable: false);
        owner.RegisterListener(7, owner.OnInt, untilDisable: false);
        Assert.NotNull(owner.GetComponent<EventDestroyListener>());

        owner.SceneObject.SetActive(false);
        DispatchAll(1);
        SceneObject.Destroy(owner.SceneObject);
        // The second round comes after one step, so silence is demanded from the frame after
        // Destroy, not from the call itself.
        host.Step();
        DispatchAll(2);

        Assert.Equal(["pour:1", "int:1"], owner.got);
    }

    [Fact]
    public void Extension_dispatch_forms_reach_the_hub()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        owner.RegisterListener<EventKey.PourWater>(owner.OnPour);
        owner.RegisterListener<EventKey.OnCompleteStep>(owner.OnDone);
        owner.RegisterListener(7, owner.OnInt);

        owner.Dispatch(new EventKey.PourWater(4));
        owner.Dispatch<EventKey.OnCompleteStep>();
        owner.Dispatch(7, "x");
        owner.Dispatch(7);

        // Dispatch(7) without a value hands the handler null, which formats as nothing and leaves
        // the bare "int:".
        Assert.Equal(["pour:4", "done", "int:x", "int:"], owner.got);
    }
}
