using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Key-value preferences (integers and strings), persisted as one JSON file in the data folder.
/// Every change is written at once and atomically (a temporary file, flushed to disk, renamed
/// over the old one), so a crash at any moment leaves either the old or the new state, never a
/// broken file.
/// <para>Nothing stored is lost to a bad file:</para>
/// <list type="bullet">
/// <item>A file that cannot be read at all (not JSON, not an object, larger than
/// <see cref="MaxFileBytes"/>, any error while reading) is moved aside (kept, not deleted), one
/// warning is logged, and the store starts empty. If it cannot be moved aside either, nothing is
/// saved for the rest of the run, so the store never writes over a file it has not read.</item>
/// <item>Single entries the store cannot hold (a value of the wrong type, a string longer than
/// <see cref="MaxStringBytes"/>, a repeated key, an unknown section) are skipped with one warning
/// and the rest is kept; a copy of the original file is kept aside before the first save that
/// drops them.</item>
/// <item>A save that fails (a full disk, a read-only folder) leaves the old file untouched and is
/// logged once until a save succeeds again; the values stay in memory and the next save writes
/// them all.</item>
/// </list>
/// </summary>
public sealed class Preferences
{
    /// <summary>Every change rewrites the whole file, so its size bounds the cost of a tap.</summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxStringBytes = 64 << 10;

    const string IntsSection = "ints", StringsSection = "strings";

    readonly string path;
    readonly Logger log;
    readonly Lock gate = new();
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    bool loaded;
    /// <summary>False when the file on disk was neither read nor moved aside.</summary>
    bool mayWrite = true;
    bool writeRefusalLogged;
    /// <summary>The load skipped entries: keep the original before a save drops them.</summary>
    bool keepOriginalBeforeWrite;
    bool saveFailing;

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
        try { Load(); }
        catch (Exception e)
        {
            ints.Clear(); strings.Clear();
            keepOriginalBeforeWrite = false;
            MoveAside($"it is not valid ({e.Message})");
        }
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) { MoveAside($"it is {length} bytes, more than the {MaxFileBytes} a preferences file may hold"); return; }
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return; } // gone since it was seen: nothing to keep
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it could not be read ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes) { MoveAside($"it is {bytes.Length} bytes, more than the {MaxFileBytes} a preferences file may hold"); return; }

        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");

        var skipped = new List<string>();
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            bool isInts = section.NameEquals(IntsSection), isStrings = section.NameEquals(StringsSection);
            if ((!isInts && !isStrings) || section.Value.ValueKind != JsonValueKind.Object) { skipped.Add(section.Name); continue; }
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                bool repeated = isInts ? ints.ContainsKey(entry.Name) : strings.ContainsKey(entry.Name);
                if (repeated) skipped.Add($"{section.Name}.{entry.Name} (repeated)");
                if (isInts && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) ints[entry.Name] = i;
                else if (isStrings && TryReadString(v, out var text)) strings[entry.Name] = text;
                else if (!repeated) skipped.Add(section.Name + "." + entry.Name);
            }
        }
        if (skipped.Count == 0) return;
        keepOriginalBeforeWrite = true;
        var names = string.Join(", ", skipped.Take(5).Select(Short)) + (skipped.Count > 5 ? $" and {skipped.Count - 5} more" : "");
        log.Warning($"Preferences file {path}: skipped {skipped.Count} entries of the wrong type or size ({names}); the rest is kept, and a copy of the file is kept aside before the next save");
    }

    static bool TryReadString(JsonElement v, out string text)
    {
        text = "";
        if (v.ValueKind != JsonValueKind.String) return false;
        try { text = v.GetString()!; }
        catch (InvalidOperationException) { return false; } // an escaped lone surrogate
        return Encoding.UTF8.GetByteCount(text) <= MaxStringBytes;
    }

    void MoveAside(string why)
    {
        var aside = AtomicFile.AsideName(path, "unreadable");
        try { File.Move(path, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mayWrite = false;
            log.Warning($"Preferences file {path} could not be read because {why}, nor moved aside ({e.Message}); starting with empty preferences and saving nothing this run, so the file stays as it is");
            return;
        }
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
            Change(key, value, null);
        }
    }

    /// <summary>Stores <paramref name="value"/>; a string longer than <see cref="MaxStringBytes"/>
    /// (or one that would make the file larger than <see cref="MaxFileBytes"/>) is refused with one
    /// warning and the key keeps its old value.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        lock (gate)
        {
            EnsureLoaded();
            if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
            int size = Encoding.UTF8.GetByteCount(value);
            if (size > MaxStringBytes)
            {
                log.Warning($"Preferences: the string for \"{Short(key)}\" is {size} bytes, more than the {MaxStringBytes} a preference may hold; it is not stored");
                return;
            }
            Change(key, null, value);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (ints.ContainsKey(key) || strings.ContainsKey(key)) Change(key, null, null);
        }
    }

    public void DeleteAll()
    {
        lock (gate) { EnsureLoaded(); ints.Clear(); strings.Clear(); Save(); }
    }

    /// <summary>Gives <paramref name="key"/> an int, a string or (both null) nothing, and saves;
    /// a change that would make the file too large is undone.</summary>
    void Change(string key, int? intValue, string? stringValue)
    {
        bool hadInt = ints.Remove(key, out var oldInt);
        bool hadString = strings.Remove(key, out var oldString);
        if (intValue is int i) ints[key] = i;
        else if (stringValue != null) strings[key] = stringValue;
        if (Save()) return;
        ints.Remove(key);
        strings.Remove(key);
        if (hadInt) ints[key] = oldInt;
        if (hadString) strings[key] = oldString!;
    }

    /// <summary>Writes the whole store. False only when the file would be larger than
    /// <see cref="MaxFileBytes"/> (nothing is written and the caller undoes its change); a failed
    /// write keeps the values in memory for the next save.</summary>
    bool Save()
    {
        var root = new JsonObject
        {
            [IntsSection] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            [StringsSection] = new JsonObject(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        if (bytes.Length > MaxFileBytes)
        {
            log.Warning($"Preferences: the change would make {path} {bytes.Length} bytes, more than the {MaxFileBytes} it may hold; it is not stored");
            return false;
        }
        if (!mayWrite)
        {
            if (!writeRefusalLogged) log.Error($"Preferences are not saved this run: {path} could not be read nor moved aside, and is not overwritten");
            writeRefusalLogged = true;
            return true;
        }
        try
        {
            if (keepOriginalBeforeWrite && File.Exists(path))
            {
                var copy = AtomicFile.AsideName(path, "before-cleanup");
                try { File.Copy(path, copy, overwrite: false); }
                catch (IOException)
                {
                    // A copy cut short by a full disk is no copy; the next save tries again.
                    try { File.Delete(copy); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    throw;
                }
                log.Info($"Preferences: the file as it was before its skipped entries are dropped is kept as {copy}");
            }
            keepOriginalBeforeWrite = false;
            AtomicFile.Write(path, bytes);
            if (saveFailing) log.Info($"Preferences are saved again to {path}");
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) log.Error($"Preferences could not be saved to {path} ({e.Message}); the old file is kept and the next change tries again");
            saveFailing = true;
        }
        return true;
    }

    static string Short(string key) => key.Length > 60 ? key[..60] + "…" : key;
}
