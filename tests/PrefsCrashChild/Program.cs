using Engine;

// Usage: PrefsCrashChild <folder>. Continues from the counter stored in <folder>/preferences.json
// and keeps saving an increasing counter and the text that belongs to it, until killed. Prints
// "ready" once the first new value is saved.
if (args.Length != 1) { Console.Error.WriteLine("usage: PrefsCrashChild <folder>"); return 2; }
var log = new Logger();
log.AddSink(e => Console.Error.WriteLine($"{e.Level}: {e.Message}"));
var prefs = new Preferences(Path.Combine(args[0], "preferences.json"), log);
int n = prefs.GetInt(CrashProtocol.CounterKey);
bool announced = false;
while (true)
{
    n++;
    prefs.SetInt(CrashProtocol.CounterKey, n);
    prefs.SetString(CrashProtocol.TextKey, CrashProtocol.TextFor(n));
    if (!announced) { Console.WriteLine("ready"); Console.Out.Flush(); announced = true; }
}

/// <summary>What the child writes; the test checks the file against it.</summary>
public static class CrashProtocol
{
    public const string CounterKey = "counter";
    public const string TextKey = "text";

    /// <summary>Long enough (tens of kilobytes) that a kill often lands inside a write.</summary>
    public static string TextFor(int n) => $"value {n}:" + new string((char)('a' + n % 26), 20_000 + n % 977);
}
