using Xunit;

namespace Game.Tests;

/// <summary>Tests whose SDK stand-ins answer on worker threads in real time run by themselves,
/// after the parallel ones: a thread pool busy with other tests must not starve their answers.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkerThreads
{
    public const string Name = "SDK stand-ins on worker threads";
}

internal static class ThreadPoolForTests
{
    /// <summary>Tests that wait on the thread pool (the SDK stand-ins answer there) share it with
    /// every other test running in parallel; a generous minimum keeps their answers from
    /// queueing behind blocked test threads.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
