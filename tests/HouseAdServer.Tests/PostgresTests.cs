/*
 * Checks that three server instances on one PostgreSQL schema behave as one store: they start
 * against it, take posts in turn, and any of them reads back the combined totals.
 */
using HouseAdServer.Api;
using Xunit;

namespace HouseAdServer.Tests;

public sealed class PostgresTests
{
    [PostgresFact]
    public async Task SeveralServersShareOneDatabase()
    {
        await using var first = await TestServerHost.StartAsync("postgres");
        // Two more instances set up the same schema at once: the setup lock keeps them from
        // creating the tables or seeding the campaigns twice.
        var others = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ =>
            TestServerHost.StartAsync(adjust: o => o with { Postgres = first.Options.Postgres })));
        // The others get the connection string through adjust and own no schema, so disposing them
        // drops nothing. The first host owns it and is disposed after this block, once they have
        // stopped.
        try
        {
            var all = others.Prepend(first).ToArray();
            var posts = new List<Task>();
            for (int i = 0; i < 30; i++)
            {
                // Index modulo 3 gives each server 10 of the 30 posts.
                var host = all[i % all.Length];
                posts.Add(Task.Run(async () => (await host.PostAsync(Commands.AdClick, TestServerHost.Record(device: "shared"))).EnsureSuccessStatusCode()));
            }
            await Task.WhenAll(posts);
            Assert.Equal(30, await first.Store.CountEventsAsync(Commands.AdClick));
            Assert.Equal(30, (await others[1].Store.UserAsync("shared"))!.Value.Posts);
            Assert.Equal(3, (await others[0].Store.CampaignsAsync()).Count);
        }
        finally
        {
            foreach (var o in others) await o.DisposeAsync();
        }
    }
}
