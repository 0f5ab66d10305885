using Engine;
using Game.Content.Audio;

namespace Game.Content;

/// <summary>The game's clips, synthesised from the sound bank. Building starts in the background
/// at start-up (<see cref="Prepare"/>); a clip asked for before it is ready is built at once.</summary>
public static class Sounds
{
    sealed class Cache
    {
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
        public readonly Lock Gate = new();
        public Task? Warm;
    }

    static Cache C => World.Current.Statics.Box<Cache>();

    // A clip's samples depend on its name alone (each recipe seeds its own noise from the name),
    // so every world of the process shares one rendering: headless tests build a world each and
    // would otherwise synthesise the whole bank again every time. The arrays are only read.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<float[]>> Rendered = new(StringComparer.Ordinal);

    static float[] Samples(string name) =>
        Rendered.GetOrAdd(name, n => new Lazy<float[]>(() => SoundBank.Build(n).Samples)).Value;

    /// <summary>Starts building every clip on worker threads.</summary>
    public static void Prepare()
    {
        var c = C;
        if (c.Warm != null) return;
        c.Warm = Task.Run(() =>
        {
            int fresh = 0;
            Parallel.ForEach(SoundBank.Names, name =>
            {
                if (!Rendered.ContainsKey(name)) Interlocked.Increment(ref fresh);
                Samples(name);
            });
            foreach (var name in SoundBank.Names)
                lock (c.Gate) c.Clips.TryAdd(name, new AudioClip(name, Samples(name)));
            // Synthesis leaves a large heap of spent buffers behind; hand that memory back.
            if (fresh > 0) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
    }

    public static AudioClip? Clip(string name)
    {
        var c = C;
        lock (c.Gate) if (c.Clips.TryGetValue(name, out var ready)) return ready;
        if (!SoundBank.Contains(name)) { World.Current.Log.Error($"Missing sound: {name}"); return null; }
        var clip = new AudioClip(name, Samples(name));
        lock (c.Gate) c.Clips.TryAdd(name, clip);
        lock (c.Gate) return c.Clips[name];
    }

    /// <summary>Waits for the background build (tests and tools that need every clip).</summary>
    public static void WaitReady() => C.Warm?.Wait();
}
