using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Raylib.Assets;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>A test that mounts a small tmpfs: needs root (CI runs as root), skipped otherwise.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    [DllImport("libc")] static extern uint geteuid();

    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || geteuid() != 0) { Skip = "needs root to mount a tmpfs"; return; }
        var probe = Directory.CreateTempSubdirectory("tmpfs-probe-").FullName;
        try
        {
            if (!RasterCacheFaultTests.Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe)) Skip = "cannot mount a tmpfs here";
            else RasterCacheFaultTests.Run("umount", probe);
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    }
}

public sealed class RasterCacheFaultTests : IDisposable
{
    const string Halves =
        """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">""" +
        """<rect x="0" y="0" width="20" height="20" fill="#FF0000"/>""" +
        """<rect x="20" y="0" width="20" height="20" fill="#0000FF"/></svg>""";

    readonly string _dir = Directory.CreateTempSubdirectory("cache-faults-").FullName;
    string? _mount;

    public void Dispose()
    {
        if (_mount != null) Run("umount", "-l", _mount);
        Directory.Delete(_dir, recursive: true);
    }

    internal static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    static byte[] WithHeaderSize(byte[] png, int w, int h)
    {
        var b = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    public static TheoryData<string> Damage => ["truncated", "flipped", "other picture", "20000x20000", "60000x60000", "empty", "unsealed"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedEntry_IsRasterisedAgain_WithOneError_AndRepaired(string damage)
    {
        string cacheDir = Path.Combine(_dir, "cache");
        string path = Write("pic.svg", Halves);
        string other = Write("other.svg", Halves.Replace("#FF0000", "#00FF00"));
        var fresh = SvgRasterizer.Rasterize(path, 1f, e => Assert.Fail(e))!;
        new RasterCache(cacheDir, e => Assert.Fail(e)).Get(other, 1f);
        new RasterCache(cacheDir, e => Assert.Fail(e)).Get(path, 1f);
        string entry = Directory.GetFiles(cacheDir, "pic.*.png").Single();
        byte[] good = File.ReadAllBytes(entry);
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "flipped" => Flip(good, 50),
            "other picture" => File.ReadAllBytes(Directory.GetFiles(cacheDir, "other.*.png").Single()),
            "20000x20000" => WithHeaderSize(good, 20000, 20000),
            "60000x60000" => WithHeaderSize(good, 60000, 60000),
            "empty" => [],
            _ => StripKeyChunk(good),
        };
        File.WriteAllBytes(entry, bad);
        var errors = new List<string>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var img = new RasterCache(cacheDir, errors.Add).Get(path, 1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(fresh.Rgba, img!.Rgba);
        Assert.Contains("rasterising", Assert.Single(errors));
        Assert.InRange(allocated, 0, 16 << 20);
        // Rewritten: the next start reads it without a word.
        Assert.Equal(fresh.Rgba, new RasterCache(cacheDir, e => Assert.Fail(e)).Get(path, 1f)!.Rgba);
    }

    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x5A;
        return c;
    }

    // A plain PNG: without the key chunk before IEND.
    static byte[] StripKeyChunk(byte[] png) => [.. png[..(png.Length - 12 - 68)], .. png[^12..]];

    [Fact]
    public void Entries_of_the_unsealed_format_are_replaced_without_a_word()
    {
        string cacheDir = Path.Combine(_dir, "cache");
        string path = Write("pic.svg", Halves);
        new RasterCache(cacheDir, e => Assert.Fail(e)).Get(path, 1f);
        string sealedEntry = Directory.GetFiles(cacheDir, "pic.*.png").Single();
        // The name the unsealed format gave: the same prefix, a key of the SVG bytes and scale alone.
        string prefix = Path.GetFileName(sealedEntry)[..^"0123456789ab0123456789ab.png".Length];
        byte[] key = System.Security.Cryptography.SHA256.HashData([.. File.ReadAllBytes(path), .. BitConverter.GetBytes(BitConverter.SingleToInt32Bits(1f))]);
        string legacy = Path.Combine(cacheDir, prefix + Convert.ToHexStringLower(key, 0, 12) + ".png");
        File.WriteAllBytes(legacy, StripKeyChunk(File.ReadAllBytes(sealedEntry)));
        File.Delete(sealedEntry);

        Assert.NotNull(new RasterCache(cacheDir, e => Assert.Fail(e)).Get(path, 1f));

        Assert.False(File.Exists(legacy));
        Assert.Single(Directory.GetFiles(cacheDir, "pic.*.png"));
    }

    [TmpfsFact]
    public void FullDisk_OneLineForTheRun_OldEntriesKept_NoTemporaryFilesLeft()
    {
        _mount = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(_mount);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=192k", "tmpfs", _mount));
        string cacheDir = Path.Combine(_mount, "cache");
        string kept = Write("kept.svg", Halves);
        new RasterCache(cacheDir, e => Assert.Fail(e)).Get(kept, 1f);
        var before = Directory.GetFiles(cacheDir).ToDictionary(f => f, File.ReadAllBytes);
        // Fill what is left of the disk, to the last byte (unbuffered, so closing writes nothing).
        using (var filler = new FileStream(Path.Combine(_mount, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            foreach (int size in new[] { 4096, 1 })
            {
                var block = new byte[size];
                try { while (true) filler.Write(block); }
                catch (IOException) { }
            }
        }
        // The edited picture would replace its entry; 20 new ones would add theirs.
        File.WriteAllText(kept, Halves.Replace("#0000FF", "#00FFFF"));
        var paths = Enumerable.Range(0, 20).Select(i => Write($"n{i}.svg", Halves.Replace("#FF0000", $"#{i * 10:X2}0000"))).Append(kept).ToArray();
        var errors = new List<string>();
        var cache = new RasterCache(cacheDir, e => { lock (errors) errors.Add(e); });

        var images = new RasterImage?[paths.Length];
        Parallel.For(0, paths.Length, i => images[i] = cache.Get(paths[i], 2f));

        Assert.All(images, Assert.NotNull);
        Assert.Equal(new byte[] { 0, 255, 255, 255 }, images[^1]!.Rgba.AsSpan((10 * 80 + 70) * 4, 4).ToArray());
        Assert.Contains("cannot write", Assert.Single(errors));
        Assert.Equal(paths.Length, cache.WriteFailures);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(cacheDir).Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, File.ReadAllBytes(kv.Key)));
    }
}
