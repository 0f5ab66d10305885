/*
 * Lets hooks, routines and callbacks throw, and calls into a destroyed object, in a world with
 * Strict off, then counts the errors that reached the log. The constructor adds the recorder as a
 * log sink before a test body runs, so the counts cover the whole test.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Outside tests (a world that is not strict) a failing hook, routine or callback, and
/// lifecycle misuse, are logged and the frame goes on.</summary>
public sealed class GameModeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own world and its own data folder
    /// name.
    /// </summary>
    readonly HeadlessHost host = new(new World.Options { Strict = false, Seed = 1, DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-test-" + Guid.NewGuid().ToString("N")) });
    readonly LogRecorder logs = new();
    public GameModeTests() => host.World.Log.AddSink(logs.Sink);
    public void Dispose() => host.Dispose();

    sealed class Faulty : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Failures_are_logged_and_everything_else_keeps_running()
    {
        new SceneObject("bad").AddComponent<Faulty>();
        var good = new SceneObject("good").AddComponent<Counter>();
        int steps = 0, completes = 0, after = 0;
        // Yields first, so that the exception comes up during a step and not inside StartRoutine.
        IEnumerator Breaks() { yield return null; throw new InvalidDataException("routine broke"); }
        good.StartRoutine(Breaks());
        // A throwing OnStart callback must not end the tween: OnComplete still has to run once.
        good.TweenValue(0, 1, 0.1f, _ => { }).OnStart(() => throw new InvalidDataException("callback broke")).OnComplete(() => completes++);
        var seq = good.NewSequence();
        seq.AppendCallback(() => throw new InvalidDataException("sequence callback broke")).AppendInterval(0.1f).AppendCallback(() => after++);
        good.DelayedCall(0.05f, () => steps++);

        host.Step(10);
        Assert.Equal(10, good.Updates);
        Assert.Equal(1, steps);
        Assert.Equal(1, completes);
        Assert.Equal(1, after);
        var errors = logs.Errors.ToList();
        Assert.Equal(10, errors.Count(e => e.Contains("boom") && e.Contains("OnUpdate") && e.Contains("'bad'")));
        Assert.Single(errors, e => e.Contains("routine broke"));
        // "callback broke" is also part of the sequence's message, so that one has to be excluded
        // here.
        Assert.Single(errors, e => e.Contains("callback broke") && !e.Contains("sequence"));
        Assert.Single(errors, e => e.Contains("sequence callback broke"));
        // Ten from the hook that fails in each frame, and one each from the routine, the tween and
        // the sequence.
        Assert.Equal(13, errors.Count);
    }

    [Fact]
    public void Lifecycle_misuse_logs_one_error_instead_of_throwing()
    {
        var o = new SceneObject("gone");
        var c = o.AddComponent<Counter>();
        SceneObject.DestroyImmediate(o);
        // Each of these three calls on the destroyed object logs one error and changes nothing.
        o.SetActive(true);
        c.Enabled = false;
        o.AddComponent<Counter>();
        host.Step();
        Assert.Equal(3, logs.Errors.Count());
        Assert.All(logs.Errors, e => Assert.StartsWith("Illegal lifecycle transition", e));
        Assert.Equal(0, c.Updates);
    }
}
