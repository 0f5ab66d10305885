using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;
using Nuvo;

namespace Bench;

/// <summary>
/// Cost of one typed dispatch through the event hub against invoking the same listeners'
/// delegates from an array. Profile-guided optimisation is off for both, so the JIT cannot
/// guess the baseline's delegate targets (guarded devirtualisation) and the baseline is a plain
/// delegate invoke, as the hub's own is. A dispatch allocates nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(NoPgo))]
public class EventDispatchBench
{
    sealed class NoPgo : ManualConfig
    {
        public NoPgo() => AddJob(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")));
    }

    sealed class Listener
    {
        public int sum;
        public void OnPourWater(EventKey.PourWater e) => sum += e.id;
    }

    [Params(1, 10)]
    public int Listeners;

    HeadlessHost host = null!;
    Action<EventKey.PourWater>[] direct = [];
    int id;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        direct = new Action<EventKey.PourWater>[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            var l = new Listener();
            direct[i] = l.OnPourWater;
            EventDispatcher.RegisterListener<EventKey.PourWater>(l.OnPourWater);
        }
        // Warm the snapshot so the first measured dispatch does not build it.
        EventDispatcher.Dispatch(new EventKey.PourWater(0));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectCall()
    {
        var e = new EventKey.PourWater(++id);
        var calls = direct;
        for (int i = 0; i < calls.Length; i++) calls[i](e);
    }

    [Benchmark]
    public void Dispatch() => EventDispatcher.Dispatch(new EventKey.PourWater(++id));
}
