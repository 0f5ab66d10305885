/*
 * Writes analytics events and user properties to a local file, one JSON object per line, and reads
 * them back. LogEvent and SetUserProperty build the object and hand it to Append, which checks the
 * collection switch and writes under gate. ReadAll takes the same lock, so it cannot meet a line
 * this instance is still writing. The dependency check uses neither the file nor the lock.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Nuvo.Platform;

/// <summary>
/// The analytics SDK stand-in: events with parameters, user properties and the collection switch,
/// appended as JSON lines (time, name, parameters) to "analytics_events.jsonl" in the data folder.
/// Nothing is sent anywhere. Safe to call from any thread.
/// </summary>
public sealed class SandboxAnalytics
{
    /// <summary>
    /// Holds the instance in the world's statics and doubles as the lock that keeps two threads
    /// from creating it twice.
    /// </summary>
    sealed class Slot { public SandboxAnalytics? sdk; }

    public const string FileName = "analytics_events.jsonl";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";

    readonly World world;
    readonly Lock gate = new();
    bool collectionEnabled = true;
    /// <summary>
    /// Set by the first failed write and cleared by the next good one, so a run of failures logs a
    /// single error.
    /// </summary>
    bool writeFailureLogged;

    SandboxAnalytics(World world)
    {
        this.world = world;
        FilePath = Path.Combine(world.DataFolder, FileName);
        world.Log.Info("Sandbox analytics: a local stand-in for the analytics SDK. Events are appended to " + FilePath + " and never leave this machine.");
    }

    public static SandboxAnalytics Current
    {
        get
        {
            var w = World.Current;
            var slot = w.Statics.Box<Slot>();
            lock (slot) return slot.sdk ??= new SandboxAnalytics(w);
        }
    }

    public string FilePath { get; }

    public bool CollectionEnabled { get { lock (gate) return collectionEnabled; } }

    /// <summary>Checks the SDK's dependencies; the answer comes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var setting = world.Resources.Load<SandboxAnalyticsSetting>("GA setting");
        var status = DependencyStatus.Available;
        // A missing asset leaves the status at Available. A failed TryParse overwrites it with the
        // enum's default, hence the explicit assignment in the branch.
        if (setting != null && !Enum.TryParse(setting.dependencyStatus, ignoreCase: true, out status))
        {
            world.Log.Warning($"Sandbox analytics: unknown dependency status '{setting.dependencyStatus}' in GA setting, answering {DependencyStatus.UnavailableOther}");
            status = DependencyStatus.UnavailableOther;
        }
        var answer = new TaskCompletionSource<DependencyStatus>();
        world.StandInTime.After(0.005, () => answer.SetResult(status));
        return answer.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) { lock (gate) collectionEnabled = enabled; }

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var ps = new JsonObject();
        // A null array counts as empty, parameters without a name are skipped, and a repeated name
        // keeps its last value.
        foreach (var p in parameters ?? Array.Empty<AnalyticsParameter>())
        {
            if (string.IsNullOrEmpty(p.Name)) continue;
            // Only long and int stay JSON numbers; other non-string values, a double for example,
            // are stored as text, and null as "".
            ps[p.Name] = p.Value switch
            {
                long l => JsonValue.Create(l),
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                _ => JsonValue.Create(p.Value?.ToString() ?? ""),
            };
        }
        Append(new JsonObject { ["time"] = Now(), ["name"] = name ?? "", ["parameters"] = ps });
    }

    public void SetUserProperty(string name, string property) =>
        Append(new JsonObject { ["time"] = Now(), ["userProperty"] = name ?? "", ["value"] = property ?? "" });

    /// <summary>Every line written so far (tests and tools).</summary>
    public IReadOnlyList<JsonObject> ReadAll()
    {
        lock (gate)
        {
            if (!File.Exists(FilePath)) return Array.Empty<JsonObject>();
            var list = new List<JsonObject>();
            foreach (var line in File.ReadAllLines(FilePath))
            {
                if (line.Length == 0) continue;
                // Lines that do not parse, or hold something other than an object, are skipped so
                // the rest can still be read.
                try { if (JsonNode.Parse(line) is JsonObject o) list.Add(o); }
                catch (JsonException) { }
            }
            return list;
        }
    }

    static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>Appends a whole line or nothing: a write cut short (a full disk) is cut off again,
    /// so the next line never runs into half of this one, and a file this made holding nothing is
    /// removed.</summary>
    static void AppendWhole(string path, byte[] line)
    {
        // With no buffer the bytes go out inside Write, so a full disk throws there, where the
        // rollback can catch it, and not on dispose.
        using var fs = new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 });
        long end = fs.Seek(0, SeekOrigin.End);
        try { fs.Write(line); }
        catch (IOException)
        {
            try
            {
                // If the file held 200 bytes and the write stopped at 230, this cuts it back to
                // 200. A failure of the rollback itself is swallowed so that the caller gets the
                // first error.
                fs.SetLength(end);
                if (end == 0) File.Delete(path);
            }
            catch (IOException) { }
            throw;
        }
    }

    void Append(JsonObject entry)
    {
        lock (gate)
        {
            // Entries arriving while collection is off are dropped, not kept for later.
            if (!collectionEnabled) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                AppendWhole(FilePath, System.Text.Encoding.UTF8.GetBytes(entry.ToJsonString() + "\n"));
                writeFailureLogged = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (writeFailureLogged) return;
                writeFailureLogged = true;
                world.Log.Error("Sandbox analytics: events could not be written to " + FilePath + ": " + e.Message);
            }
        }
    }
}
