/*
 * Drives routines frame by frame on a headless host and checks when they start, wait, resume and
 * end. A routine runs to its first yield inside StartRoutine, and later parts run only while
 * host.Step advances frames, so each test starts a routine, steps a known number of frames and
 * compares a list or counter. xUnit builds a new instance for each test, so the absolute frame
 * numbers in the expected texts count from a fresh host. TaskResultsTests, at the end, covers
 * reading a task's result without blocking.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Host h;
    /// <summary>
    /// The field initializer has already built the host when this body runs, so the scene object
    /// has a world to live in.
    /// </summary>
    public RoutineTests() { h = new SceneObject("host").AddComponent<Host>(); }
    public void Dispose() => host.Dispose();

    [Fact]
    public void Runs_synchronously_to_its_first_wait_and_a_condition_is_first_tested_next_frame()
    {
        var steps = new List<string>();
        int tests = 0;
        IEnumerator Body()
        {
            steps.Add("a");
            yield return Wait.Until(() => { tests++; return true; });
            steps.Add("b");
        }
        var r = h.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, steps);
        // The condition is not tried at the yield itself, even though it would have been true at
        // once.
        Assert.Equal(0, tests);
        Assert.True(r.IsRunning);
        host.Step();
        Assert.Equal(1, tests);
        Assert.Equal(new[] { "a", "b" }, steps);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Waits_for_game_seconds_real_seconds_frames_and_end_of_frame()
    {
        double gameAt = -1, realAt = -1;
        int framesAt = -1, startFrame = Time.FrameCount;
        IEnumerator Game() { yield return Wait.Seconds(0.5f); gameAt = Time.Now; }
        IEnumerator Real() { yield return Wait.RealSeconds(0.25f); realAt = Time.RealNow; }
        IEnumerator Frames() { yield return Wait.Frames(3); framesAt = Time.FrameCount; }
        Time.TimeScale = 0.5f;
        h.StartRoutine(Game());
        h.StartRoutine(Real());
        h.StartRoutine(Frames());
        // 1.2 real seconds are 0.6 game seconds at half speed, enough for the longest wait, 0.5
        // game seconds.
        host.StepSeconds(1.2f);
        Assert.Equal(startFrame + 3, framesAt);
        // A wait ends on the first frame at or after its time, so it may be late by up to one
        // frame; 1e-6 absorbs rounding.
        Assert.InRange(realAt, 0.25, 0.25 + host.FrameTime + 1e-6);
        // half speed: half a game second passes after one real second
        Assert.InRange(gameAt, 0.5, 0.5 + host.FrameTime / 2 + 1e-6);

        var order = new List<string>();
        host.World.Hooks.Draw += () => order.Add("draw");
        IEnumerator End() { order.Add("before"); yield return Wait.EndOfFrame; order.Add("after draw"); yield return null; order.Add("next frame"); }
        h.StartRoutine(End());
        host.Step();
        Assert.Equal(new[] { "before", "draw", "after draw" }, order);
        host.Step();
        // The plain null wait resumes before the next frame's draw, unlike the end-of-frame wait,
        // which resumes after it.
        Assert.Equal(new[] { "before", "draw", "after draw", "next frame", "draw" }, order);
    }

    [Fact]
    public void Ends_silently_when_its_object_is_destroyed_or_deactivated_but_not_when_the_component_is_disabled()
    {
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        var logs = new LogRecorder();
        host.World.Log.AddSink(logs.Sink);

        var r = h.StartRoutine(Loop());
        h.Enabled = false;
        host.Step(2);
        // One tick comes from StartRoutine itself and two from the steps, so disabling the
        // component stopped nothing.
        Assert.Equal(3, ticks);
        Assert.True(r.IsRunning);

        SceneObject.Destroy(h.SceneObject);
        host.Step(3);
        Assert.Equal(4, ticks); // ran in the frame of the destroy call, then never again
        Assert.False(r.IsRunning);

        var child = new SceneObject("child");
        var parent = new SceneObject("parent");
        child.Transform.SetParent(parent.Transform);
        var r2 = child.AddComponent<Host>().StartRoutine(Loop());
        parent.SetActive(false);
        // Deactivating a parent ends the child's routine at once, without a step in between.
        Assert.False(r2.IsRunning);
        parent.SetActive(true);
        host.Step(2);
        // The fifth tick is the synchronous one from StartRoutine; activating the parent again
        // does not revive the ended routine.
        Assert.Equal(5, ticks);

        // This must come before the next case, which logs an error on purpose.
        Assert.Empty(logs.Entries); // ended silently

        // starting on an inactive object logs an error and gives a finished routine
        parent.SetActive(false);
        var r3 = child.GetComponent<Host>()!.StartRoutine(Loop());
        Assert.False(r3.IsRunning);
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void Yielding_another_routine_waits_until_it_ends()
    {
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Frames(3); log.Add("inner done"); }
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return h.StartRoutine(Inner());
            log.Add($"outer resumed {Time.FrameCount}");
        }
        h.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, log);
        host.Step(2);
        // Two frames are too few for the inner wait of three, so neither routine has added a line.
        Assert.Equal(2, log.Count);
        host.Step(2);
        // The inner routine ends in frame 3 and the outer one resumes one frame later, in frame 4.
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer resumed 4" }, log);

        // a plain iterator yielded runs as a routine of the same host
        log.Clear();
        IEnumerator Plain() { log.Add("plain"); yield return null; yield return null; log.Add("plain done"); }
        IEnumerator Caller() { yield return Plain(); log.Add($"caller resumed {Time.FrameCount}"); }
        h.StartRoutine(Caller());
        Assert.Equal(new[] { "plain" }, log);
        host.Step(3);
        // Started at frame 4, the plain iterator passes two null waits by frame 6, and its caller
        // resumes in frame 7.
        Assert.Equal(new[] { "plain", "plain done", "caller resumed 7" }, log);

        // a stopped inner routine releases the one waiting on it
        bool released = false;
        Routine? inner = null;
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator Waiter() { inner = h.StartRoutine(Forever()); yield return inner; released = true; }
        h.StartRoutine(Waiter());
        host.Step(2);
        Assert.False(released);
        // Forever never ends by itself, so only this stop can release the waiter, and it does so
        // by the next step.
        h.StopRoutine(inner);
        host.Step();
        Assert.True(released);
    }

    [Fact]
    public void A_zero_wait_still_waits_for_the_next_frame()
    {
        var frames = new List<int>();
        IEnumerator Body()
        {
            yield return Wait.Seconds(0);
            frames.Add(Time.FrameCount);
            yield return Wait.Frames(0);
            frames.Add(Time.FrameCount);
        }
        host.Step();
        // Starting inside an update is the hard case: the frame is still going on, so a zero wait
        // could wrongly end in it.
        new SceneObject("starter").AddComponent<StartsInUpdate>().Body = Body;
        host.Step(4);
        // started in the update of frame 2; each wait gives up at least one frame
        Assert.Equal(new[] { 3, 4 }, frames);
    }

    sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator>? Body;
        protected internal override void OnUpdate()
        {
            if (Body == null) return;
            this.StartRoutine(Body());
            // Clearing the delegate makes this a one-shot; otherwise each update would start
            // another routine and add more frame numbers.
            Body = null;
        }
    }
}

public sealed class TaskResultsTests
{
    [Fact]
    public void A_completed_result_is_read_an_unfinished_one_refused_rather_than_waited_for()
    {
        Assert.Equal(7, Task.FromResult(7).CompletedResult());
        var faulted = Task.FromException<int>(new IOException("gone"));
        // A fault arrives wrapped in an AggregateException, as with Task.Result, so the original
        // exception is looked for inside it.
        Assert.IsType<IOException>(Assert.Throws<AggregateException>(() => faulted.CompletedResult()).InnerException);

        var pending = new TaskCompletionSource<int>();
        // Nothing ever completes this task, so an implementation that waited for the result would
        // hang here instead of throwing.
        var refused = Assert.Throws<InvalidOperationException>(() => pending.Task.CompletedResult());
        Assert.Contains("before it completed", refused.Message);
    }
}
