using Microsoft.Extensions.Configuration;

namespace HouseAdServer;

/// <summary>
/// The server's settings. Read from the "HouseAds" configuration section (environment
/// variables HouseAds__Port and so on, or the command-line switches of <see cref="Switches"/>).
/// </summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5077;

    public string Address { get; init; } = "127.0.0.1";
    /// <summary>0 picks a free port (the server prints the one it got).</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>Folder of the SQLite database; unused when <see cref="Postgres"/> is set.</summary>
    public string DataDir { get; init; } = DefaultDataDir();
    /// <summary>A PostgreSQL connection string; null or empty means SQLite in <see cref="DataDir"/>.</summary>
    public string? Postgres { get; init; }
    /// <summary>Where clients reach the assets; null means the address the server listens on.</summary>
    public string? PublicBase { get; init; }
    public string SeedFile { get; init; } = Path.Combine(AppContext.BaseDirectory, "seed", "houseads.json");
    public string AssetsDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "promo");
    /// <summary>Enables the fault switches and their control route. Never set in production.</summary>
    public bool TestFaults { get; init; }
    /// <summary>The IP look-up answers 503 (a client then posts with "Unknow" location).</summary>
    public bool GeoFail { get; init; }
    /// <summary>How long ad-get may serve a campaign list read earlier (publisher edits show after it).</summary>
    public TimeSpan CampaignRefresh { get; init; } = TimeSpan.FromSeconds(5);

    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["--address"] = "HouseAds:Address",
        ["--port"] = "HouseAds:Port",
        ["--data"] = "HouseAds:DataDir",
        ["--postgres"] = "HouseAds:Postgres",
        ["--public-base"] = "HouseAds:PublicBase",
        ["--seed"] = "HouseAds:SeedFile",
        ["--assets"] = "HouseAds:AssetsDir",
        ["--test-faults"] = "HouseAds:TestFaults",
        ["--geo-fail"] = "HouseAds:GeoFail",
    };

    public static IConfiguration ReadConfiguration(string[] args) => new ConfigurationBuilder()
        .AddEnvironmentVariables()
        .AddCommandLine(args, new Dictionary<string, string>(Switches))
        .Build();

    public static ServerOptions From(IConfiguration config)
    {
        var s = config.GetSection("HouseAds");
        var o = new ServerOptions();
        return o with
        {
            Address = s["Address"] is { Length: > 0 } a ? a : o.Address,
            Port = int.TryParse(s["Port"], out int port) && port is >= 0 and <= 65535 ? port : o.Port,
            DataDir = s["DataDir"] is { Length: > 0 } d ? d : o.DataDir,
            Postgres = s["Postgres"] is { Length: > 0 } pg ? pg : null,
            PublicBase = s["PublicBase"] is { Length: > 0 } pb ? pb.TrimEnd('/') : null,
            SeedFile = s["SeedFile"] is { Length: > 0 } sf ? sf : o.SeedFile,
            AssetsDir = s["AssetsDir"] is { Length: > 0 } ad ? ad : o.AssetsDir,
            TestFaults = bool.TryParse(s["TestFaults"], out bool tf) && tf,
            GeoFail = bool.TryParse(s["GeoFail"], out bool gf) && gf,
        };
    }

    static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "nuvo-houseads");
    }
}
