using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace HouseAdServer.Storage;

/// <summary>
/// Funnels the posts of all requests into one writer that commits them in batches. A request is
/// answered only once its batch is committed, so an answered post is never lost; with many
/// clients at once, one transaction carries many posts, which keeps SQLite's single writer fast.
/// </summary>
public sealed class WriteQueue : IAsyncDisposable
{
    const int MaxBatch = 512;

    readonly AdStore store;
    readonly ILogger log;
    readonly Channel<(PostWrite Write, TaskCompletionSource Done)> channel =
        Channel.CreateBounded<(PostWrite, TaskCompletionSource)>(new BoundedChannelOptions(8192) { SingleReader = true });
    readonly Task writer;

    public WriteQueue(AdStore store, ILogger<WriteQueue> log)
    {
        this.store = store;
        this.log = log;
        writer = Task.Run(RunAsync);
    }

    /// <summary>Completes when the post is committed; faults when its batch could not be written.</summary>
    public async Task WriteAsync(PostWrite write, CancellationToken cancel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await channel.Writer.WriteAsync((write, done), cancel);
        await done.Task;
    }

    async Task RunAsync()
    {
        var batch = new List<(PostWrite Write, TaskCompletionSource Done)>(MaxBatch);
        var writes = new List<PostWrite>(MaxBatch);
        while (await channel.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && channel.Reader.TryRead(out var item)) batch.Add(item);
            writes.Clear();
            foreach (var b in batch) writes.Add(b.Write);
            Exception? failure = null;
            // A second try covers a moment of contention (another instance or the publisher's
            // command holding the database); after that the posts are answered with an error.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                try
                {
                    await store.WriteBatchAsync(writes);
                    failure = null;
                    break;
                }
                catch (Exception e)
                {
                    failure = e;
                }
            }
            if (failure is not null)
            {
                log.LogError("storage: {Count} posts could not be written: {Error}", batch.Count, failure.GetType().Name + ": " + failure.Message);
                foreach (var b in batch) b.Done.TrySetException(failure);
            }
            else
            {
                foreach (var b in batch) b.Done.TrySetResult();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await writer;
    }
}
