/*
 * Checks the static EventDispatcher and the observers behind it through what listeners write down.
 * Each test first makes a HeadlessHost, because the static calls go to the hub of whichever world
 * is current. Listeners are then registered under a payload type or an integer key, events are
 * dispatched, and a shared journal or a running sum shows who ran, in what order and with what
 * payload. The order of calls is the point in many tests: a second dispatch, or a change between
 * two dispatches, shows that a listener walk already worked out is still right.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Observer;
using Xunit;

namespace Game.Tests;

public class EventDispatcherTests
{
    /// <summary>Records every call it gets, by name, into a shared journal.</summary>
    sealed class Probe(string name, List<string> journal)
    {
        /// <summary>
        /// Also read from outside: the throwing lambdas of the layout test write this name into the
        /// journal themselves, as in `p0!`.
        /// </summary>
        public readonly string Name = name;
        /// <summary>
        /// Writes name and id, so probe `a` given id 3 leaves `a:3`.
        /// </summary>
        public void OnPour(EventKey.PourWater e) => journal.Add($"{Name}:{e.id}");
        public void OnPourNoArg() => journal.Add($"{Name}:-");
        /// <summary>
        /// Keeps a missing list apart from an empty one: a default record writes `null`, while `new
        /// FullCup([])` writes `0`.
        /// </summary>
        public void OnFullCup(EventKey.FullCup e) => journal.Add($"{Name}:{e.listFroster?.Count.ToString() ?? "null"}");
        public void OnFullCupNoArg() => journal.Add($"{Name}:full");
        /// <summary>
        /// Only X is written, so a star at (7, 0, 0) leaves `a:7`.
        /// </summary>
        public void OnStar(EventKey.EffectStar e) => journal.Add($"{Name}:{e.posStar.X}");
    }

    [Fact]
    public void Identity_is_object_and_method_so_duplicates_collapse_and_a_new_delegate_removes()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        var b = new Probe("b", journal);

        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        // Each use of `a.OnPour` here makes a separate delegate object, so the two registrations
        // collapse only if listeners are compared by target object and method, not by delegate
        // reference.
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.RegisterListener<EventKey.PourWater>(b.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(3));
        Assert.Equal(["a:3", "b:3"], journal);

        // A delegate made anew from the same object and method is the same listener.
        Action<EventKey.PourWater> fresh = a.OnPour;
        EventDispatcher.RemoveListener(fresh);
        journal.Clear();
        EventDispatcher.Dispatch(new EventKey.PourWater(4));
        Assert.Equal(["b:4"], journal);

        // Removing what was never registered, or from an event nobody listens to, does nothing.
        EventDispatcher.RemoveListener<EventKey.PourWater>(a.OnPour);
        // This lambda was never registered and its event has no listeners at all. The dispatch
        // that follows must also get by without a listener.
        EventDispatcher.RemoveListener<EventKey.StartPourWater>(_ => { });
        EventDispatcher.Dispatch(new EventKey.StartPourWater(1));
        journal.Clear();
        EventDispatcher.Dispatch(new EventKey.PourWater(5));
        Assert.Equal(["b:5"], journal);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_a_replaced_one_keeps_its_place()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (a, b, c) = (new Probe("a", journal), new Probe("b", journal), new Probe("c", journal));
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.RegisterListener<EventKey.PourWater>(b.OnPour);
        EventDispatcher.RegisterListener<EventKey.PourWater>(c.OnPour);
        // Registering `a` again while it is still listed must not move it to the end: the order
        // stays a, b, c rather than b, c, a.
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        Assert.Equal(["a:1", "b:1", "c:1"], journal);

        // Removing first gives up the place, so the new registration goes to the end and the order
        // becomes a, c, b. This is the difference from registering again without removing.
        EventDispatcher.RemoveListener<EventKey.PourWater>(b.OnPour);
        EventDispatcher.RegisterListener<EventKey.PourWater>(b.OnPour);
        journal.Clear();
        EventDispatcher.Dispatch(new EventKey.PourWater(2));
        Assert.Equal(["a:2", "c:2", "b:2"], journal);
    }

    [Fact]
    public void A_dispatch_walks_the_listeners_as_they_were_when_it_began()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var late = new Probe("late", journal);
        var victim = new Probe("victim", journal);
        // Changes the listener list in the middle of a dispatch: it removes a listener still to
        // come and adds a new one.
        void First(EventKey.PourWater e)
        {
            journal.Add($"first:{e.id}");
            EventDispatcher.RemoveListener<EventKey.PourWater>(victim.OnPour);
            EventDispatcher.RegisterListener<EventKey.PourWater>(late.OnPour);
        }
        EventDispatcher.RegisterListener<EventKey.PourWater>(First);
        EventDispatcher.RegisterListener<EventKey.PourWater>(victim.OnPour);

        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        // `victim` still runs although it was removed before its turn, and `late` does not run
        // although it was already registered. A walk over the live list would give `first:1`,
        // `late:1`.
        Assert.Equal(["first:1", "victim:1"], journal);

        journal.Clear();
        EventDispatcher.Dispatch(new EventKey.PourWater(2));
        // Both changes hold now. First repeats its removal and registration in this round, but the
        // one finds nothing and the other is a duplicate, so `late` appears once.
        Assert.Equal(["first:2", "late:2"], journal);
    }

    [Fact]
    public void No_payload_listeners_run_alongside_payload_listeners()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var panel = new Probe("panel", journal);
        var dispenser = new Probe("dispenser", journal);
        EventDispatcher.RegisterListener<EventKey.FullCup>(panel.OnFullCup);
        // Takes the overload for a method without parameters. Both kinds share one order under the
        // key, so the panel's entry comes before the dispenser's.
        EventDispatcher.RegisterListener<EventKey.FullCup>(dispenser.OnFullCupNoArg);

        EventDispatcher.Dispatch(new EventKey.FullCup([]));
        Assert.Equal(["panel:0", "dispenser:full"], journal);

        // Without a payload a payload-taking listener gets the default record.
        journal.Clear();
        EventDispatcher.Dispatch<EventKey.FullCup>();
        Assert.Equal(["panel:null", "dispenser:full"], journal);

        // The no-payload form is removed by a new delegate of the same method, too.
        EventDispatcher.RemoveListener<EventKey.FullCup>(dispenser.OnFullCupNoArg);
        journal.Clear();
        EventDispatcher.Dispatch(new EventKey.FullCup([]));
        Assert.Equal(["panel:0"], journal);
    }

    [Fact]
    public void Removing_all_listeners_of_one_event_leaves_other_events_alone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        var b = new Probe("b", journal);
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.RegisterListener<EventKey.PourWater>(b.OnPourNoArg);
        EventDispatcher.RegisterListener<EventKey.EffectStar>(a.OnStar);

        // With no argument the call drops the whole key, payload and no-payload listeners alike.
        // Neither `a:1` nor `b:-` may appear, while the EffectStar listener of the same object `a`
        // stays.
        EventDispatcher.RemoveListener<EventKey.PourWater>();
        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        EventDispatcher.Dispatch(new EventKey.EffectStar(new Vector3(7, 0, 0)));
        Assert.Equal(["a:7"], journal);

        // The key can be listened to again after it was dropped.
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(2));
        Assert.Equal(["a:7", "a:2"], journal);

        // An emptied key keeps its (empty) map; dropping the key removes it.
        var typed = EventDispatcher.Instance.ParamsEventObserver;
        EventDispatcher.RemoveListener<EventKey.PourWater>(a.OnPour);
        Assert.Equal(0, typed.ListenerCount(typeof(EventKey.PourWater)));
        EventDispatcher.RemoveListener<EventKey.PourWater>();
        // A count of -1 marks a key without a map, which tells it from the emptied key that gave 0
        // just before.
        Assert.Equal(-1, typed.ListenerCount(typeof(EventKey.PourWater)));
    }

    [Fact]
    public void Colliding_identity_hashes_stay_separate_listeners()
    {
        using var host = new HeadlessHost();
        var observer = new StringEventObserver();
        var calls = new List<string>();
        // Any method would do here. Both ids share it, so that it cannot be what tells them apart.
        var method = typeof(EventDispatcherTests).GetMethod(nameof(Colliding_identity_hashes_stay_separate_listeners))!;
        // Hash 42 and the method are equal in both ids, and only the target objects differ. Real
        // hashes collide too rarely to test, so the ids are built by hand.
        var one = new CallbackId(42, new object(), method);
        var two = new CallbackId(42, new object(), method);

        observer.AddByHashCode("k", one, _ => calls.Add("one"));
        observer.AddByHashCode("k", two, _ => calls.Add("two"));
        observer.Dispatch("k", null);
        Assert.Equal(["one", "two"], calls);

        // The removal must compare the target as well: going by the hash alone could take out
        // `two` or both.
        observer.RemoveByHashCode("k", one);
        calls.Clear();
        observer.Dispatch("k", null);
        Assert.Equal(["two"], calls);
    }

    [Fact]
    public void Remove_all_clears_the_typed_channel_only()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        // Key 5 belongs to the integer channel, whose listeners take a plain object, so the string
        // `x` can be sent to it further down.
        EventDispatcher.RegisterListener(5, v => journal.Add($"int:{v}"));

        // Drops the PourWater listener but not the one under key 5, so only `int:x` is left in the
        // journal.
        EventDispatcher.RemoveAllListener();
        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        EventDispatcher.Dispatch(5, "x");
        Assert.Equal(["int:x"], journal);
    }

    [Fact]
    public void Integer_channel_passes_the_value_and_drops_a_whole_key()
    {
        using var host = new HeadlessHost();
        var rec = new LogRecorder();
        // Records what the world logs, so that the end of the test can show that dispatches
        // without listeners stay quiet.
        host.World.Log.AddSink(rec.Sink);
        var journal = new List<string>();
        // A dispatch without a value hands over null, which is written as `none`.
        void WithValue(object? v) => journal.Add($"v:{v ?? "none"}");
        void NoValue() => journal.Add("plain");

        EventDispatcher.Dispatch(9, 1); // nobody listens: nothing happens
        EventDispatcher.RegisterListener(1, WithValue);
        EventDispatcher.RegisterListener(1, NoValue);
        // The same method is registered under two keys, and these are separate registrations:
        // dropping key 1 later must leave this one working.
        EventDispatcher.RegisterListener(2, NoValue);
        EventDispatcher.Dispatch(1, 12);
        EventDispatcher.Dispatch(1);
        Assert.Equal(["v:12", "plain", "v:none", "plain"], journal);

        journal.Clear();
        // Drops both listeners of key 1 at once. Of the next two dispatches only the one to key 2
        // is heard, which gives a single `plain`.
        EventDispatcher.RemoveListener(1);
        EventDispatcher.Dispatch(1, 3);
        EventDispatcher.Dispatch(2);
        Assert.Equal(["plain"], journal);
        // Covers key 9, which never had a listener, and key 1 after it was dropped: neither
        // dispatch may log anything.
        Assert.Empty(rec.Entries);
    }

    [Fact]
    public void Each_world_has_its_own_hub()
    {
        using var first = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        var hub = EventDispatcher.Instance;
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);

        // Making a second host makes its world current, so the static calls below reach a new hub
        // where `a` is not registered.
        using var second = new HeadlessHost();
        Assert.NotSame(hub, EventDispatcher.Instance);
        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        Assert.Empty(journal);

        // Going back to the first world brings back its hub with the registration intact, so `a`
        // hears id 2 but never id 1.
        first.World.MakeCurrent();
        Assert.Same(hub, EventDispatcher.Instance);
        EventDispatcher.Dispatch(new EventKey.PourWater(2));
        Assert.Equal(["a:2"], journal);
    }

    [Fact]
    public void The_typed_channels_label_names_the_payload_of_the_latest_dispatch()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.RegisterListener<EventKey.EffectStar>(a.OnStar);
        var channel = EventDispatcher.Instance.ParamsEventObserver;
        // Ready callbacks (the fast path) and a type nobody listens to (the slow one) alike.
        foreach (var (dispatch, label) in new (Action, string)[]
                 {
                     (() => EventDispatcher.Dispatch(new EventKey.PourWater(1)), nameof(EventKey.PourWater)),
                     (() => EventDispatcher.Dispatch(new EventKey.PourWater(2)), nameof(EventKey.PourWater)),
                     (() => EventDispatcher.Dispatch(new EventKey.EffectStar(Vector3.One)), nameof(EventKey.EffectStar)),
                     (() => EventDispatcher.Dispatch(new EventKey.PourWater(3)), nameof(EventKey.PourWater)),
                     (() => EventDispatcher.Dispatch(new EventKey.FullCup()), nameof(EventKey.FullCup)),
                     (() => EventDispatcher.Dispatch(new EventKey.PourWater(4)), nameof(EventKey.PourWater)),
                 })
        {
            // The label must be set by this very dispatch, even for FullCup, which nobody listens
            // to.
            dispatch();
            Assert.Equal(label, channel.LogPrefix);
            // Logging uses up the label and empties it. Without this step two PourWater rounds in
            // a row would pass on the label left by the first.
            channel.DebugLog("cleared");
            Assert.Equal("", channel.LogPrefix);
        }
        // The third entry comes from EffectStar, as the X of Vector3.One is 1. FullCup has no
        // listener and leaves none.
        Assert.Equal(["a:1", "a:2", "a:1", "a:3", "a:4"], journal);
    }

    [Fact]
    public void The_hub_survives_scene_loads()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        var hub = EventDispatcher.Instance;
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        // The scene holds one plain object, since only the change of scene matters here.
        host.World.Scenes.Register("Next", () => new SceneObject("Thing"));
        host.World.Scenes.LoadNow("Next");

        Assert.Same(hub, EventDispatcher.Instance);
        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        Assert.Equal(["a:1"], journal);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        // A world made from these options logs a listener's exception, whereas the plain `new
        // HeadlessHost()` lets it through, as the strict test below shows. The random folder name
        // keeps runs from sharing data.
        using var host = new HeadlessHost(new World.Options
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-test-" + Guid.NewGuid().ToString("N")),
        });
        var rec = new LogRecorder();
        host.World.Log.AddSink(rec.Sink);
        var journal = new List<string>();
        var after = new Probe("after", journal);
        // Registered first, so that `after` is reached only if the walk goes on past the
        // exception.
        EventDispatcher.RegisterListener<EventKey.PourWater>(_ => throw new InvalidOperationException("boom"));
        EventDispatcher.RegisterListener<EventKey.PourWater>(after.OnPour);

        EventDispatcher.Dispatch(new EventKey.PourWater(1));

        Assert.Equal(["after:1"], journal);
        var error = Assert.Single(rec.Errors);
        Assert.StartsWith("Listener of PourWater failed", error);
    }

    /// <summary>
    /// Each character of the layout stands for one listener in registration order: `x` throws, a
    /// dot is an ordinary probe. With `x.x.` the first round must write `p0!`, `p1:1`, `p2!`,
    /// `p3:1`.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData(".x")]
    [InlineData("x.x.")]
    [InlineData("..xx")]
    [InlineData("...x")]
    public void Every_failing_listener_is_logged_once_and_the_rest_still_run_in_order(string layout)
    {
        using var host = new HeadlessHost(new World.Options
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-test-" + Guid.NewGuid().ToString("N")),
        });
        var rec = new LogRecorder();
        host.World.Log.AddSink(rec.Sink);
        var journal = new List<string>();
        var expected = new List<string>();
        for (int i = 0; i < layout.Length; i++)
        {
            // Declared inside the loop, so each throwing lambda captures an object of its own.
            // Were it shared, the two `x` of `..xx` would be the same object and method and would
            // collapse into one listener.
            var p = new Probe($"p{i}", journal);
            if (layout[i] == 'x') EventDispatcher.RegisterListener<EventKey.PourWater>(e => { journal.Add($"{p.Name}!"); throw new InvalidOperationException("boom"); });
            else EventDispatcher.RegisterListener<EventKey.PourWater>(p.OnPour);
        }

        // The second round shows that a listener that failed stays registered and fails again, and
        // that the others keep their places.
        for (int round = 1; round <= 2; round++)
        {
            EventDispatcher.Dispatch(new EventKey.PourWater(round));
            for (int i = 0; i < layout.Length; i++) expected.Add(layout[i] == 'x' ? $"p{i}!" : $"p{i}:{round}");
        }

        Assert.Equal(expected, journal);
        // One error for each throwing listener in each round: `x.x.` has two of them, so four
        // errors are due.
        Assert.Equal(2 * layout.Count(c => c == 'x'), rec.Errors.Count());
        Assert.All(rec.Errors, e => Assert.StartsWith("Listener of PourWater failed", e));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_strict_world_lets_a_listeners_exception_through(int listeners)
    {
        using var host = new HeadlessHost();
        // Starts at 1 to leave room for the throwing listener, so the total equals `listeners`: 1
        // means it stands alone, 3 puts two Summers before it. Each Summer is a new object, so
        // none collapse.
        for (int i = 1; i < listeners; i++) EventDispatcher.RegisterListener<EventKey.PourWater>(new Summer().OnPour);
        EventDispatcher.RegisterListener<EventKey.PourWater>(_ => throw new InvalidOperationException("boom"));
        // The first dispatch works out the walk, the second takes it as it stands.
        Assert.Throws<InvalidOperationException>(() => EventDispatcher.Dispatch(new EventKey.PourWater(1)));
        Assert.Throws<InvalidOperationException>(() => EventDispatcher.Dispatch(new EventKey.PourWater(2)));
    }

    [Fact]
    public void A_change_after_a_dispatch_reaches_the_next_dispatch()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new Probe("a", journal);
        var typed = EventDispatcher.Instance.ParamsEventObserver;

        // Nobody listens yet, twice (the second goes the quick way), then someone does.
        EventDispatcher.Dispatch(new EventKey.PourWater(1));
        EventDispatcher.Dispatch(new EventKey.PourWater(2));
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(3));
        EventDispatcher.Dispatch(new EventKey.PourWater(4));
        Assert.Equal(["a:3", "a:4"], journal);

        // A callback added through the channel's untyped storage is walked too.
        typed.RegisterListener(typeof(EventKey.PourWater), (object? v) => journal.Add($"untyped:{((EventKey.PourWater)v!).id}"));
        EventDispatcher.Dispatch(new EventKey.PourWater(5));
        // The untyped callback gets the same record as an object and runs after `a`, in order of
        // registration.
        Assert.Equal(["a:3", "a:4", "a:5", "untyped:5"], journal);

        // Dropping the key, or every key, silences the next dispatch.
        EventDispatcher.RemoveListener<EventKey.PourWater>();
        EventDispatcher.Dispatch(new EventKey.PourWater(6));
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(7));
        EventDispatcher.RemoveAllListener();
        EventDispatcher.Dispatch(new EventKey.PourWater(8));
        // No 6 and no 8, as nobody listened then. `untyped:7` is missing too, because dropping the
        // key had removed the untyped callback along with `a`.
        Assert.Equal(["a:3", "a:4", "a:5", "untyped:5", "a:7"], journal);

        // Removing the one listener of a key that keeps its map.
        EventDispatcher.RegisterListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(9));
        EventDispatcher.RemoveListener<EventKey.PourWater>(a.OnPour);
        EventDispatcher.Dispatch(new EventKey.PourWater(10));
        Assert.Equal(["a:3", "a:4", "a:5", "untyped:5", "a:7", "a:9"], journal);
    }

    /// <summary>
    /// Adds integers and nothing else, so it allocates nothing when called. A Probe builds strings
    /// and would spoil the measurement of allocated bytes.
    /// </summary>
    sealed class Summer
    {
        public int sum;
        public void OnPour(EventKey.PourWater e) => sum += e.id;
        /// <summary>
        /// Ignores the payload and adds 1000, so its sum counts dispatches.
        /// </summary>
        public void OnFull() => sum += 1000;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_typed_dispatch_allocates_nothing_and_keeps_mixed_listeners_in_order(int listeners)
    {
        using var host = new HeadlessHost();
        var s = new Summer[listeners];
        for (int i = 0; i < listeners; i++) { s[i] = new Summer(); EventDispatcher.RegisterListener<EventKey.PourWater>(s[i].OnPour); }
        var noArg = new Summer();
        EventDispatcher.RegisterListener<EventKey.PourWater>(noArg.OnFull);
        EventDispatcher.Dispatch(new EventKey.PourWater(1)); // builds the snapshot
        // Tests of other worlds running at the same time swap the hub's one-world shortcut, which
        // allocates a little when this world takes it back: the best of a few rounds is the hub's own.
        long least = long.MaxValue;
        // Stops at the first round without allocation. At least one round runs, because `least`
        // starts at the largest value.
        for (int round = 0; round < 5 && least > 0; round++)
        {
            // This counter covers the current thread only, so tests running on other threads do
            // not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 100; k++) EventDispatcher.Dispatch(new EventKey.PourWater(2));
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Works out how many rounds ran. The first dispatch added 1 and each round adds 100 times
        // 2, so after one round the sum is 201 and (201 - 1) / 200 gives 1.
        int rounds = (s[0].sum - 1) / 200;
        Assert.All(s, x => Assert.Equal(1 + 200 * rounds, x.sum));
        // The no-payload listener heard the same dispatches: after one round 1000 * 101, which is
        // 101000.
        Assert.Equal(1000 * (1 + 100 * rounds), noArg.sum);

        // Removing one listener reaches the typed walk too.
        EventDispatcher.RemoveListener<EventKey.PourWater>(s[0].OnPour);
        EventDispatcher.RemoveListener<EventKey.PourWater>(noArg.OnFull);
        int before0 = s[0].sum, beforeNoArg = noArg.sum;
        EventDispatcher.Dispatch(new EventKey.PourWater(5));
        Assert.Equal(before0, s[0].sum);
        Assert.Equal(beforeNoArg, noArg.sum);
        // All Summers had equal sums before this dispatch, so `before0` serves as the starting
        // value for `s[1]` as well.
        if (listeners > 1) Assert.Equal(before0 + 5, s[1].sum);
        // With one listener this expects 0 and not -1: removing listeners one at a time empties
        // the key but keeps it.
        Assert.Equal(listeners - 1, EventDispatcher.Instance.ParamsEventObserver.ListenerCount(typeof(EventKey.PourWater)));
    }
}
