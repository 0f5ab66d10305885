using System.Diagnostics;
using Xunit;

namespace Nuvo.TestSupport;

/// <summary>
/// A small real file system (a tmpfs of a few kilobytes) mounted for one test, so a full disk
/// and a read-only folder are the kernel's own and not a simulation. Mounting needs root (CI
/// runs as root); elsewhere the tests that use it skip themselves.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    static readonly Lazy<string?> whyNot = new(Probe);

    /// <summary>Null when a tmpfs can be mounted here, else the reason it cannot.</summary>
    public static string? WhyNot => whyNot.Value;

    readonly string filler;

    public TinyDisk(int kilobytes = 128)
    {
        Folder = Path.Combine(Path.GetTempPath(), "nuvo-tinydisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var error = Mount(Folder, $"size={kilobytes}k");
        if (error != null) { Directory.Delete(Folder); throw new InvalidOperationException("could not mount a tmpfs: " + error); }
        filler = Path.Combine(Folder, "filler.bin");
    }

    public string Folder { get; }

    /// <summary>Fills the disk to its last byte.</summary>
    public void Fill()
    {
        using var fs = new FileStream(filler, new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, BufferSize = 0 });
        var block = new byte[4096];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        var one = new byte[1];
        try { while (true) fs.Write(one); }
        catch (IOException) { }
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(filler);

    public void MakeReadOnly()
    {
        var error = Run("mount", "-o", "remount,ro", Folder);
        if (error != null) throw new InvalidOperationException("could not make the tmpfs read-only: " + error);
    }

    public void Dispose()
    {
        if (Run("umount", Folder) != null) Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux";
        if (!Environment.IsPrivilegedProcess) return "needs root to mount a tmpfs";
        var dir = Path.Combine(Path.GetTempPath(), "nuvo-tinydisk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var error = Mount(dir, "size=4k");
            if (error != null) return "cannot mount a tmpfs here: " + error;
            Run("umount", dir);
            return null;
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    }

    static string? Mount(string dir, string options) => Run("mount", "-t", "tmpfs", "-o", options + ",mode=0755", "tmpfs", dir);

    /// <summary>Null on success, else what the command said.</summary>
    static string? Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{command} exited {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e) { return e.Message; }
    }
}

/// <summary>A test that needs a <see cref="TinyDisk"/>; skipped where none can be mounted.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        if (TinyDisk.WhyNot is { } reason) Skip = reason;
    }
}
