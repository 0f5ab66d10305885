using Engine;
using Nuvo.TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>Kills a process that keeps saving preferences at random moments and checks, after
/// every kill, that the file holds the state before or after one save, never a broken one.</summary>
public sealed class PrefsCrashTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "nuvo-test-crash-" + Guid.NewGuid().ToString("N"));

    public PrefsCrashTests() => Directory.CreateDirectory(folder);
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [Fact]
    public async Task A_kill_at_any_moment_leaves_the_old_or_the_new_state()
    {
        const int kills = 40;
        var child = Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll");
        Assert.True(File.Exists(child), $"{child} was not built");
        var rnd = new Random(20261223);
        var path = Path.Combine(folder, "preferences.json");
        int last = 0;

        for (int k = 0; k < kills; k++)
        {
            await KilledChild.RunAndKill(child, folder, TimeSpan.FromSeconds(20), rnd.Next(5, 61), k);

            var logs = new LogRecorder();
            var log = new Logger();
            log.AddSink(logs.Sink);
            var prefs = new Preferences(path, log);
            int n = prefs.GetInt(CrashProtocol.CounterKey, -1);
            string text = prefs.GetString(CrashProtocol.TextKey, "");
            Assert.Empty(logs.Entries); // the file was readable
            Assert.True(n > last, $"run {k}: counter {n} after {last}");
            // the counter is saved first, then its text: a kill between the two leaves the previous text
            Assert.True(text == CrashProtocol.TextFor(n) || text == CrashProtocol.TextFor(n - 1),
                $"run {k}: counter {n} with text '{text[..Math.Min(20, text.Length)]}...'");
            last = n;
        }
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
        // opening the store removes the temporary files that killed writers left
        Assert.True(Directory.GetFiles(folder, "*.tmp").Length <= 1);
        Assert.True(last > kills, $"only {last} saves in {kills} runs");
    }
}
