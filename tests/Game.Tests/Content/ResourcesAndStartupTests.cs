/*
 * Exercises the shared resource effects, the start-up sequence and picture sizes in runs without a
 * window. Each test class holds its own headless world in a field and disposes it; xunit builds a
 * new instance for every test, so no world is carried over. A test acts through pointer input,
 * events or a scene load, advances frames with Step or Wait, then asserts on what the world shows
 * or has logged. Start-up also depends on a worker thread, so its tests poll in real time.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Nuvo;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

public sealed class ResourcesDataTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    /// <summary>Screen centre of the sparkle quads drawn in the last frame, or null when none is drawn.</summary>
    Vector2? SparkleDrawnAt()
    {
        var mouse = game.Resources.effectMouse!.SceneObject;
        var pts = new List<Vector2>();
        // Matching draw commands by source object tests what was rendered, not where the transform
        // stands. A quad's centre is the mean of its corners, and the centres are averaged again:
        // quads at (10, 0) and (20, 0) give (15, 0).
        foreach (var c in game.World.Renderer.LastFrame.Commands)
            if (c.Source == mouse) pts.Add((c.P0 + c.P1 + c.P2 + c.P3) / 4);
        return pts.Count == 0 ? null : pts.Aggregate(Vector2.Zero, (a, b) => a + b) / pts.Count;
    }

    [Fact]
    public void Two_taps_in_two_frames_each_play_the_sparkle_where_they_touched()
    {
        Vector2 a = new(200, 150), b = new(1000, 600);
        Play.Host.PressPointer(a); Play.Step();
        var worldA = game.World.Camera.ScreenToWorldPoint(a) with { Z = 0 };
        Assert.True(Vector3.Distance(worldA, game.Resources.effectMouse!.Transform.Position) < 1e-3f);
        Play.Host.ReleasePointer(); Play.Step();
        // The slack of 20 pixels cannot confuse the two taps, which lie about 918 pixels apart.
        Assert.True(Vector2.Distance(a, SparkleDrawnAt()!.Value) < 20);
        Play.Host.PressPointer(b); Play.Step();
        Play.Host.ReleasePointer(); Play.Step();
        Assert.True(Vector2.Distance(b, SparkleDrawnAt()!.Value) < 20);
        Play.Wait(1f);
        Assert.Null(SparkleDrawnAt());
    }

    [Fact]
    public void FadeWhite_covers_for_three_tenths_then_uncovers_and_switches_off_with_or_without_callback()
    {
        var fade = game.Resources.whiteFade!;
        game.Resources.FadeWhite(null);
        Assert.True(fade.SceneObject.ActiveSelf);
        Play.Wait(0.3f);
        Assert.Equal(1f, fade.Alpha, 2);
        Play.Wait(0.35f);
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.Equal(0f, fade.Alpha, 2);

        float alphaAtCall = -1;
        int calls = 0;
        // Captures the alpha at the moment of the call: exactly 1 means the callback runs under
        // full cover, and a leftover -1 would mean it never ran.
        game.Resources.FadeWhite(() => { calls++; alphaAtCall = fade.Alpha; });
        Play.Wait(1f);
        Assert.Equal((1, 1f), (calls, alphaAtCall));
        Assert.False(fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_star_effect_plays_on_top_at_its_place_with_the_sound_also_after_a_scene_change()
    {
        var star = game.Resources.effectStar!;
        foreach (var pos in new[] { new Vector3(1, 2, 0), new Vector3(-3, 0.5f, 0) })
        {
            Ui.Node(game.Resources.Transform, "Later"); // a sibling added after the effect
            EventDispatcher.Dispatch(new EventKey.EffectStar(pos));
            Assert.Equal(pos, star.Transform.Position);
            Assert.True(star.IsPlaying);
            Assert.Equal(star.Transform.Parent!.ChildCount - 1, star.Transform.GetSiblingIndex());
            // Changing scene between the rounds makes the second round prove that the effect and
            // its listener outlive a scene.
            game.World.Scenes.Register("Other", () => new SceneObject("Thing"));
            game.World.Scenes.Load("Other");
            Play.Step(2);
        }
        Assert.Equal(2, game.Sound.DoneSound!.PlayCount);
    }

    [Fact]
    public void A_missing_catalogue_is_logged_on_every_access()
    {
        // Both the registered asset and the value held in the field are removed, so each read must
        // look it up and fail: two reads, two log lines.
        game.World.Resources.Unregister("Data/SpriteSheetData");
        game.Resources.sheetData = null;
        Assert.Null(game.Resources.SpriteSheetData);
        Assert.Null(game.Resources.SpriteSheetData);
        Assert.Equal(2, game.Log.Count("Cannot load resources path: SpriteSheetData"));
        Assert.NotNull(game.Resources.GameDataSO);
    }
}

/// <summary>
/// Test classes in the same xunit collection do not run in parallel with one another.
/// </summary>
[Collection(WorkerThreads.Name)]
public sealed class StartupTests : IDisposable
{
    readonly Play play = new();
    World World => play.World;
    public void Dispose() => play.Dispose();

    /// <summary>The SDK answers on a worker thread in real time: frames are stepped with a real pause.</summary>
    bool UntilGameScene()
    {
        // A timeout returns false instead of throwing, so the callers can attach the log to their
        // failed assertion.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (World.Scenes.Active.Name == SceneTemplates.GameScene) return true;
            play.Step();
            Thread.Sleep(2);
        }
        return false;
    }

    FirstSceneInit Boot(string? dependencyStatus)
    {
        // Content and the optional settings file are registered before the first scene loads, so
        // start-up can find them; null writes no file. The returned component has not been through
        // a frame yet, which lets a test add listeners before the first Step.
        GameScene.RegisterContent(World);
        if (dependencyStatus != null)
        {
            var file = Path.Combine(World.DataFolder, "GA setting.json");
            Directory.CreateDirectory(World.DataFolder);
            File.WriteAllText(file, $"{{\"debug\": true, \"sendTracking\": true, \"dependencyStatus\": \"{dependencyStatus}\"}}");
            World.Resources.AddSettingsFile("GA setting", file);
        }
        World.Scenes.LoadNow(SceneTemplates.FirstScene);
        return World.Scenes.FindObjectOfType<FirstSceneInit>()!;
    }

    [Fact]
    public void Frame_rate_and_the_persistent_host_are_ready_before_the_designer_callbacks()
    {
        var init = Boot(null);
        // Each listener writes down what holds when it is called, so the list proves both that
        // set-up came first and that listeners run in the order they were added.
        var seen = new List<string>();
        init.OnSetup.AddListener(() => seen.Add($"fps {World.TargetFrameRate}, DDOL {World.Scenes.FindObjectOfType<DDOL>() != null}"));
        init.OnSetup.AddListener(() => seen.Add("second"));
        Assert.Equal(-1, World.TargetFrameRate);
        play.Step();
        Assert.Equal(["fps 60, DDOL True", "second"], seen);
        Assert.Same(DDOL.Instance, DDOL.Instance);
        Assert.Single(World.Scenes.AllRoots(), o => o.Name == "DDOL");
        var t = World.Telemetry;
        Assert.Equal((false, false, false, false, false), (t.InitializeOnStartup, t.AnalyticsEnabled, t.PerformanceReportingEnabled, t.LimitUserTracking, t.DeviceStatsEnabled));
        Assert.True(UntilGameScene(), string.Join("\n", play.Log.Entries.Select(e => e.Message)));
        Assert.Contains("Init Firebase: Available", play.Log.Infos);
        Assert.Empty(play.Log.Errors);
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_and_the_game_scene_still_loads()
    {
        Boot("UnavailableMissing");
        var order = new List<string>();
        Assert.True(UntilGameScene(), string.Join("\n", play.Log.Entries.Select(e => e.Message)));
        var lines = play.Log.Entries.Select(e => e.Message).ToList();
        // IndexOf gives -1 for a missing line, so the condition below fails if either message is
        // absent or if the error comes before the status.
        int info = lines.IndexOf("Init Firebase: UnavailableMissing");
        int error = lines.IndexOf("Could not resolve all Firebase dependencies: UnavailableMissing");
        Assert.True(info >= 0 && error > info, string.Join("\n", lines));
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", play.Log.Errors);
        Assert.NotNull(Nuvo.FirebaseLib.FA.GAManager.Instance);
        Assert.Null(World.Scenes.FindObjectOfType<FirstSceneInit>());
        play.Step(3);
        Assert.NotNull(World.Scenes.FindObjectOfType<HUDSystem>());
        Assert.NotNull(World.Scenes.FindObjectOfType<DDOL>());
    }
}

/// <summary>Headless runs lay pictures out at the sizes the window's rasteriser gives them.</summary>
public sealed class HeadlessArtSizeTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string assets = Path.Combine(Path.GetTempPath(), "nuvo-test-art-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a test that ended before creating the
    /// folder still disposes quietly.
    /// </summary>
    public void Dispose() { host.Dispose(); try { Directory.Delete(assets, true); } catch (IOException) { } }

    [Fact]
    public void Each_picture_gets_the_rasterisers_size_and_a_broken_one_a_stand_in_size()
    {
        var art = Path.Combine(assets, "art", "ui");
        Directory.CreateDirectory(art);
        // A stated width and height win, then the viewBox. With one side given, the other follows
        // the viewBox ratio: 80 * 20 / 40 = 40. The unclosed tag yields 100 by 100 although it
        // states a width of 30.
        var files = new (string Name, string Svg, Vector2 Size)[]
        {
            ("both", "<svg xmlns='http://www.w3.org/2000/svg' width='30px' height='12'/>", new(30, 12)),
            ("viewbox", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 40 20'/>", new(40, 20)),
            ("one-side", "<svg xmlns='http://www.w3.org/2000/svg' width='80' viewBox='0 0 40 20'/>", new(80, 40)),
            ("broken", "<svg xmlns='http://www.w3.org/2000/svg' width='30'", new(100, 100)),
        };
        foreach (var f in files) File.WriteAllText(Path.Combine(art, f.Name + ".svg"), f.Svg);

        GameBoot.RegisterArtHeadless(host.World, assets);

        // The name stands on both sides so that a failure tells which picture is wrong.
        foreach (var f in files)
            Assert.Equal((f.Name, f.Size), (f.Name, host.World.Resources.Load<Sprite>("art/ui/" + f.Name)!.NativeSize));
    }
}
