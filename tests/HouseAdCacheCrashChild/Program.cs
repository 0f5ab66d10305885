using Engine;
using Nuvo.Ads;

// Usage: HouseAdCacheCrashChild <folder>. Makes ad "A" and ad "B" the default house ad in turn,
// with the game's cache and preferences in <folder>, until killed. Prints "ready" once the first
// replacement is done.
if (args.Length != 1) { Console.Error.WriteLine("usage: HouseAdCacheCrashChild <folder>"); return 2; }
var folder = args[0];
var log = new Logger();
log.AddSink(e => Console.Error.WriteLine($"{e.Level}: {e.Message}"));
var prefs = new Preferences(Path.Combine(folder, "preferences.json"), log);
var cache = new HouseAdCache(folder, prefs);
cache.Recover(ZelkAdsManager.MaxAds);
var sources = Path.Combine(folder, "sources");
Directory.CreateDirectory(sources);
foreach (var ad in CacheCrashProtocol.Ads)
{
    var path = Path.Combine(sources, ad + ".mp4");
    if (!File.Exists(path)) File.WriteAllBytes(path, CacheCrashProtocol.Video(ad));
}
bool announced = false;
for (int n = 0; ; n++)
{
    var ad = CacheCrashProtocol.Ads[n % 2];
    var why = cache.Replace(CacheCrashProtocol.Picture(ad, "icon"), CacheCrashProtocol.Picture(ad, "banner"), Path.Combine(sources, ad + ".mp4"), CacheCrashProtocol.Title(ad), CacheCrashProtocol.Url(ad));
    if (why != null) { Console.Error.WriteLine("replace failed: " + why); return 1; }
    if (!announced) { Console.WriteLine("ready"); Console.Out.Flush(); announced = true; }
}

/// <summary>What the child writes for each ad; the test checks the cache against it.</summary>
public static class CacheCrashProtocol
{
    public static readonly string[] Ads = { "A", "B" };
    public static string Title(string ad) => "Game " + ad;
    public static string Url(string ad) => "https://games.nuvo.example/" + ad;

    /// <summary>A PNG signature and a body that names the ad.</summary>
    public static byte[] Picture(string ad, string part)
    {
        var body = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(ad + part, 4000)));
        return new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.Concat(body).ToArray();
    }

    /// <summary>Megabytes, so that a kill often lands inside the copy.</summary>
    public static byte[] Video(string ad)
    {
        var bytes = new byte[3 * 1024 * 1024 + (ad == "A" ? 0 : 12345)];
        Array.Fill(bytes, (byte)ad[0]);
        return bytes;
    }
}
