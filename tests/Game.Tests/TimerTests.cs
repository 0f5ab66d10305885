/*
 * Checks the countdown Timer and the DelayCallMaster routines by stepping a headless host through
 * simulated time, so seconds of waiting need no real delay. The timer tests go through a fixture
 * that records each report with its time, then compare the values, the times and the number of
 * done calls. The routine tests start routines on a bare component and count the calls. Both rely
 * on work done before the first wait happening inside the starting call, which is why many checks
 * come before any frame is stepped.
 */
using Engine;
using Nuvo.Common;
using Xunit;
using Timer = Nuvo.Common.Timer;

namespace Game.Tests;

public class TimerTests
{
    sealed class Host : Component { }

    /// <summary>A timer on a fresh host whose reports are kept with the real time they came at.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly Host mono;
        public readonly Timer timer;
        /// <summary>
        /// Times are unscaled, so they keep advancing when a test sets the time scale to 0.
        /// </summary>
        public readonly List<(int value, double at)> reports = new();
        public readonly List<double> done = new();
        public int starts;

        public Fixture()
        {
            // Field initialisers run before this body, so the headless host already exists when
            // the scene object is created.
            mono = new SceneObject("TimerHost").AddComponent<Host>();
            timer = new Timer(mono)
            {
                OnStart = () => starts++,
                OnTimeChange = v => reports.Add((v, host.World.Time.UnscaledTime)),
                OnDone = () => done.Add(host.World.Time.UnscaledTime),
            };
        }

