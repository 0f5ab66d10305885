using System.Diagnostics;

namespace Engine;

/// <summary>
/// The time of the local stand-ins for outside SDKs (ads, analytics, push): their latencies, and
/// the real seconds that drive a test ad on screen while the game beneath is frozen. Their work
/// runs on worker threads, as a real SDK answers.
/// <para>On the desktop this is real time. Under the headless host it follows the world's clock
/// instead: <see cref="Now"/> is the sum of the frame times the host stepped (frozen frames
/// included), and work comes due at the start of the frame in which its time has passed; that
/// frame waits for it, so an answer arrives in the same frame however fast or loaded the
/// machine is.</para>
/// </summary>
public sealed class StandInClock
{
    /// <summary>How long a frame waits for one piece of released work before giving up on it.</summary>
    public static readonly TimeSpan WorkTimeout = TimeSpan.FromSeconds(30);
    const int MaxReleasesPerFrame = 10_000;

    readonly Logger log;
    readonly Stopwatch stopwatch = Stopwatch.StartNew();
    readonly Lock gate = new();
    readonly PriorityQueue<Action, (double due, long order)> queue = new();
    long order;
    double hostSeconds;

    internal StandInClock(Logger log) { this.log = log; }

    /// <summary>Set by the headless host: stand-in time follows the world's frames.</summary>
    public bool FollowsWorld { get; set; }

    /// <summary>Seconds since start: real, or the host's stepped frame time.</summary>
    public double Now
    {
        get { lock (gate) return FollowsWorld ? hostSeconds : stopwatch.Elapsed.TotalSeconds; }
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread once <paramref name="seconds"/>
    /// have passed. The work catches its own failures.</summary>
    public void After(double seconds, Action work)
    {
        if (!FollowsWorld)
        {
            int millis = (int)Math.Round(Math.Max(0, seconds) * 1000);
            Task.Run(async () =>
            {
                if (millis > 0) await Task.Delay(millis).ConfigureAwait(false);
                work();
            });
            return;
        }
        lock (gate) queue.Enqueue(work, (hostSeconds + Math.Max(0, seconds), order++));
    }

    /// <summary>A series of work items that run one after another, each its own delay after the
    /// one before (one ad's events keep their order).</summary>
    public Sequence NewSequence() => new(this);

    public sealed class Sequence
    {
        readonly StandInClock clock;
        readonly Lock gate = new();
        Task chain = Task.CompletedTask;
        double lastDue;

        internal Sequence(StandInClock clock) { this.clock = clock; }

        public void After(double seconds, Action work)
        {
            if (clock.FollowsWorld)
            {
                double delay;
                lock (gate)
                {
                    double now = clock.Now, due = Math.Max(lastDue, now) + Math.Max(0, seconds);
                    lastDue = due;
                    delay = due - now;
                }
                clock.After(delay, work);
                return;
            }
            int millis = (int)Math.Round(Math.Max(0, seconds) * 1000);
            lock (gate)
            {
                chain = chain.ContinueWith(async _ =>
                {
                    if (millis > 0) await Task.Delay(millis).ConfigureAwait(false);
                    work();
                }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            }
        }
    }

    /// <summary>Called by the world at the start of each frame with the host's frame time.</summary>
    internal void BeginFrame(float realDeltaSeconds)
    {
        if (!FollowsWorld) return;
        lock (gate) hostSeconds += Math.Max(0, realDeltaSeconds);
        // Work released here may schedule more work that is due at once: it runs in this frame too.
        for (int i = 0; i < MaxReleasesPerFrame; i++)
        {
            Action? work;
            lock (gate)
            {
                if (!queue.TryPeek(out work, out var key) || key.due > hostSeconds) return;
                queue.Dequeue();
            }
            var run = Task.Run(work);
            try
            {
                if (!run.Wait(WorkTimeout)) log.Error($"stand-in work did not finish within {WorkTimeout.TotalSeconds:0} s; the frame goes on without it");
            }
            catch (AggregateException e) { log.Error("stand-in work failed: " + e.InnerException); }
        }
    }
}
