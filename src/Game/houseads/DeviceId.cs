using Engine;

namespace Nuvo.Ads;

/// <summary>
/// The device's id at the ad server: a random id made once per install and kept in the data
/// folder, in a file only its owner may read (never a hardware id). A missing or broken file gives
/// a new id.
/// </summary>
public static class DeviceId
{
    public const string FileName = "zelk_device_id";

    public static string Get()
    {
        var world = World.Current;
        var file = Path.Combine(world.DataFolder, FileName);
        try
        {
            if (File.Exists(file))
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length == 32 && kept.All(Uri.IsHexDigit)) return kept;
                world.Log.Warning("The device id file is broken: a new id is made");
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(world.DataFolder);
            var temp = file + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream)) writer.Write(id);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, file, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable folder the id lasts for this run only.
            world.Log.Warning("The device id cannot be kept: " + e.Message);
            return Guid.NewGuid().ToString("N");
        }
    }
}