        public double Now => host.World.Time.UnscaledTime;
        public int[] Values => reports.Select(r => r.value).ToArray();
        public void Dispose() => host.Dispose();
    }

    const double Frame = 1.0 / 60;

    [Fact]
    public void Counts_five_to_zero_a_second_apart_and_finishes_with_zero()
    {
        using var f = new Fixture();
        // Starting a few frames in means the times must be measured from t0, not from the world's
        // zero.
        f.host.Step(3);
        var t0 = f.Now;
        f.timer.Start(5, true);
        Assert.True(f.timer.IsRunning);
        // The starting value is reported inside Start, before any frame passes.
        Assert.Equal([5], f.Values);

        f.host.StepSeconds(5.1f);

        Assert.Equal([5, 4, 3, 2, 1, 0], f.Values);
        // Report k may not come before k seconds and may be at most a frame and a half late: for k
        // = 3, between 3 and 3.025 s. The allowance does not grow with k, so lateness that added
        // up from tick to tick would fail.
        for (int k = 0; k < 6; k++) Assert.InRange(f.reports[k].at - t0, k - 1e-6, k + 1.5 * Frame);
        // Done carries the same time as the report of zero, so both come in one frame.
        Assert.Equal(f.reports[5].at, Assert.Single(f.done));
        Assert.Equal(1, f.starts);
        Assert.False(f.timer.IsRunning);
    }

    [Fact]
    public void Zero_reports_and_finishes_at_once()
    {
        using var f = new Fixture();
        f.timer.Start(0, false);
        // No frame is stepped in this test: the start, the report and the finish all happen within
        // the call to Start.
        Assert.Equal(1, f.starts);
        Assert.Equal([0], f.Values);
        Assert.Single(f.done);
        Assert.False(f.timer.IsRunning);
    }

    [Fact]
    public void A_pause_delays_the_next_tick_to_a_full_second_after_the_resume()
    {
        using var f = new Fixture();
        var t0 = f.Now;
        f.timer.Start(5, true);
        Assert.True(f.host.Until(() => f.Values.Length == 2));    // 4, at about 1 s
        f.host.StepSeconds(0.5f);
        f.timer.PauseClock = true;
        f.host.StepSeconds(3f);
        // The three paused seconds would have held three ticks, yet nothing is reported.
        Assert.Equal([5, 4], f.Values);

        f.timer.PauseClock = false;
        var resumed = f.Now;
        Assert.True(f.host.Until(() => f.Values.Length == 3));

        // The half second counted before the pause is not credited: the next tick comes a whole
        // second after the resume, not half a second.
        Assert.InRange(f.reports[2].at - resumed, 1 - 1e-6, 1 + 2.5 * Frame);
        Assert.True(f.timer.IsRunning);
        // Seen from the start this is 1 s to the first tick, 0.5 s running, 3 s paused and 1 s
        // after the resume, 5.5 s in all, give or take a few frames.
        Assert.InRange(f.reports[2].at - t0, 5.5 - 2 * Frame, 5.5 + 3 * Frame);
    }

    [Fact]
    public void Stop_ends_the_count_silently_unless_asked_to_call_done()
    {
        using var f = new Fixture();
        f.timer.Start(5, true);
        f.host.StepSeconds(1.5f);
        f.timer.Stop();
        // Stop sets the current time to 0 without reporting it, so the values below end at 4.
        Assert.Equal(0, f.timer.CurrentTime);
        Assert.False(f.timer.IsRunning);
        f.host.StepSeconds(5f);
        Assert.Equal([5, 4], f.Values);
        Assert.Empty(f.done);

        f.timer.Start(3, true);
        // Stop(true) calls done before it returns, and the further 4 s, longer than the count of
        // 3, must not call it again.
        f.timer.Stop(true);
        Assert.Single(f.done);
        f.host.StepSeconds(4f);
        Assert.Single(f.done);
    }

    [Fact]
    public void Stopping_from_its_own_report_calls_nothing_more()
    {
        using var f = new Fixture();
        // This replaces the fixture's handler with one that still records but stops the timer
        // while the report of 1 is being delivered. Neither the 0 nor done may follow.
        f.timer.OnTimeChange = v => { f.reports.Add((v, f.Now)); if (v == 1) f.timer.Stop(); };
        f.timer.Start(2, true);
        f.host.StepSeconds(4f);
        Assert.Equal([2, 1], f.Values);
        Assert.Empty(f.done);
    }

    [Fact]
    public void Restarting_replaces_the_running_count()
    {
        using var f = new Fixture();
        f.timer.Start(5, true);
        f.host.StepSeconds(1.5f);
        // The second Start comes without a Stop. If the first count lived on, its 3 would be due
        // about half a second later and would show up among the values.
        f.timer.Start(2, true);
        f.host.StepSeconds(3f);
        Assert.Equal([5, 4, 2, 1, 0], f.Values);
        Assert.Single(f.done);
    }

    [Fact]
    public void Destroying_the_host_ends_the_count_without_done()
    {
        using var f = new Fixture();
        f.timer.Start(3, true);
        // Destroyed before any frame, the host leaves only the 3 that Start itself reported.
        SceneObject.Destroy(f.mono.SceneObject);
        f.host.StepSeconds(4f);
        Assert.Equal([3], f.Values);
        Assert.Empty(f.done);
    }

    [Theory]
    [InlineData(true, new[] { 2, 1, 0 })]
    [InlineData(false, new[] { 2 })]
    public void At_time_scale_zero_only_a_real_time_count_runs(bool realTime, int[] expected)
    {
        using var f = new Fixture();
        // The game-time case still expects its 2, since Start reports that without waiting; only
        // the later ticks need time to pass.
        Engine.Time.TimeScale = 0;
        f.timer.Start(2, realTime);
        f.host.StepSeconds(3f);
        Assert.Equal(expected, f.Values);
        Assert.Equal(realTime, f.done.Count == 1);
    }
}

public class DelayCallMasterTests
{
    sealed class Host : Component { }

    /// <summary>
    /// Hands the host to the caller, who must dispose it; each test does so with a using
    /// declaration.
    /// </summary>
    static (HeadlessHost host, Host mono) Make()
    {
        var host = new HeadlessHost();
        return (host, new SceneObject("DelayHost").AddComponent<Host>());
    }

