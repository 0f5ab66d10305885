/*
 * Checks on which frame the world's HeapSettle does its work, by swapping its collect and trim
 * actions for counters and stepping the host between requests.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class HeapSettleTests : IDisposable
{
    readonly HeadlessHost host = new();
    int collects, trims;
    public void Dispose() => host.Dispose();

    HeapSettle Heaps
    {
        get
        {
            var h = host.World.Heaps;
            h.Collect = () => collects++;
            h.TrimNative = () => trims++;
            return h;
        }
    }

    [Fact]
    public void A_request_settles_once_after_its_delay_and_requests_meanwhile_join_it()
    {
        var heaps = Heaps;
        host.Step(5);
        Assert.Equal((0, 0), (collects, trims)); // nothing asked, nothing done
        heaps.Request();
        // These steps use up the delay without settling; the next one settles. The second request
        // therefore neither restarts the countdown nor earns a settle of its own.
        host.Step(HeapSettle.DelayFrames);
        heaps.Request(); // a second serving end while the first waits
        Assert.Equal(0, collects);
        host.Step();
        Assert.Equal((1, 1, 1), (collects, trims, heaps.Settles));
        Assert.False(heaps.Pending);
        host.Step(HeapSettle.DelayFrames * 3);
        Assert.Equal(1, collects);
    }

    [Fact]
    public void A_frozen_world_settles_only_once_it_thaws()
    {
        var heaps = Heaps;
        heaps.Request();
        host.World.Frozen = true; // a full-screen ad came up
        // Four delays pass while frozen, so a countdown that ignored the freeze would have
        // collected by now.
        host.Step(HeapSettle.DelayFrames * 4);
        Assert.Equal(0, collects);
        host.World.Frozen = false;
        host.Step(HeapSettle.DelayFrames + 1);
        Assert.Equal(1, collects);
    }
}
