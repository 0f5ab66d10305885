using System.Security.Cryptography;
using Engine;

namespace Nuvo.Platform;

/// <summary>
/// The push-messaging SDK stand-in: a registration token made once per install, kept in the data
/// folder (readable by its owner only), handed out by an asynchronous request answered on a worker
/// thread. The token is never written to the log; a token that cannot be kept (a full disk) fails
/// the request, so the install never has two.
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
    public Task<string> GetTokenAsync() => Task.Run(async () =>
    {
        await Task.Delay(5).ConfigureAwait(false);
        return ReadOrMakeToken();
    });

    string ReadOrMakeToken()
    {
        lock (gate)
        {
            var path = TokenPath;
            if (File.Exists(path))
            {
                // Kept by an earlier version, or copied with looser permissions: the token
                // identifies the device, so only its owner may read it.
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~AtomicFile.OwnerOnly) != 0)
                    File.SetUnixFileMode(path, AtomicFile.OwnerOnly);
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0) return kept;
            }
            var token = "sbx1:" + Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(token), AtomicFile.OwnerOnly);
            return token;
        }
    }
}
