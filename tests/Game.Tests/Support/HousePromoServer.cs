using System.Text.Json.Nodes;
using Engine;
using Nuvo.Ads;
using Nuvo.Common;
using Nuvo.Platform;

namespace Game.Tests;

/// <summary>The house-ad server as a whole game meets it (the chaos sessions with ads):
/// registration, tracking and analytics posts answered with success, the list of the three seeded
/// campaigns, and their pictures and videos from the repository.</summary>
sealed class HousePromoServer : HttpMessageHandler
{
    const string Host = "http://127.0.0.1:5077";
    static readonly string List = BuildList();

    public static void Install(World w)
    {
        var assets = Game.Content.GameBoot.AssetsFolder();
        var config = JsonTool.DeserializeObject<ZelkAdsConfig>(File.ReadAllText(Path.Combine(assets, "settings", "ZelkAds config.json")))!;
        config.urlMain = config.urlDev = Host + "/api/v1";
        config.ipServiceUrl = Host + "/json/";
        w.Resources.Register(ZelkAdsConfig.AssetName, config);
        Directory.CreateDirectory(w.DataFolder);
        File.WriteAllText(Path.Combine(w.DataFolder, SandboxMessaging.FileName), "chaos-push-token");
        WebTransport.UseHandler(new HousePromoServer());
        // Answers come from the thread pool: each frame starts once the ones in flight are in.
        w.Hooks.BeforeFrame += static () => WebTransport.WaitForAnswers(TimeSpan.FromSeconds(20));
    }

    static string BuildList()
    {
        var data = new JsonArray();
        for (int i = 0; i < HouseCampaigns.Games.Length; i++)
        {
            var g = HouseCampaigns.Games[i];
            data.Add(HouseCampaigns.Ad(i + 1, 3001 + i, g.Replace('_', ' '), $"{Host}/assets/{g}", $"https://games.nuvo.example/{g}/install"));
        }
        // An impression budget no session spends: the house keeps its turns to the end.
        return HouseCampaigns.List(data, 50);
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsolutePath;
        if (path == "/api/v1/ad-get/") return Task.FromResult(FakeServer.Json(List));
        if (!path.StartsWith("/assets/", StringComparison.Ordinal)) return Task.FromResult(FakeServer.Json("""{"code":200}"""));
        var parts = path.Split('/');
        return Task.FromResult(HouseCampaigns.File(parts[2], parts[3]));
    }
}
