/*
 * Runs one administrative command from a command line and returns a process exit code: 0 for
 * success, 1 when the campaign to remove is not active, 2 for input it cannot use. RunAsync splits
 * off the command word and an optional bare argument, reads the rest as configuration, then opens
 * the store and initialises it before branching. hash-key returns before that point and touches no
 * database. For add, ReadCampaign turns the switches into a campaign or a reason for refusal, so
 * nothing is inserted until the whole input has passed.
 */
using System.Globalization;
using HouseAdServer.Api;
using HouseAdServer.Campaigns;
using HouseAdServer.Storage;
using Microsoft.Extensions.Configuration;

namespace HouseAdServer.Publisher;

/// <summary>
/// The publisher's commands, run against the same database as the server (same --data or
/// --postgres settings), also while it runs: list, add, remove, stats, hash-key.
/// </summary>
public static class PublisherCommands
{
    /// <summary>
    /// RunAsync does not consult this array: a new command needs an entry here, its own branch
    /// there and a line in Usage.
    /// </summary>
    public static readonly string[] Names = ["list", "add", "remove", "stats", "hash-key"];

    public const string Usage = """
        usage: HouseAdServer [serve] [--port N] [--address IP] [--data DIR | --postgres CONNSTR] [--public-base URL]
               HouseAdServer list
               HouseAdServer add --title T --ad-game N --icon PATH --banner PATH --video PATH --install-url URL
                                 [--short TEXT] [--website URL] [--games 1000,1001] [--countries US,FR] [--regions CA]
               HouseAdServer remove ID
               HouseAdServer stats [--days N]
               HouseAdServer hash-key            (reads a key on standard input, prints the hash for the seed file)
        Asset paths are relative to the server's assets folder (or http/https URLs).
        """;

    /// <summary>
    /// Expects the command word in args[0], so args must not be empty.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        string name = args[0];
        var rest = args.Skip(1).ToArray();
        // For "remove 3 --data d" this is "3" and the configuration is read from "--data d"; for
        // "stats --days 3" it is null and all of rest goes to the configuration.
        string? positional = rest.Length > 0 && !rest[0].StartsWith('-') ? rest[0] : null;
        var config = ServerOptions.ReadConfiguration(positional is null ? rest : rest[1..]);
        if (name == "hash-key")
        {
            string? key = input.ReadLine()?.Trim();
            if (string.IsNullOrEmpty(key))
            {
                error.WriteLine("hash-key: give the key on standard input");
                return 2;
            }
            output.WriteLine(AccessKeys.HashHex(key));
            return 0;
        }

