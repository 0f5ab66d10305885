using BenchmarkDotNet.Attributes;
using Engine;
using Nuvo;

namespace Bench;

/// <summary>
/// Cost of one typed dispatch through the event hub against calling the same listeners
/// directly. The hub boxes the record once per dispatch; nothing else may allocate.
/// </summary>
[MemoryDiagnoser]
public class EventDispatchBench
{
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
