using System.Globalization;
using System.Text.Json;

namespace HouseAdServer.Api;

/// <summary>
/// The user record every post carries as its body: one JSON object of string members. Members
/// the server does not know are ignored; a known member that is not a string, a missing or
/// over-long device id, or a store id that is not a number makes the record unreadable.
/// </summary>
public sealed class UserRecord
{
    /// <summary>The record's members in the order clients write them.</summary>
    public static readonly string[] Members =
    [
        "device_id", "email", "country_code", "region_code", "year_of_birth", "gender", "device_type",
        "brand", "manufacturer", "os_system", "os_version", "screen_resolution", "game_store_id",
        "fb_token", "fb_topic",
    ];

    const int MaxValueLength = 1024;

    /// <summary>Values by member, "" for a member the client left out.</summary>
    public IReadOnlyDictionary<string, string> Values { get; }
    public string DeviceId => Values["device_id"];
    public int GameStoreId { get; }
    public string CountryCode => Values["country_code"];
    public string RegionCode => Values["region_code"];

    UserRecord(Dictionary<string, string> values, int gameStoreId)
    {
        Values = values;
        GameStoreId = gameStoreId;
    }

    /// <summary>Reads a body; on failure returns null and says why (the reason never quotes the body).</summary>
    public static UserRecord? TryRead(ReadOnlySpan<byte> utf8, out string? error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in Members) values[m] = "";
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the body is not a JSON object";
                return null;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!values.ContainsKey(p.Name)) continue;
                string? v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.Null => "",
                    _ => null,
                };
                if (v is null || v.Length > MaxValueLength)
                {
                    error = $"member '{p.Name}' is not a short string";
                    return null;
                }
                values[p.Name] = v;
            }
        }
        catch (JsonException)
        {
            error = "the body is not valid JSON";
            return null;
        }
        if (values["device_id"].Length is 0 or > 128)
        {
            error = "device_id is missing";
            return null;
        }
        if (!int.TryParse(values["game_store_id"], NumberStyles.None, CultureInfo.InvariantCulture, out int store))
        {
            error = "game_store_id is not a number";
            return null;
        }
        error = null;
        return new UserRecord(values, store);
    }
}
