/*
 * Keeps log entries in memory: Sink appends under the lock, and the queries filter the copy that
 * Entries takes.
 */
namespace Engine;

/// <summary>Records every line; tests read it.</summary>
public sealed class LogRecorder
{
    readonly List<LogEntry> entries = new();
    readonly Lock gate = new();
    public void Sink(LogEntry e) { lock (gate) entries.Add(e); }
    /// <summary>
    /// A copy, so callers can enumerate it while other threads log; later entries do not appear in
    /// it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return entries.ToArray(); } }
    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public IEnumerable<string> Errors => Lines(LogLevel.Error);
    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);
    public IEnumerable<string> Infos => Lines(LogLevel.Info);
    public int Count(string message) => Entries.Count(e => e.Message == message);
    public void Clear() { lock (gate) entries.Clear(); }
}
