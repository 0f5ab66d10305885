namespace HouseAdServer.Campaigns;

/// <summary>
/// One house ad: an advertised game and its pictures, shown to the games in <see cref="Games"/>
/// (empty: every game) for the countries and regions listed (empty: everywhere). Asset fields
/// hold paths under the assets folder, or absolute URLs.
/// </summary>
public sealed record Campaign
{
    public int Id { get; init; }
    public int AdGameStoreId { get; init; }
    public string Title { get; init; } = "";
    public string Short { get; init; } = "";
    public string Icon { get; init; } = "";
    public string Banner { get; init; } = "";
    public string Video { get; init; } = "";
    public string Website { get; init; } = "";
    public string InstallUrl { get; init; } = "";
    public IReadOnlyList<int> Games { get; init; } = [];
    public IReadOnlyList<string> Countries { get; init; } = [];
    public IReadOnlyList<string> Regions { get; init; } = [];

    /// <summary>Whether this ad is for a device of game <paramref name="store"/> in that country and region.</summary>
    public bool Targets(int store, string country, string region) =>
        store != AdGameStoreId
        && (Games.Count == 0 || Games.Contains(store))
        && (Countries.Count == 0 || Countries.Contains(country, StringComparer.OrdinalIgnoreCase))
        && (Regions.Count == 0 || Regions.Contains(region, StringComparer.OrdinalIgnoreCase));
}
