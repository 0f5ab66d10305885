/*
 * Checks the shared helpers one by one: random draws, time texts, the object pool, scene and image
 * helpers, and the network reading. Most cases call a static method and compare its result. The
 * ones that build scene objects or wait for frames rely on the headless host, which is made anew
 * for each test and stepped by hand. The network tests set static switches on InternetManager and
 * on the backend, so the order of their steps matters.
 */
using Engine;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

public sealed class CommonToolkitTests : IDisposable
{
    /// <summary>
    /// Made before each test body runs, so scene objects have a world to live in and host.Step
    /// decides when a frame passes.
    /// </summary>
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 7, 7, 9 })]
    public void No_repeat_draws_give_every_entry_once_per_cycle(int[] pool)
    {
        // One drawer serves all twenty cycles, so the refill between cycles is tested too. Equal
        // entries count separately: from 7, 7, 9 each three draws must hold 7 twice. Sorting
        // leaves the order within a cycle open.
        var r = new RandomNoRepeat<int>(pool);
        for (int cycle = 0; cycle < 20; cycle++)
        {
            var drawn = Enumerable.Range(0, pool.Length).Select(_ => r.Random()).OrderBy(x => x);
            Assert.Equal(pool.OrderBy(x => x), drawn);
        }
    }

    [Fact]
    public void No_repeat_draws_from_an_empty_pool_give_the_default() =>
        Assert.Equal(0, new RandomNoRepeat<int>(Array.Empty<int>()).Random());

    /// <summary>
    /// The draw is compared with running sums of the weights, and a sum belongs to the next entry:
    /// with 50 and 50, a draw of 50 gives index 1. A draw at or past the total gives the length of
    /// the list, meaning no entry: 20 + 30 = 50, so 60 gives 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f, 50f }, 0f, 0)]
    [InlineData(new[] { 50f, 50f }, 49.999f, 0)]
    [InlineData(new[] { 50f, 50f }, 50f, 1)]
    [InlineData(new[] { 50f, 50f }, 99.999f, 1)]
    [InlineData(new[] { 50f, 50f }, 100f, 2)]
    [InlineData(new[] { 0f, 100f }, 0f, 1)]
    [InlineData(new[] { 100f, 0f }, 100f, 2)]
    [InlineData(new[] { 20f, 30f }, 60f, 2)]
    public void Weighted_choice_covers_half_open_intervals_and_never_picks_a_zero_weight(float[] weights, float draw, int expected) =>
        Assert.Equal(expected, RandomMaster.PickWeighted(weights, draw));

    [Fact]
    public void Random_draws_stay_in_their_ranges_and_impossible_exclusions_end()
    {
        var seen = new HashSet<int>();
        // The upper bound 5 is exclusive, so leaving out 1 and 3 keeps 0, 2 and 4. With 500 draws
        // it is practically impossible to miss one of the three by chance.
        for (int i = 0; i < 500; i++) seen.Add(RandomMaster.RandomRangeExcept(0, 5, 1, 3));
        Assert.Equal(new[] { 0, 2, 4 }, seen.OrderBy(x => x));
        // The range holds just 2 and 3 and both are excluded. The call must still return, and
        // gives the lower bound, instead of searching for ever.
        Assert.Equal(2, RandomMaster.RandomRangeExcept(2, 4, 2, 3));
    }

    [Fact]
    public void A_random_pick_from_an_empty_list_is_null_for_references_and_refused_for_values()
    {
        Assert.Null(RandomMaster.RandomInList(new List<string>()));
        // For an int the default would be 0, which a caller could not tell from a real entry,
        // hence the exception.
        Assert.Throws<ArgumentException>(() => RandomMaster.RandomInList(Array.Empty<int>()));
    }

    [Fact]
    public void A_rate_of_none_never_happens_and_one_over_the_whole_always_does()
    {
        // Rates are in percent: 0 must fail even on the lowest draw, and 100.01 lies just above
        // the whole.
        Assert.False(RandomMaster.RandomRate(0f));
        Assert.True(Enumerable.Range(0, 200).All(_ => RandomMaster.RandomRate(100.01f)));
    }

    [Theory]
    [InlineData(5, "05", "00:05", "5s")]
    [InlineData(59, "59", "00:59", "59s")]
    [InlineData(60, "01:00", "01:00", "01m 00s")]
    [InlineData(3599, "59:59", "59:59", "59m 59s")]
    [InlineData(3600, "01:00:00", "00:00", "01h 00m 00s")]
    [InlineData(3661, "01:01:01", "01:01", "01h 01m 01s")]
    [InlineData(86399, "23:59:59", "59:59", "23h 59m 59s")]
    [InlineData(86400, "1d 00:00:00", "00:00", "> 2 days")]
    [InlineData(90061, "1d 01:01:01", "01:01", "> 2 days")]
    public void Second_texts(int seconds, string plain, string minutes, string withUnits)
    {
        // The first form adds hours and days only when they are reached, so 5 gives "05" and 3661
        // gives "01:01:01". The second keeps to minutes and seconds and drops whole hours, so 3661
        // gives "01:01" and 3600 gives "00:00".
        Assert.Equal(plain, Master.ConvertSecond(seconds));
        Assert.Equal(minutes, Master.ConvertSecond2(seconds));
        Assert.Equal(withUnits, Master.ConvertSecondWithPara(seconds));
    }

    /// <summary>
    /// Parts that are zero are left out, also in the middle: 1441 = 1440 + 1 gives "1d 1m" with no
    /// hours, and 1500 = 1440 + 60 gives "1d 1h".
    /// </summary>
    [Theory]
    [InlineData(45, "45m")]
    [InlineData(60, "1h")]
    [InlineData(90, "1h 30m")]
    [InlineData(1440, "1d")]
    [InlineData(1500, "1d 1h")]
    [InlineData(1501, "1d 1h 1m")]
    [InlineData(1441, "1d 1m")]
    public void Minute_texts(int minutes, string expected) => Assert.Equal(expected, Master.ConvertMinute(minutes));

    [Fact]
    public void A_pool_makes_objects_only_when_empty_and_takes_back_only_its_own()
    {
        var spawner = new SceneObject("Spawner").Transform;
        int made = 0;
        // The counter in the template's factory tells a newly built object from a reused one,
        // which the test could not see from the returned object alone.
        var pool = new ObjectPool(new Template("Thing", () => { made++; return new SceneObject("Thing"); }), spawner);
        var removed = new List<SceneObject>();
        pool.OnObjRemoved = removed.Add;
        var a = pool.GetObjInPool();
        Assert.Equal(1, made);
        Assert.Same(spawner, a.Transform.Parent);
        // An object the pool did not hand out must be ignored: it neither reaches the callback nor
        // becomes available for the next request.
        pool.RemoveObj(new SceneObject("Stranger"));
        pool.RemoveObj(a);
        Assert.Same(a, pool.GetObjInPool());
        Assert.Equal(1, made);
        var b = pool.GetObjInPool();
        pool.RemoveAllCurrentObj();
        // The first entry comes from the single RemoveObj, the other two from RemoveAllCurrentObj,
        // which reports each object still in use. The stranger is absent.
        Assert.Equal(new[] { a, a, b }, removed);
        Assert.Equal(2, pool.ListAvailable.Count);
        pool.DestroyListAvailable();
        Assert.Empty(pool.ListAvailable);
    }

    [Fact]
    public void Master_sees_a_desktop_in_landscape()
    {
        Assert.False(Master.IsAndroid);
        Assert.False(Master.IsPortrait);
    }

    [Fact]
    public void Master_colours_rich_text() =>
        Assert.Equal("<color=#ff0000>hi</color>", Master.ColorRichText("hi", "ff0000"));

    [Fact]
    public void Master_finds_a_child_by_name_inactive_or_the_root_itself()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Deep");
        hidden.Transform.SetParent(root.Transform);
        // The child is switched off on purpose, because the search must also find inactive
        // objects.
        hidden.SetActive(false);
        Assert.Same(hidden, Master.GetChildByName(root, "Deep"));
        Assert.Same(root, Master.GetChildByName(root, "Root"));
        Assert.Null(Master.GetChildByName(root, "None"));
    }

    /// <summary>An image on a root canvas.</summary>
    static (Canvas canvas, Image img) ImageOnCanvas()
    {
        var canvas = Canvas.Create("C");
        var child = new SceneObject("Img", ui: true);
        child.Transform.SetParent(canvas.Transform, false);
        return (canvas, child.AddComponent<Image>());
    }

    [Fact]
    public void Master_changes_an_images_alpha_and_finds_its_canvases_and_every_image()
    {
        var (canvas, img) = ImageOnCanvas();
        Master.ChangeAlpha(img, 0.25f);
        Assert.Equal(0.25f, img.color.A);
        Assert.Same(canvas, Master.GetNearestCanvas(img));
        Assert.Same(canvas, Master.GetTopmostCanvas(img));
        // The search covers the whole world, so a further image added to this setup would break
        // the check.
        Assert.Single(Master.FindAllObjectsOfType<Image>());
    }

    [Fact]
    public void Master_moves_a_pivot_without_moving_the_rectangle_on_the_screen()
    {
        var rt = ImageOnCanvas().img.RectTransform!;
        rt.SizeDelta = new(200, 100);
        var before = UiMath.ScreenRect(rt);
        // Changing a pivot alone shifts the rectangle by the change times its size, so SetPivot
        // has to correct the position as well. The rectangle is compared on the screen because its
        // local numbers do change.
        Master.SetPivot(rt, new(0, 1));
        var after = UiMath.ScreenRect(rt);
        Assert.True(System.Numerics.Vector4.Distance(before, after) < 0.01f, $"{before} moved to {after}");
    }

    [Fact]
    public void WaitInternet_calls_back_in_the_first_frame_with_a_network_never_at_once()
    {
        bool online = false;
        InternetManager.Reachability = () => online;
        var host2 = new SceneObject("Host").AddComponent<Nuvo.Common.DDOL>();
        int calls = 0;
        // The wait runs on host2 frame by frame, so ten offline steps must leave the counter at 0,
        // and going online counts only at the next step.
        InternetManager.WaitInternet(host2, () => calls++);
        host.Step(10);
        Assert.Equal(0, calls);
        online = true;
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        // Even with the network already there, the callback comes a frame later, so callers can
        // rely on it not running inside their own call.
        InternetManager.WaitInternet(host2, () => calls++);
        Assert.Equal(1, calls);
        host.Step();
        Assert.Equal(2, calls);

        // With the test's own reading removed, ForceOffline alone has to make the answer negative.
        InternetManager.Reachability = null;
        InternetManager.ForceOffline = true;
        Assert.False(InternetManager.IsInternetAvailable);
    }

    [Fact]
    public void The_game_reads_reachability_from_the_backend_so_a_self_assigned_address_is_offline_for_both()
    {
        // One reading for both: the backend's decision (tested on interface tables there, a
        // 169.254 address among them) is what the game sees.
        using (Engine.Raylib.Platform.NetworkReachability.Override(online: false)) Assert.False(InternetManager.IsInternetAvailable);
        using (Engine.Raylib.Platform.NetworkReachability.Override(online: true)) Assert.True(InternetManager.IsInternetAvailable);
        // After both overrides have ended, the real state is read afresh. The two sides are only
        // compared with each other, because the machine running the test may be online or offline.
        Engine.Raylib.Platform.NetworkReachability.Refresh();
        Assert.Equal(Engine.Raylib.Platform.NetworkReachability.IsInternetAvailable, InternetManager.IsInternetAvailable);
    }
}