        var options = ServerOptions.From(config);
        var seed = SeedFile.Load(options.SeedFile);
        await using var store = AdStore.Create(options);
        // The Select is lazy: seed entries are converted only when InitAsync finds the campaign
        // table empty and enumerates them. Initialising here also lets a command work on a
        // database that has no tables yet.
        await store.InitAsync(seed.Campaigns.Select(c => c.ToCampaign()));
        switch (name)
        {
            case "list":
                output.WriteLine("id\tad game\ttitle\tgames\tcountries\tregions\ticon\tbanner\tvideo\tinstall url");
                foreach (var c in await store.CampaignsAsync())
                {
                    output.WriteLine(string.Join('\t', c.Id, c.AdGameStoreId, c.Title, All(c.Games.Select(g => g.ToString(CultureInfo.InvariantCulture))),
                        All(c.Countries), All(c.Regions), c.Icon, c.Banner, c.Video, c.InstallUrl));
                }
                return 0;
            case "add":
                var (campaign, problem) = ReadCampaign(config);
                if (campaign is null)
                {
                    error.WriteLine($"add: {problem}");
                    return 2;
                }
                output.WriteLine($"added campaign {await store.AddCampaignAsync(campaign)} \"{campaign.Title}\"");
                return 0;
            case "remove":
                // The id may be given bare or as --id. NumberStyles.None admits digits only, so
                // "-3", "+3" and " 3" are refused.
                if (!int.TryParse(positional ?? config["id"], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                {
                    error.WriteLine("remove: give the campaign's id (see list)");
                    return 2;
                }
                if (!await store.RemoveCampaignAsync(id))
                {
                    error.WriteLine($"remove: no active campaign {id}");
                    return 1;
                }
                output.WriteLine($"removed campaign {id}");
                return 0;
            case "stats":
                // A missing, non-numeric or zero --days falls back to 7 instead of failing.
                int days = int.TryParse(config["days"], NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d > 0 ? d : 7;
                // Today counts as one of the days: with 7 on the 10th, adding -6 days gives the
                // 4th, and the 4th to the 10th are seven UTC days.
                string from = AdStore.Day(DateTimeOffset.UtcNow.AddDays(1 - days));
                output.WriteLine("day\tsubject\ttoken\tad-get\timpressions\tcounts\tclicks\tserved");
                foreach (var r in await store.StatsAsync(from))
                {
                    output.WriteLine(string.Join('\t', r.Day, r.Subject, r.Tokens, r.AdGets, r.Impressions, r.Counts, r.Clicks, r.Served));
                }
                return 0;
            default:
                error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// An empty target list prints as "all", so the column is not left blank.
    /// </summary>
    static string All<T>(IEnumerable<T> items) => items.Any() ? string.Join(',', items) : "all";

    /// <summary>Reads and checks the switches of add; returns the reason when they do not make a campaign.</summary>
    internal static (Campaign? Campaign, string? Problem) ReadCampaign(IConfiguration config)
    {
        string title = config["title"] ?? "";
        if (title.Length == 0) return (null, "--title is required");
        if (!int.TryParse(config["ad-game"], NumberStyles.None, CultureInfo.InvariantCulture, out int adGame))
            return (null, "--ad-game needs the advertised game's store id");
        // A missing switch becomes "", which fails both checks. After the loop all three values
        // are therefore known to be present, which the ! operators in the initialiser below rely
        // on.
        foreach (var asset in new[] { "icon", "banner", "video" })
        {
            string v = config[asset] ?? "";
            // "img/a.png" and an https URL pass; "/a.png", "../a.png" and "img//a.png" pass
            // neither check.
            if (!IsAssetPath(v) && !IsWebUrl(v)) return (null, $"--{asset} needs a path inside the assets folder or an http/https URL");
        }
        string install = config["install-url"] ?? "";
        if (!IsWebUrl(install)) return (null, "--install-url needs an http/https URL");
        string website = config["website"] ?? "";
        if (website.Length > 0 && !IsWebUrl(website)) return (null, "--website needs an http/https URL");
        var games = new List<int>();
        foreach (var g in Split(config["games"]))
        {
            // One bad entry refuses the whole command. Dropping it instead could leave the list
            // empty, which the list command shows as "all".
            if (!int.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return (null, $"--games: '{g}' is not a store id");
            games.Add(id);
        }
        // Countries are upper-cased while regions stay as typed: "us, fr" becomes US and FR. Id is
        // left unset because the database assigns it on insert.
        return (new Campaign
        {
            AdGameStoreId = adGame, Title = title, Short = config["short"] ?? "", Icon = config["icon"]!, Banner = config["banner"]!,
            Video = config["video"]!, Website = website, InstallUrl = install, Games = games,
            Countries = Split(config["countries"]).Select(c => c.ToUpperInvariant()).ToList(), Regions = Split(config["regions"]),
        }, null);
    }

    /// <summary>
    /// Null and "" both give an empty array, and blank entries vanish: "1000,,1001 ," gives two
    /// items.
    /// </summary>
    static string[] Split(string? s) => (s ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// TryCreate also accepts absolute URIs of other schemes, such as ftp or mailto, hence the test
    /// of the scheme.
    /// </summary>
    static bool IsWebUrl(string s) => Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    /// <summary>A relative path that stays inside the assets folder.</summary>
    static bool IsAssetPath(string s) =>
        s.Length > 0 && !Path.IsPathRooted(s) && !s.Contains('\\') && !s.Contains(':')
        && s.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
}
