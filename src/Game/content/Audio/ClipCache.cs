using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Game.Content.Audio;

/// <summary>
/// Finished clips kept as raw 16-bit samples in a folder (the data folder's cache), so a start
/// after the first reads the 64-second theme instead of synthesising it again. An entry's name
/// carries a hash of the sound code's build (the assembly's module version id, which changes
/// whenever the code that makes the sounds changes), so a new build never plays an old
/// recipe. Writes go to a temporary file that is renamed into place; a broken or short entry is
/// treated as missing. Safe to call from many threads.
/// </summary>
public sealed class ClipCache
{
    static readonly byte[] Magic = "NUVOPCM2"u8.ToArray();
    const int HeaderSize = 12;
    // A clip longer than ten minutes is not one of ours: refuse to allocate for it.
    const int MaxSamples = Clip.SampleRate * 600;

    readonly string folder;
    readonly string build;
    readonly Action<string>? logError;

    public ClipCache(string folder, Action<string>? logError = null, string? buildKey = null)
    {
        this.folder = Path.GetFullPath(folder);
        this.logError = logError;
        build = buildKey ?? BuildKey();
    }

    public string Folder => folder;

    static string BuildKey()
    {
        var id = typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        return Convert.ToHexStringLower(SHA256.HashData(id), 0, 8);
    }

    string EntryPath(string name) => Path.Combine(folder, SafeName(name) + "." + build + ".pcm");

    static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        return sb.ToString();
    }

    /// <summary>The cached samples, or null when there is no usable entry.</summary>
    public short[]? TryRead(string name)
    {
        string path = EntryPath(name);
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[HeaderSize];
            if (f.Length < HeaderSize) return Broken(path);
            f.ReadExactly(head);
            if (!head[..8].SequenceEqual(Magic)) return Broken(path);
            int count = BitConverter.ToInt32(head[8..]);
            if (count < 0 || count > MaxSamples || f.Length != HeaderSize + 2L * count) return Broken(path);
            var samples = new short[count];
            f.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            return samples;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError?.Invoke($"sound cache: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    short[]? Broken(string path)
    {
        logError?.Invoke($"sound cache: '{path}' is unreadable, making the sound again");
        return null;
    }

    /// <summary>Stores the samples (best effort: a full disk or a read-only folder only logs).</summary>
    public void Write(string name, short[] samples)
    {
        string path = EntryPath(name);
        string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                Span<byte> head = stackalloc byte[HeaderSize];
                Magic.CopyTo(head);
                BitConverter.TryWriteBytes(head[8..], samples.Length);
                f.Write(head);
                f.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(tmp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, SafeName(name) + ".*.pcm"))
                if (old != path)
                    try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError?.Invoke($"sound cache: cannot write '{path}': {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
    }
}
