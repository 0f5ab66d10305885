using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Nuvo.Common;

/// <summary>Records to and from JSON (public fields, members matched by name), the pretty-printer,
/// and JSON files in the data folder.</summary>
public static class JsonTool
{
    public const string INDENT_STRING = "    ";

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The record's JSON, pretty-printed by <see cref="FormatJson"/>.</summary>
    public static string SerializeObject(object? obj) =>
        FormatJson(obj == null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), Options));

    /// <summary>A new record read from <paramref name="st"/>; absent members keep their defaults.
    /// Text that is not JSON of that shape gives the default (null) after one warning.</summary>
    public static T? DeserializeObject<T>(string? st)
    {
        if (string.IsNullOrWhiteSpace(st)) return default;
        try { return JsonSerializer.Deserialize<T>(st, Options); }
        catch (JsonException e)
        {
            World.Current.Log.Warning($"Cannot read {typeof(T).Name} from JSON: {e.Message}");
            return default;
        }
    }

    /// <summary>
    /// One pass over the text: a line break and an indent after an opening bracket and after a
    /// comma, a line break before a closing bracket, a space after a colon, all only outside
    /// strings; every other character, whitespace included, is copied. A quote toggles the
    /// in-string flag unless an odd number of backslashes stands right before it.
    /// </summary>
    public static string FormatJson(string str)
    {
        var sb = new StringBuilder(str.Length * 2);
        int level = 0;
        bool quoted = false;
        for (int i = 0; i < str.Length; i++)
        {
            char ch = str[i];
            switch (ch)
            {
                case '"':
                    sb.Append(ch);
                    int slashes = 0;
                    for (int j = i - 1; j >= 0 && str[j] == '\\'; j--) slashes++;
                    if (slashes % 2 == 0) quoted = !quoted;
                    break;
                case '{' or '[':
                    sb.Append(ch);
                    if (!quoted)
                    {
                        sb.Append(Environment.NewLine);
                        level++;
                        Indent(sb, level);
                    }
                    break;
                case '}' or ']':
                    if (!quoted)
                    {
                        sb.Append(Environment.NewLine);
                        level--;
                        Indent(sb, level);
                    }
                    sb.Append(ch);
                    break;
                case ',':
                    sb.Append(ch);
                    if (!quoted)
                    {
                        sb.Append(Environment.NewLine);
                        Indent(sb, level);
                    }
                    break;
                case ':':
                    sb.Append(ch);
                    if (!quoted) sb.Append(' ');
                    break;
                default:
                    sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
    }

    // More closing than opening brackets would take the level below zero: no indent then.
    static void Indent(StringBuilder sb, int level)
    {
        for (int i = 0; i < level; i++) sb.Append(INDENT_STRING);
    }

    /// <summary>Writes the text to the file <paramref name="path"/> + ".json" inside the data folder,
    /// replacing one there; false after a logged failure (a path outside the folder included).</summary>
    public static bool CreateJsonFile(string path, string jsonString) => FileLib.SaveFileOnDisk(path + ".json", Encoding.UTF8.GetBytes(jsonString));

    /// <summary>The same as <see cref="CreateJsonFile"/>.</summary>
    public static bool SaveJson(string path, string jsonString) => CreateJsonFile(path, jsonString);
}
