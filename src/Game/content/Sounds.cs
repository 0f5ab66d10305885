using System.Collections.Concurrent;
using Engine;
using Game.Content.Audio;

namespace Game.Content;

/// <summary>
/// The game's clips, synthesised from the sound bank. <see cref="Prepare"/> starts building
/// every clip on worker threads (the theme first: it is by far the longest); a clip asked for
/// before it is ready waits for that build instead of starting a second one. The samples
/// depend only on the clip's name, so they are made once per process and shared by every
/// world; with a disk cache (the desktop's data folder) they are made once per build of the
/// game and read back on later starts.
/// </summary>
public static class Sounds
{
    static readonly ConcurrentDictionary<string, Lazy<short[]>> Samples = new(StringComparer.Ordinal);

    sealed class Cache
    {
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
        public readonly Lock Gate = new();
        public Task? Warm;
        public ClipCache? Disk;
    }

    static Cache C => World.Current.Statics.Box<Cache>();

    /// <summary>Starts building every clip on worker threads. <paramref name="diskCache"/>, when
    /// given, is a folder where finished clips are kept for later starts.</summary>
    public static void Prepare(string? diskCache = null)
    {
        var c = C;
        if (c.Warm != null) return;
        var log = World.Current.Log;
        if (diskCache != null) c.Disk = new ClipCache(diskCache, log.Error);
        var disk = c.Disk;
        // Synthesis works on whole-clip buffers (the theme's are 64 seconds long, 11 MB each), which
        // the collector would otherwise let pile up across clips before its first full collection:
        // each synthesised clip's buffers go as soon as it is done. The short clips the first
        // screen waits for come first, side by side; the theme (which joins its source when it is
        // ready) comes last, alone, so its buffers never meet theirs.
        var effects = SoundBank.Names.Where(n => n != SoundBank.Theme).ToArray();
        c.Warm = Task.Run(() =>
        {
            Parallel.ForEach(effects, Workers, name => BuildAndCollect(name, disk));
            BuildAndCollect(SoundBank.Theme, disk);
        });
    }

    static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = 4 };

    static void BuildAndCollect(string name, ClipCache? disk)
    {
        if (Build(name, disk)) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    /// <summary>Done once every clip is made or read back (at once when <see cref="Prepare"/> was not called).</summary>
    public static Task Ready => C.Warm ?? Task.CompletedTask;

    /// <summary>Makes the samples of one clip unless they exist; true when this call synthesised them.</summary>
    static bool Build(string name, ClipCache? disk)
    {
        bool synthesised = false;
        var lazy = Samples.GetOrAdd(name, n => new Lazy<short[]>(() =>
        {
            if (disk?.TryRead(n) is { } cached) return cached;
            var samples = AudioClip.ToPcm16(SoundBank.Build(n).Samples);
            synthesised = true;
            disk?.Write(n, samples);
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
        _ = lazy.Value;
        return synthesised;
    }

    /// <summary>The clip, built now (or waited for) if the background has not made it yet;
    /// null with one error line for an unknown name.</summary>
    public static AudioClip? Clip(string name)
    {
        var c = C;
        lock (c.Gate) if (c.Clips.TryGetValue(name, out var ready)) return ready;
        if (!SoundBank.Contains(name)) { World.Current.Log.Error($"Missing sound: {name}"); return null; }
        Build(name, c.Disk);
        var clip = new AudioClip(name, Samples[name].Value);
        lock (c.Gate) return c.Clips.TryAdd(name, clip) ? clip : c.Clips[name];
    }

    /// <summary>Whether the clip can be had without waiting.</summary>
    public static bool IsReady(string name) => Samples.TryGetValue(name, out var s) && s.IsValueCreated;

    /// <summary>The clip once it is ready, without holding up the caller (the theme at start-up).</summary>
    public static Task<AudioClip?> ClipLater(string name)
    {
        if (IsReady(name) || !SoundBank.Contains(name)) return Task.FromResult(Clip(name));
        var world = World.Current;
        return Task.Run(() =>
        {
            world.MakeCurrent();
            return Clip(name);
        });
    }

    /// <summary>Waits for the background build (tests and tools that need every clip).</summary>
#pragma warning disable RS0030 // called by tests and tools before any frame runs, never from the frame loop
    public static void WaitReady() => C.Warm?.Wait();
#pragma warning restore RS0030
}
