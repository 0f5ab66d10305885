/*
 * Drives three kinds of promotion icon in a headless world: a row, a native banner and a fixed
 * group. Row and banner take their ads from one manager through their source field, and AdsReady
 * imitates a finished download by filling its list, setting its flag and raising its update event.
 * Button clicks are invoked directly, then the gate is closed or passed. What came of them is read
 * from the recording opener, the analytics lines in the log and the requests the fake server
 * received.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Nuvo.Ads;
using Nuvo.Ads.CrossPromo;
using Nuvo.FirebaseLib.FA;
using Xunit;

namespace Game.Tests;

/// <summary>The cross-promotion icon row, the native banner and the fixed icon group: what they
/// show before and after the house ads are ready, and that every tap goes through the gate.</summary>
[Collection(WorkerThreads.Name)]
public sealed class CrossPromoIconTests : IDisposable
{
    readonly HouseWorld w = new(screens: true);
    readonly ZelkAdsManager manager;
    readonly RecordingUrlOpener opener = new();
    readonly SceneObject screen;

    public CrossPromoIconTests()
    {
        w.World.UrlOpener = opener;
        manager = w.StartManagerWithoutAds();
        screen = new SceneObject("Screen", ui: true);
        screen.AddComponent<Canvas>();
    }

    public void Dispose() => w.Dispose();

    static Sprite Pic(string name) => new(name, null, new Vector2(256, 256));

    /// <summary>
    /// Passing false leaves that sprite null, which is how an ad without the picture looks to the
    /// row and the banner. The number goes into names and link, so a shown icon can be matched to
    /// its address.
    /// </summary>
    static ZelkAdsManager.AdAsset Ad(int n, bool icon = true, bool banner = true) =>
        new(icon ? Pic($"icon{n}") : null!, banner ? Pic($"banner{n}") : null!, "", $"Game {n}", $"https://games.nuvo.example/game-{n}/install");

    /// <summary>
    /// Analytics events are recovered from the info log by their prefix, which is cut off so that
    /// the rest compares equal to an event name.
    /// </summary>
    IEnumerable<string> Events() => w.Log.Infos.Where(l => l.StartsWith("<color=yellow>GA log:</color> ", StringComparison.Ordinal)).Select(l => l["<color=yellow>GA log:</color> ".Length..]);
    int ClickPosts() => w.Server.Requests.Count(r => r.PathAndQuery.StartsWith("/api/v1/ad-click/", StringComparison.Ordinal));

    ZelkAdsIconManager Row()
    {
        var row = PromoIconTemplates.IconRow(screen.Transform, new Vector2(48, -44));
        // The source is set before the first frame, because that frame is when the row fills
        // itself.
        row.source = manager;
        w.Frame();
        return row;
    }

    void AdsReady(params ZelkAdsManager.AdAsset?[] ads)
    {
        // List and flag come before the event, since listeners read them while it is being raised.
        manager.ListAdAssets = ads;
        manager.IsAdsAssetsAble = true;
        manager.UpdateAdsAssets?.Invoke();
    }

    static string[] Shown(ZelkAdsIconManager row) => row.itemIcons.Select(i => i.icon!.sprite!.Name).ToArray();

    [Fact]
    public void The_row_shows_the_defaults_then_a_tenth_of_a_second_later_the_first_three_server_ads_that_have_an_icon()
    {
        var row = Row();
        Assert.Equal(["promo/splashy_hippo/icon", "promo/bubbly_penguin/icon", "promo/pancake_bunny/icon"], Shown(row));
        Assert.All(row.itemIcons, i => Assert.StartsWith("https://play.google.com/store/apps/details?id=com.nuvo.", i.url));
        Assert.Equal(3, Events().Count(e => e == GAManager.EventName.Icons_Display));

        // five ads, the second without its icon yet; ads 4 and 5 are complete too
        AdsReady(Ad(1), Ad(2, icon: false), Ad(3), Ad(4), Ad(5));
        Assert.Empty(row.itemIcons);
        Assert.Equal(0, row.contentIcons!.ChildCount); // the defaults went at once
        w.Seconds(0.05f);
        row.InitListIcons(); // a second fill inside the delay replaces the first, never adds to it
        // By now 0.1 s has passed since AdsReady but just 0.05 s since the second fill, so a
        // restarted delay must still leave the row empty. The next 0.1 s carries it past the end.
        w.Seconds(0.05f);
        Assert.Empty(row.itemIcons);
        w.Seconds(0.1f);
        // The first three ads are taken before those without an icon drop out: 1, 2 and 3 are
        // picked, 2 is lost, and 4 does not move up.
        Assert.Equal(["icon1", "icon3"], Shown(row));
        Assert.Equal(2, row.contentIcons.ChildCount);
        Assert.Equal(["https://games.nuvo.example/game-1/install", "https://games.nuvo.example/game-3/install"], row.itemIcons.Select(i => i.url));
        // The extra half second would expose a leftover timer from the first fill adding its icons
        // a second time.
        w.Seconds(0.5f);
        Assert.Equal(2, row.contentIcons.ChildCount);
    }

    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 0, 0)]
    public void Default_links_and_icons_of_different_lengths_pair_up_to_the_shorter_with_one_error(int icons, int links, int shown)
    {
        var row = PromoIconTemplates.IconRow(screen.Transform, new Vector2(48, -44));
        row.source = manager;
        row.defaultIcons = row.defaultIcons.Take(icons).ToArray();
        row.defaultLink = row.defaultLink.Take(links).ToArray();
        w.Frame();
        // The row has already filled itself in the frame above. Filling it again must neither add
        // to the icons nor repeat the error about the lengths.
        row.InitListIcons();
        Assert.Equal(shown, row.itemIcons.Count);
        Assert.Equal(shown, row.contentIcons!.ChildCount);
        Assert.Single(w.Log.Errors, e => e.StartsWith("Cross-promotion row:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_icon_opens_its_link_only_through_a_passed_gate_and_only_a_server_icon_posts_the_click()
    {
        var row = Row();
        var first = row.itemIcons[0];
        first.btn!.onClick.Invoke();
        GateKit.Open.Close();
        Assert.Empty(opener.Opened);
        first.btn.onClick.Invoke();
        GateKit.PassNow();
        Assert.Equal([first.url], opener.Opened);

        AdsReady(Ad(1));
        w.Seconds(0.2f);
        // The item is fetched anew because the refill replaced the row's items; "first" belongs to
        // the default set that was removed.
        row.itemIcons[0].btn!.onClick.Invoke();
        GateKit.PassNow();
        Assert.Equal("https://games.nuvo.example/game-1/install", opener.Opened[^1]);
        w.Frame(3);
        // Both passed taps are logged and the one with a closed gate is not. Of the two, just the
        // server icon's tap reaches the click address, so one post is expected, and it arrives
        // asynchronously.
        Assert.Equal(2, Events().Count(e => e == GAManager.EventName.Icons_Click));
        Assert.True(w.Until(() => ClickPosts() == 1), w.AllLog);
    }

    [Fact]
    public void The_native_banner_keeps_its_default_until_the_first_ad_is_complete_and_taps_through_the_gate()
    {
        var native = PromoIconTemplates.NativeItem(screen.Transform, Vector2.Zero, 330);
        native.source = manager;
        w.Frame();
        int shownAtStart = Events().Count(e => e == GAManager.EventName.Native_Display);
        Assert.True(shownAtStart >= 1);
        var defaultBanner = native.icon!.sprite;
        string defaultUrl = native.url;
        Assert.Equal("promo/splashy_hippo/banner", defaultBanner!.Name);

        // an incomplete first ad (still downloading) or one without a banner changes nothing
        var downloading = new ZelkAdsManager.AdAsset(new ZelkAdsManager.AdGetData.AdsInfor { title = "Later", install_url = "https://games.nuvo.example/later", icon = "", banner = "", video_url = "" }, "temp_video_9.mp4", manager, false);
        // The first ad alone decides: the complete second one is not used in place of the one
        // still downloading.
        AdsReady(downloading, Ad(2));
        AdsReady(Ad(1, banner: false));
        Assert.Same(defaultBanner, native.icon.sprite);
        Assert.Equal(defaultUrl, native.url);

        native.btn!.onClick.Invoke();
        GateKit.Open.Close();
        Assert.Empty(opener.Opened);

        AdsReady(Ad(3));
        // Unlike the row, the banner changes during the event itself, so no time is stepped before
        // this check.
        Assert.Equal("banner3", native.icon.sprite!.Name);
        native.btn.onClick.Invoke();
        GateKit.PassNow();
        Assert.Equal(["https://games.nuvo.example/game-3/install"], opener.Opened);
        w.Frame(3);
        Assert.Single(Events(), e => e == GAManager.EventName.Native_Click);
        Assert.True(Events().Count(e => e == GAManager.EventName.Native_Display) > shownAtStart); // shown again when refreshed
        Assert.True(w.Until(() => ClickPosts() == 1), w.AllLog);
    }

    [Fact]
    public void The_fixed_group_draws_every_icon_once_before_repeating_and_opens_the_escaped_store_page()
    {
        var group = new SceneObject("CrossPromo", ui: true);
        group.Transform.SetParent(screen.Transform);
        var promo = group.AddComponent<CrossPromo>();
        promo.content = group.Transform;
        // Four icons serve six items, so the last two must come from a second round. Sprite names
        // double as package names, and the one with "&" and "=" is there for the escaping check.
        promo.icons = [PromoIconTemplates.PackageIcon("splashy_hippo", "com.nuvo.splashyhippo"), Pic("com.nuvo.b"), Pic("com.nuvo.c"), Pic("com.nuvo.a&b=c")];
        var items = new List<ItemCrossPromo>();
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject("Item" + i, ui: true);
            o.Transform.SetParent(group.Transform);
            var item = o.AddComponent<ItemCrossPromo>();
            item.icon = o.AddComponent<Image>();
            item.buttonIcon = o.AddComponent<Button>();
            items.Add(item);
        }
        w.Frame();
        var names = items.Select(i => i.packageName).ToArray();
        // The draw order is random, so both sides are sorted before comparing. The two items of
        // the second round may repeat earlier names but not each other.
        Assert.Equal(promo.icons.Select(i => i.Name).Order(StringComparer.Ordinal), names[..4].Order(StringComparer.Ordinal));
        Assert.NotEqual(names[4], names[5]);
        Assert.All(names[4..], n => Assert.Contains(n, names[..4]));

        var odd = items.First(i => i.packageName == "com.nuvo.a&b=c");
        odd.buttonIcon!.onClick.Invoke();
        GateKit.Open.Close();
        Assert.Empty(opener.Opened);
        odd.buttonIcon.onClick.Invoke();
        GateKit.PassNow();
        // Left unescaped, the "&" would end the id and start another query parameter; it becomes
        // %26 and "=" becomes %3D.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.nuvo.a%26b%3Dc"], opener.Opened);
    }
}
