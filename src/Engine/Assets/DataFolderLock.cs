namespace Engine;

/// <summary>
/// One running game per data folder. Two copies on one folder would each rewrite the whole
/// preferences file from their own memory, so the last writer would silently undo the other's
/// changes (a sound setting, an unlocked cup, a spent portion). The game holds an exclusive lock
/// on <see cref="FileName"/> in its data folder for as long as it runs; the operating system
/// releases it when the process ends in any way, a crash or a kill included, so a stale lock
/// never keeps the game from starting.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    /// <summary>What <see cref="TryAcquire"/> found.</summary>
    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Held,
        /// <summary>Another running process holds it.</summary>
        Busy,
        /// <summary>No lock file can be made there (a read-only folder); nothing can be saved there
        /// either, so running unguarded loses nothing.</summary>
        Unavailable,
    }

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock on <paramref name="folder"/>; <paramref name="held"/> is set only
    /// for <see cref="Outcome.Held"/>, <paramref name="problem"/> only for
    /// <see cref="Outcome.Unavailable"/>.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock on Unix, an exclusive open on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsContention(e)) { return Outcome.Busy; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        // A record lock as well: it holds even where the runtime's flock is switched off.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            try { stream.Lock(0, 1); }
            catch (IOException e) when (IsContention(e)) { stream.Dispose(); return Outcome.Busy; }
            catch (IOException) { } // a file system without record locks: the flock stands alone
        }
        held = new DataFolderLock(stream);
        return Outcome.Held;
    }

    static bool IsContention(IOException e) => e.HResult switch
    {
        11 or 35 => !OperatingSystem.IsWindows(),        // EWOULDBLOCK on Linux, on the BSDs
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true, // sharing or lock violation
        _ => false,
    };

    /// <summary>Releases the folder (ending the process does the same).</summary>
    public void Dispose() => stream.Dispose();
}
