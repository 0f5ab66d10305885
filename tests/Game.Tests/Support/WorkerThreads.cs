using Xunit;

namespace Game.Tests;

/// <summary>Tests whose SDK stand-ins answer on worker threads in real time run by themselves,
/// after the parallel ones: a thread pool busy with other tests must not starve their answers.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkerThreads
{
    public const string Name = "SDK stand-ins on worker threads";
}
