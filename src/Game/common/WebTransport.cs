using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// Where a world's requests go and the checks that run before every frame (host gone, time or
/// stall limit passed).
/// <para>Pointing the client at an in-process server (tests): call
/// <c>WebTransport.UseHandler(handler)</c> on the thread whose world is current, before the first
/// request, with any <see cref="HttpMessageHandler"/> — for an ASP.NET Core test host,
/// <c>factory.Server.CreateHandler()</c> (Microsoft.AspNetCore.Mvc.Testing) or
/// <c>app.GetTestServer().CreateHandler()</c>. Every request of that world (downloads, IP look-up,
/// ad-server posts) then goes through it; other worlds are not affected.
/// <see cref="UseHandlerEverywhere"/> sets the handler of worlds that have none of their own
/// (the game's test project makes every such request fail, so no test reaches the network by
/// accident).</para>
/// <para>Time limits run on <see cref="Clock"/>, by default the world's unscaled clock. A test
/// that steps frames faster than real time while a real server works should either call
/// <see cref="WaitForAnswers"/> before each frame, or set <see cref="Clock"/> to a value it moves
/// itself; a timeout test steps frames (or moves its clock) while a handler holds the answer back.</para>
/// </summary>
public sealed class WebTransport
{
    static readonly Lazy<HttpClient> systemClient = new(() => new HttpClient(NewSystemHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan });
    static volatile HttpClient? everywhere;

    World? world;
    HttpClient? client;
    readonly List<WebRequest> active = new();

    sealed class Slot { public WebTransport? transport; }

    internal static WebTransport For(World w)
    {
        var slot = w.Statics.Box<Slot>();
        if (slot.transport == null)
        {
            slot.transport = new WebTransport { world = w };
            w.Hooks.BeforeFrame += slot.transport.CheckLimits;
        }
        return slot.transport;
    }

    /// <summary>The handler the game uses when none is set: sockets, no redirect followed, no
    /// decompression (the caps count what arrives).</summary>
    internal static SocketsHttpHandler NewSystemHandler() => new()
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    /// <summary>Sends every request of the current world through <paramref name="handler"/>
    /// (not disposed by us).</summary>
    public static void UseHandler(HttpMessageHandler handler)
    {
        var t = For(World.Current);
        t.client = NewClient(handler);
    }

    /// <summary>The handler of every world that has none of its own; null restores the system's.</summary>
    public static void UseHandlerEverywhere(HttpMessageHandler? handler) => everywhere = handler == null ? null : NewClient(handler);

    static HttpClient NewClient(HttpMessageHandler handler) => new(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The clock of the time limits for the current world, in seconds; null restores the
    /// world's unscaled clock.</summary>
    public static Func<double>? Clock
    {
        get => For(World.Current).clock;
        set => For(World.Current).clock = value;
    }
    Func<double>? clock;

    internal double Now() => clock?.Invoke() ?? world!.Time.UnscaledTime;

    internal HttpClient Client => client ?? everywhere ?? systemClient.Value;

    internal void Track(WebRequest r) { lock (active) active.Add(r); }

    /// <summary>Requests of the current world still running.</summary>
    public static int ActiveCount
    {
        get { var t = For(World.Current); lock (t.active) return t.active.Count(r => !r.IsDone); }
    }

    /// <summary>Blocks until every running request of the current world has ended, at most
    /// <paramref name="max"/> of real time; true when they all have. For tests that step frames
    /// faster than real time.</summary>
    public static bool WaitForAnswers(TimeSpan max)
    {
        var t = For(World.Current);
        Task[] pending;
        lock (t.active) pending = t.active.Where(r => !r.IsDone).Select(r => r.Completion).ToArray();
        return pending.Length == 0 || Task.WaitAll(pending, max);
    }

    void CheckLimits()
    {
        List<(WebRequest, string)>? stop = null;
        lock (active)
        {
            if (active.Count == 0) return;
            double now = Now();
            for (int i = active.Count - 1; i >= 0; i--)
            {
                var r = active[i];
                if (r.IsDone) { active.RemoveAt(i); continue; }
                string? why = null;
                var limits = r.Limits;
                long bytes = r.ReceivedBytes;
                if (bytes != r.lastSeenBytes) { r.lastSeenBytes = bytes; r.lastProgressAt = now; }
                if (!r.host.IsAlive || !r.host.SceneObject.ActiveInHierarchy) why = "The download's host is gone";
                else if (now - r.startedAt >= limits.TimeoutSeconds) why = $"Request timeout after {limits.TimeoutSeconds:0.#} s";
                else if (limits.StallSeconds > 0 && now - r.lastProgressAt >= limits.StallSeconds) why = $"No progress for {limits.StallSeconds:0.#} s";
                if (why != null) (stop ??= new()).Add((r, why));
            }
        }
        // Cancelling can run a transfer's continuation right here: not under the lock.
        if (stop != null) foreach (var (r, why) in stop) r.Abort(why);
    }
}
