/*
 * Checks that the current world belongs to the flow of execution and not to the thread. Creating a
 * world makes it current in the running flow, and the tests then move between captured contexts,
 * threads and tasks to see which world is visible.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class CurrentWorldTests
{
    /// <summary>
    /// Each world gets a data folder with a unique name, so worlds alive at once do not share
    /// files.
    /// </summary>
    static World NewWorld() => World.Create(new World.Options { DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-current-" + Guid.NewGuid().ToString("N")) });

    /// <summary>The context of a flow that made <paramref name="world"/> current.</summary>
    static ExecutionContext ContextOf(out World world)
    {
        World? made = null;
        ExecutionContext? ec = null;
        var t = new Thread(() => { made = NewWorld(); ec = ExecutionContext.Capture(); });
        // UnsafeStart does not pass on the caller's context, so the captured one holds only what
        // this thread set up.
        t.UnsafeStart();
        t.Join();
        world = made!;
        return ec!;
    }

    [Fact]
    public void A_thread_that_runs_one_flow_after_another_sees_each_flows_world_and_none_in_between()
    {
        var a = ContextOf(out var worldA);
        var b = ContextOf(out var worldB);
        var seen = new List<World?>();
        var t = new Thread(() =>
        {
            seen.Add(World.CurrentOrNull);
            ExecutionContext.Run(a, _ => seen.Add(World.CurrentOrNull), null);
            seen.Add(World.CurrentOrNull);
            ExecutionContext.Run(b, _ => seen.Add(World.CurrentOrNull), null);
            ExecutionContext.Run(a, _ =>
            {
                using var inner = NewWorld(); // made current inside the flow, gone with it
                // worldA serves here as a mark for success, and null would mean that the inner
                // world was not current.
                seen.Add(World.CurrentOrNull == inner ? worldA : null);
            }, null);
            seen.Add(World.CurrentOrNull);
        });
        t.UnsafeStart(); // no flow of its own
        t.Join();
        Assert.Equal(new World?[] { null, worldA, null, worldB, worldA, null }, seen);
        worldA.Dispose();
        worldB.Dispose();
    }

    [Fact]
    public async Task Flows_running_side_by_side_see_their_own_world_after_every_hop_between_threads()
    {
        async Task<int> Flow()
        {
            using var w = NewWorld();
            int wrong = 0;
            for (int i = 0; i < 50; i++)
            {
                await Task.Yield();
                if (World.CurrentOrNull != w) wrong++;
                if (await Task.Run(() => World.CurrentOrNull) != w) wrong++;
            }
            return wrong;
        }
        Task<int>[] flows;
        // Suppressing the flow keeps the tasks from inheriting the test's context. ToArray starts
        // them all before the using block ends; a lazy query would start them too late.
        using (ExecutionContext.SuppressFlow()) flows = Enumerable.Range(0, 8).Select(_ => Task.Run(Flow)).ToArray();
        Assert.All(await Task.WhenAll(flows), wrong => Assert.Equal(0, wrong));
    }
}
