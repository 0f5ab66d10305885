using System.Security.Cryptography;
using Engine;

namespace Nuvo.Platform;

/// <summary>
/// The push-messaging SDK stand-in: a registration token made once per install, kept in the data
/// folder, handed out by an asynchronous request answered on a worker thread. The token is never
/// written to the log.
/// </summary>
public sealed class SandboxMessaging
{
    sealed class Slot { public SandboxMessaging? sdk; }

    public const string FileName = "push_token.txt";

    readonly World world;
    readonly Lock gate = new();

    SandboxMessaging(World world)
    {
        this.world = world;
        world.Log.Info("Sandbox messaging: a local stand-in for the push-messaging SDK. The registration token is made on this device and contacts nothing.");
    }

    public static SandboxMessaging Current
    {
        get
        {
            var w = World.Current;
            var slot = w.Statics.Box<Slot>();
            lock (slot) return slot.sdk ??= new SandboxMessaging(w);
        }
    }

    string TokenPath => Path.Combine(world.DataFolder, FileName);

    /// <summary>The device's registration token; the task completes on a worker thread and
    /// faults when the token cannot be read or made.</summary>
    public Task<string> GetTokenAsync()
    {
        var answer = new TaskCompletionSource<string>();
        world.StandInTime.After(0.005, () =>
        {
            try { answer.SetResult(ReadOrMakeToken()); }
            catch (Exception e) { answer.SetException(e); }
        });
        return answer.Task;
    }

    string ReadOrMakeToken()
    {
        lock (gate)
        {
            var path = TokenPath;
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0) return kept;
            }
            var token = "sbx1:" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(token));
            return token;
        }
    }
}
