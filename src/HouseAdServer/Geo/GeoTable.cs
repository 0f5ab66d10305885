/*
 * Answers where an IP address is, from rows the seed file supplies. The GeoTable constructor
 * parses each row's range once and keeps it beside its GeoEntry; Lookup then scans the rows in
 * order and copies the matching entry into a GeoAnswer. The rows change only during construction,
 * so concurrent look-ups need no lock.
 */
using System.Net;
using System.Text.Json.Serialization;

namespace HouseAdServer.Geo;

/// <summary>One row of the IP look-up table: an address range and what the look-up answers for it.</summary>
public sealed class GeoEntry
{
    [JsonPropertyName("cidr")] public string Cidr { get; init; } = "";
    [JsonPropertyName("country")] public string Country { get; init; } = "";
    [JsonPropertyName("countryCode")] public string CountryCode { get; init; } = "";
    [JsonPropertyName("region")] public string Region { get; init; } = "";
    [JsonPropertyName("regionName")] public string RegionName { get; init; } = "";
    [JsonPropertyName("city")] public string City { get; init; } = "";
    [JsonPropertyName("zip")] public string Zip { get; init; } = "";
    [JsonPropertyName("lat")] public float Lat { get; init; }
    [JsonPropertyName("lon")] public float Lon { get; init; }
    [JsonPropertyName("timezone")] public string Timezone { get; init; } = "";
    [JsonPropertyName("isp")] public string Isp { get; init; } = "";
    [JsonPropertyName("org")] public string Org { get; init; } = "";
    [JsonPropertyName("as")] public string As { get; init; } = "";
}

/// <summary>The answer of GET /json/, in the members and order a client reads.</summary>
public sealed record GeoAnswer(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("country")] string Country,
    [property: JsonPropertyName("countryCode")] string CountryCode,
    [property: JsonPropertyName("region")] string Region,
    [property: JsonPropertyName("regionName")] string RegionName,
    [property: JsonPropertyName("city")] string City,
    [property: JsonPropertyName("zip")] string Zip,
    [property: JsonPropertyName("lat")] float Lat,
    [property: JsonPropertyName("lon")] float Lon,
    [property: JsonPropertyName("timezone")] string Timezone,
    [property: JsonPropertyName("isp")] string Isp,
    [property: JsonPropertyName("org")] string Org,
    [property: JsonPropertyName("as")] string As,
    [property: JsonPropertyName("query")] string Query);

/// <summary>
/// Our stand-in for a public IP-geolocation service: the caller's address looked up in a small
/// table (first matching range wins). Nothing here contacts another host.
/// </summary>
public sealed class GeoTable
{
    readonly List<(IPNetwork Net, GeoEntry Entry)> rows = [];

    public GeoTable(IEnumerable<GeoEntry> entries, Action<string>? warn = null)
    {
        foreach (var e in entries)
        {
            // A bad range costs only its own row; the others still load and the server still
            // starts.
            if (IPNetwork.TryParse(e.Cidr, out var net)) rows.Add((net, e));
            else warn?.Invoke($"geo: skipping the row with range '{e.Cidr}' (not an address range)");
        }
    }

    /// <summary>
    /// Returns null for a null address or one that no row covers; the /json/ route turns that into
    /// a 404.
    /// </summary>
    public GeoAnswer? Lookup(IPAddress? address)
    {
        if (address is null) return null;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        foreach (var (net, e) in rows)
        {
            if (net.BaseAddress.AddressFamily == address.AddressFamily && net.Contains(address))
            {
                return new GeoAnswer("success", e.Country, e.CountryCode, e.Region, e.RegionName, e.City, e.Zip,
                    e.Lat, e.Lon, e.Timezone, e.Isp, e.Org, e.As, address.ToString());
            }
        }
        return null;
    }
}
