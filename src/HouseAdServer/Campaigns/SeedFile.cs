/*
 * Turns the seed JSON into typed settings and hands them on in the forms the server needs. Load
 * comes first, because it checks the key hashes that AccessKeys later decodes.
 * HouseAdApp.CreateAsync then passes on the keys, the geo rows and the converted campaigns, while
 * AdCountFor answers per game from the loaded lists. Members missing from the JSON keep the
 * defaults set here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using HouseAdServer.Api;
using HouseAdServer.Geo;

namespace HouseAdServer.Campaigns;

/// <summary>
/// The server's seed: the access keys (their hashes only), the games it serves and how many
/// house ads each device of a game may be shown, the IP look-up table and the first campaigns.
/// Campaigns are copied into the database when it holds none; the rest is read at every start.
/// </summary>
public sealed class SeedFile
{
    [JsonPropertyName("ad_count")] public int AdCount { get; init; } = 3;
    [JsonPropertyName("games")] public List<SeedGame> Games { get; init; } = [];
    [JsonPropertyName("keys")] public List<SeedKey> Keys { get; init; } = [];
    [JsonPropertyName("geo")] public List<GeoEntry> Geo { get; init; } = [];
    [JsonPropertyName("campaigns")] public List<SeedCampaign> Campaigns { get; init; } = [];

    public sealed class SeedGame
    {
        [JsonPropertyName("store_id")] public int StoreId { get; init; }
        [JsonPropertyName("name")] public string Name { get; init; } = "";
        /// <summary>
        /// Nullable so that a game that leaves it out (null, use the server-wide count) differs
        /// from one that sets 0.
        /// </summary>
        [JsonPropertyName("ad_count")] public int? AdCount { get; init; }
    }

    public sealed class SeedKey
    {
        [JsonPropertyName("name")] public string Name { get; init; } = "";
        [JsonPropertyName("sha256")] public string Sha256 { get; init; } = "";
        [JsonPropertyName("games")] public List<int> Games { get; init; } = [];
    }

    public sealed class SeedCampaign
    {
        [JsonPropertyName("ad_game_store_id")] public int AdGameStoreId { get; init; }
        [JsonPropertyName("title")] public string Title { get; init; } = "";
        [JsonPropertyName("short")] public string Short { get; init; } = "";
        [JsonPropertyName("icon")] public string Icon { get; init; } = "";
        [JsonPropertyName("banner")] public string Banner { get; init; } = "";
        [JsonPropertyName("video")] public string Video { get; init; } = "";
        [JsonPropertyName("website")] public string Website { get; init; } = "";
        [JsonPropertyName("install_url")] public string InstallUrl { get; init; } = "";
        [JsonPropertyName("games")] public List<int> Games { get; init; } = [];
        [JsonPropertyName("countries")] public List<string> Countries { get; init; } = [];
        [JsonPropertyName("regions")] public List<string> Regions { get; init; } = [];

        /// <summary>
        /// Id is not set and stays 0, as a seed campaign has none. The three lists are passed by
        /// reference, so the campaign shares them with this object.
        /// </summary>
        public Campaign ToCampaign() => new()
        {
            AdGameStoreId = AdGameStoreId, Title = Title, Short = Short, Icon = Icon, Banner = Banner,
            Video = Video, Website = Website, InstallUrl = InstallUrl, Games = Games, Countries = Countries,
            Regions = Regions,
        };
    }

    public static SeedFile Load(string path)
    {
        using var stream = File.OpenRead(path);
        // Null comes back only for a file holding the literal null; a zero-length file throws
        // JsonException instead. Program reports both as a failed start.
        var seed = JsonSerializer.Deserialize<SeedFile>(stream, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip })
            ?? throw new InvalidDataException($"seed file '{path}' is empty");
        foreach (var k in seed.Keys)
        {
            // Checked here so that a bad hash stops the start with the key's name; 64 hex digits
            // decode to the 32 bytes of a SHA-256.
            if (k.Sha256.Length != 64 || !k.Sha256.All(Uri.IsHexDigit))
                throw new InvalidDataException($"seed file '{path}': key '{k.Name}' needs a 64-digit sha256");
        }
        return seed;
    }

    public AccessKeys AccessKeys() => new(Keys.Select(k => new AccessKey(k.Name, Convert.FromHexString(k.Sha256), k.Games)).ToList());

    /// <summary>
    /// The first entry for the store wins. With a server-wide count of 3, a game without ad_count
    /// or not listed gets 3, and a game with ad_count 0 gets 0.
    /// </summary>
    public int AdCountFor(int store) => Games.FirstOrDefault(g => g.StoreId == store)?.AdCount ?? AdCount;
}
