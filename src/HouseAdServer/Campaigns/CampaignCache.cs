using Microsoft.Extensions.Logging;
using HouseAdServer.Storage;

namespace HouseAdServer.Campaigns;

/// <summary>
/// The active campaigns as ad-get serves them, read from the database at most once per refresh
/// interval, so that campaigns a publisher adds or removes from another process show up within
/// it while ad-get costs no query. A failed refresh keeps serving the last list.
/// </summary>
public sealed class CampaignCache(AdStore store, TimeSpan refresh, TimeProvider time, ILogger<CampaignCache> log)
{
    sealed record Snapshot(IReadOnlyList<Campaign> List, DateTimeOffset At);

    readonly Lock gate = new();
    volatile Snapshot? current;
    Task<Snapshot>? loading;

    public async ValueTask<IReadOnlyList<Campaign>> GetAsync()
    {
        var s = current;
        if (s is not null && time.GetUtcNow() - s.At < refresh) return s.List;
        Task<Snapshot> load;
        lock (gate)
        {
            if (loading is null || loading.IsCompleted) loading = LoadAsync(s);
            load = loading;
        }
        // Everyone but the very first caller keeps the list it has while the new one loads
        // (with no refresh interval, as in tests, every call reads the database).
        return s is not null && refresh > TimeSpan.Zero ? s.List : (await load).List;
    }

    async Task<Snapshot> LoadAsync(Snapshot? previous)
    {
        try
        {
            var next = new Snapshot(await store.CampaignsAsync(), time.GetUtcNow());
            current = next;
            return next;
        }
        catch (Exception e) when (previous is not null)
        {
            log.LogWarning("campaigns: refresh failed, serving the last list: {Error}", e.Message);
            var kept = previous with { At = time.GetUtcNow() };
            current = kept;
            return kept;
        }
    }
}
