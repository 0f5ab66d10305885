/*
 * Checks that ClipCache returns the samples written for a clip name and build key, and treats old
 * or damaged entries as missing. Each test works in its own random temp folder, which Dispose
 * deletes.
 */
using Game.Content.Audio;
using Xunit;

namespace Game.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "clipcache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The catch also covers a folder that was never created, since DirectoryNotFoundException is
    /// an IOException.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [Fact]
    public void Round_trip_and_a_new_build_never_reads_the_old_entry()
    {
        var errors = new List<string>();
        short[] samples = [0, 16384, -8192, 32767];
        var cache = new ClipCache(folder, errors.Add, buildKey: "aaaa");
        Assert.Null(cache.TryRead("Theme"));
        cache.Write("Theme", samples);
        Assert.Equal(samples, cache.TryRead("Theme"));

        var next = new ClipCache(folder, errors.Add, buildKey: "bbbb");
        // A miss caused by another build key is no error, which the empty errors list at the end
        // confirms.
        Assert.Null(next.TryRead("Theme"));
        next.Write("Theme", [4096]);
        Assert.Equal(new short[] { 4096 }, next.TryRead("Theme"));
        Assert.Single(Directory.GetFiles(folder, "Theme.*")); // the old build's entry is gone
        Assert.Empty(errors);
    }

    /// <summary>
    /// A keep of 0 or more is the number of bytes left in the file; -1 keeps the length and flips
    /// the first byte.
    /// </summary>
    [Theory]
    [InlineData(0)]    // empty file
    [InlineData(5)]    // cut inside the header
    [InlineData(14)]   // cut inside the samples
    [InlineData(-1)]   // wrong magic
    public void A_broken_entry_is_missing_with_one_error_and_is_rewritten(int keep)
    {
        var errors = new List<string>();
        var cache = new ClipCache(folder, errors.Add, buildKey: "k");
        cache.Write("Eat", [100, 200, 300]);
        var path = Directory.GetFiles(folder, "Eat.*").Single();
        var bytes = File.ReadAllBytes(path);
        if (keep < 0) { bytes[0] ^= 0xFF; File.WriteAllBytes(path, bytes); }
        else File.WriteAllBytes(path, bytes[..keep]);

        Assert.Null(cache.TryRead("Eat"));
        Assert.Single(errors);
        cache.Write("Eat", [400]);
        Assert.Equal(new short[] { 400 }, cache.TryRead("Eat"));
    }
}
