using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Key-value preferences (integers and strings), persisted as one JSON file in the data folder.
/// Every change is written at once and atomically (a temporary file, flushed to disk, renamed
/// over the old one), so a crash at any moment leaves either the old or the new state, never a
/// broken file. A file that cannot be read is moved aside (kept, not deleted), one warning is
/// logged, and the store starts empty.
/// </summary>
public sealed class Preferences
{
    readonly string path;
    readonly Logger log;
    readonly Lock gate = new();
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    bool loaded;

    public Preferences(string path, Logger log)
    {
        this.path = path;
        this.log = log;
    }

    public string FilePath => path;

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { MoveAside($"it could not be read ({e.Message})"); return; }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            if (root["ints"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (root["strings"] is JsonObject so)
                foreach (var (k, v) in so) strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            ints.Clear(); strings.Clear();
            MoveAside($"it is not valid ({e.Message})");
        }
    }

    void MoveAside(string why)
    {
        var stem = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stem;
        // Never over an earlier kept file (two broken files within one second).
        for (int n = 2; File.Exists(aside); n++) aside = stem + "-" + n;
        try { File.Move(path, aside, overwrite: false); }
        catch (Exception e) { aside = $"(could not be moved aside: {e.Message})"; }
        log.Warning($"Preferences file {path} was kept aside as {aside} because {why}; starting with empty preferences");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) { EnsureLoaded(); return ints.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) { EnsureLoaded(); return strings.TryGetValue(key, out var v) ? v : defaultValue; }
    }

    public bool HasKey(string key)
    {
        lock (gate) { EnsureLoaded(); return ints.ContainsKey(key) || strings.ContainsKey(key); }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (ints.TryGetValue(key, out var old) && old == value && !strings.ContainsKey(key)) return;
            strings.Remove(key);
            ints[key] = value;
            Write();
        }
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
            ints.Remove(key);
            strings[key] = value ?? "";
            Write();
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (ints.Remove(key) | strings.Remove(key)) Write();
        }
    }

    public void DeleteAll()
    {
        lock (gate) { EnsureLoaded(); ints.Clear(); strings.Clear(); Write(); }
    }

    void Write()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        try { AtomicFile.Write(path, bytes); }
        catch (Exception e) { log.Error($"Preferences could not be saved to {path}: {e.Message}"); }
    }
}

/// <summary>Writes a file so that readers see the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Deletes temporary files that processes killed in the middle of a write left next
    /// to <paramref name="path"/> (those of running processes stay).</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            var prefix = "." + Path.GetFileName(path) + ".";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var parts = Path.GetFileName(file)[prefix.Length..].Split('.');
                if (parts.Length != 3 || !int.TryParse(parts[0], out var pid) || IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        static bool IsRunning(int pid)
        {
            if (pid == Environment.ProcessId) return true;
            try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
            catch (ArgumentException) { return false; }
            catch (InvalidOperationException) { return false; }
        }
    }
}
