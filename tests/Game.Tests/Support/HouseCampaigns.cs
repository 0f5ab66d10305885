using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>The house-ad server's three seeded campaigns, whose pictures and videos the repository
/// keeps, and the entries of an ad list that point at them.</summary>
public static class HouseCampaigns
{
    public static readonly string[] Games = { "bubbly_penguin", "pancake_bunny", "splashy_hippo" };

    /// <summary>The campaigns' files: one folder a game, each with icon.png, banner.png and video.mp4.</summary>
    public static readonly string Folder = FindFolder();

    static string FindFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "HouseAdServer", "promo");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/HouseAdServer/promo");
    }

    /// <summary>One entry of the ad list, its three files under <paramref name="assets"/>.</summary>
    public static JsonObject Ad(int id, int storeId, string title, string assets, string install) => new()
    {
        ["id"] = id, ["ad_game_store_id"] = storeId, ["title"] = title,
        ["icon"] = $"{assets}/icon.png", ["banner"] = $"{assets}/banner.png",
        ["video_url"] = $"{assets}/video.mp4", ["install_url"] = install,
    };

    public static string List(JsonArray ads, int adCount) =>
        new JsonObject { ["code"] = 200, ["ad_count"] = adCount, ["data"] = ads }.ToJsonString();

    /// <summary>A campaign's file as the server sends it.</summary>
    public static HttpResponseMessage File(string game, string file) =>
        FakeServer.Bytes(System.IO.File.ReadAllBytes(Path.Combine(Folder, game, file)), file.EndsWith(".mp4", StringComparison.Ordinal) ? "video/mp4" : "image/png");
}
