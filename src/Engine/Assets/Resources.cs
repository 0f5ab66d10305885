using System.Text.Json;

namespace Engine;

/// <summary>Resources by the names the game uses ("UI/HomePanel", "Data/GameDataSO", "GA setting"):
/// templates and objects registered by the content, and settings assets read from JSON files a
/// designer can edit without rebuilding. A missing name gives nothing.</summary>
public sealed class Resources
{
    readonly World world;
    readonly Dictionary<string, object> objects = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> settingsFiles = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), object> settingsCache = new();

    public static readonly JsonSerializerOptions SettingsJson = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>How this world's settings assets are read: <see cref="SettingsJson"/>, or a copy
    /// of it whose type information the content compiled ahead (a source-generated context in
    /// front of the reflection resolver). Reflection builds a reader per type the first time,
    /// tens of milliseconds of a first screen; the text read and the values made are the same.</summary>
    public JsonSerializerOptions SettingsOptions { get; set; } = SettingsJson;

    internal Resources(World world) { this.world = world; }

    public void Register(string name, object value) => objects[name] = value;
    /// <summary>Registers something built on first load (and then kept).</summary>
    public void RegisterLazy(string name, Func<object?> factory) => factories[name] = factory;
    public void Unregister(string name) { objects.Remove(name); factories.Remove(name); settingsFiles.Remove(name); }

    /// <summary>Every *.json file of the folder (and below) becomes a settings asset named by its
    /// path below the folder without extension ("GA setting", "Data/Foo").</summary>
    public void AddSettingsFolder(string folder)
    {
        if (!Directory.Exists(folder)) { world.Log.Warning($"Settings folder not found: {folder}"); return; }
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            settingsFiles[rel[..^5]] = file;
        }
    }

    public void AddSettingsFile(string name, string file) => settingsFiles[name] = file;

    public bool Exists(string name) => objects.ContainsKey(name) || factories.ContainsKey(name) || settingsFiles.ContainsKey(name);

    public T? Load<T>(string name) where T : class
    {
        if (objects.TryGetValue(name, out var o)) return o as T;
        if (factories.TryGetValue(name, out var f))
        {
            object? made;
            try { made = f(); }
            catch (Exception e) { world.Log.Error($"Resource '{name}' could not be built: {e.Message}"); return null; }
            if (made == null) return null;
            objects[name] = made;
            factories.Remove(name);
            return made as T;
        }
        if (settingsFiles.TryGetValue(name, out var file)) return LoadSettings<T>(name, file);
        return null;
    }

    T? LoadSettings<T>(string name, string file) where T : class
    {
        if (settingsCache.TryGetValue((name, typeof(T)), out var cached)) return (T)cached;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(file), SettingsOptions);
            if (value == null) return null;
            SettingRangeAttribute.Apply(value, name, world.Log);
            settingsCache[(name, typeof(T))] = value;
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            world.Log.Error($"Settings asset '{name}' ({file}) could not be read: {e.Message}");
            return null;
        }
    }
}
