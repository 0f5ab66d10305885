namespace Engine;

/// <summary>Writes a file so that readers see the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>Owner read and write only: for files that hold an identifier.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>,
    /// flushes it to disk and renames it over <paramref name="path"/>. On failure (a full disk, a
    /// read-only folder) the old file is untouched, the temporary file is removed and the error is
    /// thrown. <paramref name="mode"/> sets the new file's permissions on Unix (the rename keeps
    /// them), so a private file is never readable by others, not even for a moment.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (mode != null && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        FileStream? fs = null;
        try
        {
            // A temporary file left by an earlier failure of this thread would keep its old mode.
            File.Delete(temp);
            fs = new FileStream(temp, options);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            fs.Dispose();
            fs = null;
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // Unbuffered, so disposing after a failed write has nothing left to flush and cannot throw again.
            fs?.Dispose();
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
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

    /// <summary>A free name beside <paramref name="path"/> for a kept copy: path.tag-stamp, with
    /// a number added when two copies fall within one second, so no kept copy is ever replaced.</summary>
    public static string AsideName(string path, string tag)
    {
        var stem = path + "." + tag + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 2; File.Exists(aside); n++) aside = stem + "-" + n;
        return aside;
    }
}
