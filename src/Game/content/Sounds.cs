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

    /// <summary>Starts building every clip on worker threads.</summary>
    public static void Prepare()
    {
        var c = C;
        if (c.Warm != null) return;
        c.Warm = Task.Run(() =>
        {
            foreach (var clip in SoundBank.BuildAll())
                lock (c.Gate) c.Clips.TryAdd(clip.Name, new AudioClip(clip.Name, clip.Samples));
            // Synthesis leaves a large heap of spent buffers behind; hand that memory back.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
    }

    public static AudioClip? Clip(string name)
    {
        var c = C;
        lock (c.Gate) if (c.Clips.TryGetValue(name, out var ready)) return ready;
        if (!SoundBank.Contains(name)) { World.Current.Log.Error($"Missing sound: {name}"); return null; }
        var made = SoundBank.Build(name);
        var clip = new AudioClip(name, made.Samples);
        lock (c.Gate) c.Clips.TryAdd(name, clip);
        lock (c.Gate) return c.Clips[name];
    }

    /// <summary>Waits for the background build (tests and tools that need every clip).</summary>
    public static void WaitReady() => C.Warm?.Wait();
}