    [Fact]
    public void Wait_for_frame_zero_calls_at_once_and_one_waits_a_frame()
    {
        var (host, mono) = Make();
        using var _ = host;
        int now = 0, later = 0;
        mono.StartRoutine(DelayCallMaster.WaitForFrame(() => now++, 0));
        mono.StartRoutine(DelayCallMaster.WaitForFrame(() => later++));
        // Zero frames runs the action inside StartRoutine; leaving the count out waits for one
        // frame.
        Assert.Equal((1, 0), (now, later));
        host.Step();
        Assert.Equal((1, 1), (now, later));
        host.Step(3);
        Assert.Equal((1, 1), (now, later));
    }

    [Fact]
    public void End_of_frame_call_comes_after_drawing_in_the_same_frame()
    {
        var (host, mono) = Make();
        using var _ = host;
        var order = new List<string>();
        host.World.Hooks.Draw += () => order.Add("draw");
        mono.StartRoutine(DelayCallMaster.WaitForEndOfFrame(() => order.Add("call")));
        Assert.Empty(order);
        host.Step();
        Assert.Equal(["draw", "call"], order);
    }

    [Fact]
    public void Counted_repeat_calls_each_index_once_then_ends_a_rate_later()
    {
        var (host, mono) = Make();
        using var _ = host;
        var calls = new List<int>();
        var r = mono.StartRoutine(DelayCallMaster.RepeatCall(0.5f, 3, calls.Add));
        Assert.Equal([0], calls);
        // At a rate of 0.5 s the indexes fall at 0, 0.5 and 1 s. The routine then waits once more,
        // so it is still running at 1.05 s and has ended by 1.55 s.
        host.StepSeconds(1.05f);
        Assert.Equal([0, 1, 2], calls);
        Assert.True(r.IsRunning);
        host.StepSeconds(0.5f);
        Assert.False(r.IsRunning);
        Assert.Equal([0, 1, 2], calls);

        // A count of zero ends the routine before StartRoutine returns.
        var none = mono.StartRoutine(DelayCallMaster.RepeatCall(0.5f, 0, calls.Add));
        Assert.False(none.IsRunning);
    }

    [Fact]
    public void Endless_repeat_runs_until_stopped_and_dies_with_its_host()
    {
        var (host, mono) = Make();
        using var _ = host;
        var indexed = new List<int>();
        int plain = 0;
        var r = mono.StartRoutine(DelayCallMaster.RepeatCall(1f, indexed.Add, true));
        mono.StartRoutine(DelayCallMaster.RepeatCall(1f, () => plain++));
        host.StepSeconds(2.05f);
        Assert.Equal([0, 1, 2], indexed);
        Assert.Equal(3, plain);

        // The indexed routine is stopped through its handle, while the plain one, whose handle was
        // not kept, ends when its host object is deactivated.
        mono.StopRoutine(r);
        mono.SceneObject.SetActive(false);
        host.StepSeconds(2f);
        Assert.Equal([0, 1, 2], indexed);
        Assert.Equal(3, plain);
    }

    [Fact]
    public void Wait_and_do_uses_game_time_unless_asked_for_real_time()
    {
        var (host, mono) = Make();
        using var _ = host;
        int game = 0, real = 0;
        Engine.Time.TimeScale = 0;
        mono.StartRoutine(DelayCallMaster.WaitAndDoIE(0.5f, () => game++));
        mono.StartRoutine(DelayCallMaster.WaitAndDoIE(0.5f, () => real++, true));
        mono.StartRoutine(DelayCallMaster.WaitAndDoIE(0.5f, null, true));
        host.StepSeconds(1f);
        // With game time frozen only the real-time wait has ended, and the one with a null action
        // passes without throwing.
        Assert.Equal((0, 1), (game, real));
        Engine.Time.TimeScale = 1;
        // Once the scale is back, 0.6 s covers the 0.5 s wait, and the real-time call is not
        // repeated.
        host.StepSeconds(0.6f);
        Assert.Equal((1, 1), (game, real));
    }
}
