/*
 * Checks the order and timing of the work in a frame by stepping a HeadlessHost by hand. Small
 * components, routines, tweens and world hooks append to a shared list or raise a counter, and the
 * tests compare the result with what a known number of frames must give. A test builds its host
 * before it makes a SceneObject, because objects are made without naming a world, and disposes the
 * host at the end. Fixed steps are 0.02 s long, so the frame time given to the host decides how
 * many of them fall into a frame.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Writes every hook it receives into a shared list.</summary>
sealed class HookRecorder : Component
{
    public List<string> Log = new();
    public string Prefix = "";
    /// <summary>
    /// Log and Prefix are read at each call, so a test can set both after AddComponent has
    /// returned, as long as no hook has run yet.
    /// </summary>
    void Note(string s) => Log.Add(Prefix + s);
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

/// <summary>Only notes its end.</summary>
sealed class DestroyProbe : Component
{
    public List<string> Log = new();
    protected internal override void OnDestroy() => Log.Add("destroy");
}

/// <summary>A component that does nothing by itself: hosts routines and tweens in tests.</summary>
sealed class Host : Component { }

public sealed class FrameTests
{
    [Fact]
    public void One_frame_runs_every_stage_in_the_documented_order()
    {
        using var host = new HeadlessHost(frameTime: 0.05f); // 2.5 fixed steps per frame
        var w = host.World;
        var log = new List<string>();
        w.Hooks.PointerEvents += () => log.Add("pointer");
        w.Hooks.Draw += () => log.Add("draw");
        w.Hooks.EndOfFrame += () => log.Add("end hook");
        w.Hooks.Present += () => log.Add("present");
        w.Scenes.Register("Next", () => log.Add("scene load"));

        // Kept over the scene load so that its routines and tween still run in the second frame.
        // Its recorder would log "destroy" too, so the single one expected below comes from the
        // victim.
        var keep = new SceneObject("keep");
        keep.DontDestroyOnLoad();
        var rec = keep.AddComponent<HookRecorder>();
        rec.Log = log;
        var victim = new SceneObject("victim").AddComponent<DestroyProbe>();
        victim.Log = log;

        IEnumerator EveryFrame() { while (true) { log.Add("routine"); yield return null; } }
        IEnumerator AtEndOfFrame() { while (true) { yield return Wait.EndOfFrame; log.Add("end of frame"); } }
        rec.StartRoutine(EveryFrame());
        rec.StartRoutine(AtEndOfFrame());
        rec.TweenValue(0, 1, 10, _ => log.Add("tween"));
        rec.DelayedCall(0, () => log.Add("delayed call"));
        SceneObject.Destroy(victim.SceneObject);
        w.Scenes.Load("Next");
        // StartRoutine has already run EveryFrame up to its first yield and logged "routine" once.
        // Clearing here leaves only what the step itself adds.
        log.Clear();

        host.Step();
        Assert.Equal(new[]
        {
            "start", "fixed", "fixed", "pointer", "update", "routine", "tween", "delayed call", "late",
            "destroy", "scene load", "draw", "end of frame", "end hook", "present",
        }, log);

        log.Clear();
        host.Step(); // the remainder of the first frame adds a third fixed step
        // The start, the delayed call of zero seconds, the destroy and the scene load happen once
        // and are gone now, while both routines and the ten-second tween go on.
        Assert.Equal(new[]
        {
            "fixed", "fixed", "fixed", "pointer", "update", "routine", "tween", "late", "draw", "end of frame", "end hook", "present",
        }, log);
    }

    [Fact]
    public void An_object_made_in_a_fixed_step_starts_before_the_next_fixed_step_of_the_same_frame()
    {
        // A frame of 0.04 s holds two fixed steps, the fewest that can show something happening
        // between them.
        using var host = new HeadlessHost(frameTime: 0.04f);
        var log = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Log = log;
        host.Step();
        Assert.Equal(new[] { "spawner fixed", "child start", "spawner fixed", "child fixed" }, log.Take(4));
    }

    sealed class Spawner : Component
    {
        public List<string> Log = new();
        bool spawned;
        protected internal override void OnFixedUpdate()
        {
            Log.Add("spawner fixed");
            if (spawned) return;
            spawned = true;
            var child = new SceneObject("child").AddComponent<HookRecorder>();
            // Set after AddComponent, yet "child start" is expected in the shared list: OnStart
            // runs just before the next fixed step and not inside AddComponent, so it already sees
            // this list and prefix.
            child.Log = Log;
            child.Prefix = "child ";
        }
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second()
    {
        // Uncapped, five seconds would ask for 250 fixed steps in this one frame.
        using var host = new HeadlessHost(frameTime: 5f);
        int fixedSteps = 0;
        new SceneObject("f").AddComponent<FixedCounter>().Counted = () => fixedSteps++;
        host.Step();
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime);
        Assert.Equal(1f / 3f, Time.DeltaTime);
        Assert.Equal(1f / 3f, Time.RealNow, 5);
        Assert.Equal(16, fixedSteps); // 0.333 s of 0.02 s steps
    }

    sealed class FixedCounter : Component
    {
        public Action Counted = () => { };
        /// <summary>
        /// Taken inside the hook because Time.DeltaTime differs outside it: at 10 fps a frame lasts
        /// 0.1 s, while the step must see Clock.FixedStep.
        /// </summary>
        public float SeenDelta;
        protected internal override void OnFixedUpdate() { SeenDelta = Time.DeltaTime; Counted(); }
    }

    /// <summary>
    /// The time left over from a frame has to carry into the next one without loss. At 144 fps a
    /// frame of 0.0069 s is shorter than a step, so 94 of the frames run none; at 7 fps a frame of
    /// 0.143 s runs seven, and the leftovers make up the fiftieth step in the last frame, even
    /// though 1f / fps is rounded.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(144)]
    [InlineData(10)]
    [InlineData(7)]
    public void One_second_of_frames_makes_fifty_fixed_steps(int fps)
    {
        using var host = new HeadlessHost(frameTime: 1f / fps);
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        int steps = 0;
        counter.Counted = () => steps++;
        host.Step(fps);
        Assert.Equal(50, steps);
        Assert.Equal(Clock.FixedStep, counter.SeenDelta); // Time.DeltaTime inside a fixed step
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_but_real_time_work_goes_on()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var o = new SceneObject("o");
        var h = o.AddComponent<Host>();
        int fixedSteps = 0;
        o.AddComponent<FixedCounter>().Counted = () => fixedSteps++;
        bool gameRoutine = false, realRoutine = false, realCall = false, gameCall = false;
        IEnumerator Game() { yield return Wait.Seconds(0.1f); gameRoutine = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(0.1f); realRoutine = true; }
        float gameValue = 0, realValue = 0;

        Time.TimeScale = 0;
        h.StartRoutine(Game());
        h.StartRoutine(Real());
        // The defaults differ: DelayedCall counts real time unless ignoreTimeScale is false, while
        // a tween counts game time unless SetUnscaled is called. Each kind is started in both
        // ways, so one of each pair must finish and the other must stand still.
        h.DelayedCall(0.1f, () => realCall = true);
        h.DelayedCall(0.1f, () => gameCall = true, ignoreTimeScale: false);
        h.TweenValue(0, 1, 0.5f, v => gameValue = v);
        h.TweenValue(0, 1, 0.5f, v => realValue = v).SetUnscaled();
        host.StepSeconds(1);

        Assert.Equal(0f, Time.Now);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.RealNow >= 1f);
        Assert.Equal(0, fixedSteps);
        Assert.False(gameRoutine);
        Assert.False(gameCall);
        Assert.Equal(0f, gameValue);
        Assert.True(realRoutine);
        Assert.True(realCall);
        Assert.Equal(1f, realValue);

        Time.TimeScale = 1;
        // Enough for the two waits of 0.1 s and the tween of 0.5 s, which have not advanced so
        // far. It also holds 30 fixed steps, with one more or less allowed for rounding.
        host.StepSeconds(0.6f);
        Assert.True(gameRoutine);
        Assert.True(gameCall);
        Assert.Equal(1f, gameValue);
        Assert.InRange(fixedSteps, 29, 31);
        Assert.Same(w, World.Current);
    }
    /// <summary>
    /// Overrides the update, fixed and late hooks, so that the measured frames call components in
    /// all three stages.
    /// </summary>
    sealed class Busy : Component
    {
        public int Ticks;
        protected internal override void OnUpdate() => Ticks++;
        protected internal override void OnFixedUpdate() => Ticks++;
        protected internal override void OnLateUpdate() => Ticks++;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var rnd = new Random(4);
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("o" + i);
            var b = o.AddComponent<Busy>();
            // Endless loops keep the tweens from ending while memory is measured. Durations of 1,
            // 2 and 3 s make the turns fall in different frames.
            o.Transform.TweenLocalMove(new System.Numerics.Vector3(i, 2, 0), 1 + i % 3).SetLoops(-1, LoopType.Yoyo);
            o.Transform.TweenLocalRotate(new System.Numerics.Vector3(0, 0, 90), 2).SetLoops(-1, LoopType.Restart);
            b.TweenValue(0, 1, 0.5f, static _ => { }).SetLoops(-1).SetUnscaled();
            b.StartRoutine(Loop());
        }
        static IEnumerator Loop() { while (true) { yield return null; yield return Wait.EndOfFrame; } }
        host.Step(30); // everything started, lists at their size
        // A frame that allocates allocates in every window of 120 frames. The runtime may allocate
        // once on this thread while it swaps in optimised code of the frame's methods (it never
        // does with tiered compilation off), so one of three windows must be clean.
        var windows = new List<long>();
        // Stops at the first window without allocation, so the last entry is zero if any window
        // was.
        for (int i = 0; i < 3 && (windows.Count == 0 || windows[^1] != 0); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120);
            // The difference is computed before Add may grow the list, and the next window reads
            // its start value afterwards, so the list's own memory is not counted.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, "bytes allocated in each window of 120 frames: " + string.Join(", ", windows));
    }
    sealed class SpawnsOnDestroy : Component
    {
        /// <summary>
        /// Static, because the component that fills it is destroyed with its scene and the test
        /// needs another way to reach the new object.
        /// </summary>
        public static FixedCounter? Spawned;
        protected internal override void OnDestroy() => Spawned = new SceneObject("left behind").AddComponent<FixedCounter>();
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var w = host.World;
        w.Scenes.Register("A", () => new SceneObject("a").AddComponent<SpawnsOnDestroy>());
        w.Scenes.Register("B", () => new SceneObject("b"));
        w.Scenes.LoadNow("A");
        // Load only queues the change, and the next step unloads "A". That runs OnDestroy, which
        // makes an object in the middle of the unload.
        w.Scenes.Load("B");
        host.Step();
        var spawned = SpawnsOnDestroy.Spawned!;
        int steps = 0;
        // Attached after the scene change, so a count above zero would mean that the object
        // outlived the unload and still gets fixed steps.
        spawned.Counted = () => steps++;
        host.Step(5);
        Assert.False(spawned.IsAlive);
        Assert.Equal(0, steps);
        Assert.Equal("B", w.Scenes.Active.Name);
        Assert.Equal(new[] { "b" }, w.Scenes.Active.Roots.Select(r => r.Name));
    }
}
