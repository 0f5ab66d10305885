/*
 * Stamps each message with a level and the time and hands it to the registered sinks in the order
 * they were added. Info, Warning and Error all go through Write, where the time is 0 until
 * UseClock has supplied a clock. ConsoleSink builds a ready sink that passes the text through
 * ConvertTags, either colouring it or dropping the tags.
 */
using System.Text;

namespace Engine;

/// <summary>One logger per world. The game's exact log lines are the messages; sinks decide
/// how to show them (the console sink turns colour tags into terminal colours, the stored text
/// stays as written). Never pass a secret to it.</summary>
public sealed class Logger
{
    readonly List<Action<LogEntry>> sinks = new();
    readonly Lock gate = new();
    Func<double>? clock;

    internal void UseClock(Func<double> now) => clock = now;

    public void AddSink(Action<LogEntry> sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(Action<LogEntry> sink) { lock (gate) sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock?.Invoke() ?? 0);
        Action<LogEntry>[] copy;
        // Sinks run on a copy, outside the lock, so one may add or remove sinks without breaking
        // the loop. A sink removed meanwhile can still receive this entry.
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy) s(entry);
    }

    /// <summary>Writes lines to standard error with colour tags turned into ANSI colours.</summary>
    public static Action<LogEntry> ConsoleSink(bool colours)
    {
        var gate = new Lock();
        return e =>
        {
            var prefix = e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            var text = colours ? RichTextToAnsi(e.Message) : StripRichText(e.Message);
            lock (gate) Console.Error.WriteLine(prefix + text);
        };
    }

    public static string StripRichText(string s) => ConvertTags(s, null);
    public static string RichTextToAnsi(string s) => ConvertTags(s, name => name switch
    {
        "red" => "\u001b[31m", "green" => "\u001b[32m", "yellow" => "\u001b[33m", "blue" => "\u001b[34m",
        _ => "",
    });

    /// <summary>
    /// A null colour function drops the colour tags; otherwise each opening tag becomes what the
    /// function returns and each closing tag the reset code.
    /// </summary>
    static string ConvertTags(string s, Func<string, string>? colour)
    {
        if (!s.Contains('<')) return s;
        var sb = new StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int end = s.IndexOf('>', i);
                if (end > i)
                {
                    var tag = s.Substring(i + 1, end - i - 1);
                    if (tag.StartsWith("color=", StringComparison.Ordinal))
                    {
                        // Quotes and # are trimmed, so "red" in quotes matches red; a name without
                        // a match adds nothing.
                        if (colour != null) sb.Append(colour(tag[6..].Trim('"', '#')));
                        i = end + 1; continue;
                    }
                    if (tag == "/color")
                    {
                        if (colour != null) sb.Append("\u001b[0m");
                        i = end + 1; continue;
                    }
                }
            }
            // A '<' that opens no colour tag is copied as plain text, so "a < b" survives.
            sb.Append(s[i]); i++;
        }
        return sb.ToString();
    }
}
