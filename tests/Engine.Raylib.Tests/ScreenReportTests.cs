/*
 * Runs a screen reporter in a headless world and reads back the JSON it writes about the drawn UI
 * objects. Each test builds a small canvas, installs a writer on the world, steps the host and
 * then parses the file, so nothing can be read before the first step. The fields are made anew for
 * each test, because xUnit constructs the class once per test case. The log recorder is attached
 * in the constructor, which lets tests count warnings as well as writes. Most tests share the file
 * name that Objects reads, and pass a rate of 0 to get a write on each frame.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Raylib.Screen;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class ScreenReportTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("inspect-").FullName;
    readonly HeadlessHost host = new(); // 1280x720: 2/3 pixel per canvas unit
    readonly LogRecorder log = new();

    public ScreenReportTests() => host.World.Log.AddSink(log.Sink);

    /// <summary>
    /// The world is disposed before the folder its writers point into is deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Position and size are in canvas units, measured from the parent's centre with y pointing up.
    /// The Image is returned so that callers can change its colour, hit size or order.
    /// </summary>
    static Image AddImage(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, worldPositionStays: false);
        var rt = o.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return o.AddComponent<Image>();
    }

    /// <summary>A canvas with a back image (its hit area grown past the picture), a
    /// half-transparent panel (which blocks no pointer events) holding a front image, and an
    /// inactive image.</summary>
    void BuildScene()
    {
        var canvas = Canvas.Create("Canvas");
        AddImage(canvas.Transform, "Back", Vector2.Zero, new Vector2(400, 200)).minHitSize = new Vector2(600, 150);
        var panel = new SceneObject("Panel", ui: true);
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        panel.RectTransform!.Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        group.blocksRaycasts = false;
        var front = AddImage(panel.Transform, "Front", new Vector2(300, -100), new Vector2(100, 100));
        front.color = new Color(1, 1, 1, 0.8f);
        AddImage(canvas.Transform, "Hidden", Vector2.Zero, new Vector2(50, 50)).SceneObject.SetActive(false);
    }

    [Fact]
    public void WritesEveryDrawnObject_InDrawOrder_WithWindowRectangles()
    {
        BuildScene();
        // The "sub" folder does not exist yet, so the writer has to create it.
        var path = Path.Combine(dir, "sub", "inspect.json");
        var writer = ScreenReport.Install(host.World, path);
        writer.Extra = () => new { panels = new[] { "HomePanel", "SettingPopup" } };

        host.Step();

        var actual = JsonNode.Parse(File.ReadAllText(path));
        // Sizes are canvas units times 2/3. Back is 400x200, so 266.7x133.3, and centred its x is
        // (1280 - 266.7) / 2 = 506.7. Its hit area takes the larger value per axis, 600 wide and
        // 200 high, so 400x133.3. Front's centre is 640 + 200 = 840 across and 360 + 66.7 = 426.7
        // down, since window y points down. Its alpha is 0.8 * 0.5 = 0.4. Panel draws nothing and
        // Hidden is inactive, so neither is listed.
        var expected = JsonNode.Parse("""
        {
          "frame": 1, "time": 0.017,
          "screen": { "width": 1280, "height": 720 },
          "objects": [
            { "path": "Canvas/Back", "name": "Back", "sibling": 0,
              "rect": { "x": 506.7, "y": 293.3, "w": 266.7, "h": 133.3 },
              "hit": { "x": 440, "y": 293.3, "w": 400, "h": 133.3 }, "clip": null,
              "draws": true, "pointer": true, "active": true, "alpha": 1 },
            { "path": "Canvas/Panel/Front", "name": "Front", "sibling": 0,
              "rect": { "x": 806.7, "y": 393.3, "w": 66.7, "h": 66.7 }, "hit": null, "clip": null,
              "draws": true, "pointer": false, "active": true, "alpha": 0.4 }
          ],
          "extra": { "panels": ["HomePanel", "SettingPopup"] }
        }
        """);
        Assert.True(JsonNode.DeepEquals(expected, actual), actual!.ToJsonString());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_text_on_the_screen_is_written_with_what_it_says()
    {
        var canvas = Canvas.Create("Canvas");
        AddImage(canvas.Transform, "Plain", Vector2.Zero, new Vector2(100, 100));
        var o = new SceneObject("Label", ui: true);
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        o.RectTransform!.SizeDelta = new Vector2(400, 100);
        o.AddComponent<Text>().text = "53 + 59 = ?";
        ScreenReport.Install(host.World, Path.Combine(dir, "i.json"), hz: 0);
        host.Step();
        var objects = Objects().ToArray();
        // The indexer gives null for an absent key, so a plain image passes by having no text
        // entry.
        Assert.Null(objects.Single(x => (string)x["name"]! == "Plain")["text"]);
        Assert.Equal("53 + 59 = ?", (string?)objects.Single(x => (string)x["name"]! == "Label")["text"]);
    }

    [Fact]
    public void FollowsTheScene_SiblingOrder_Clips_AndRotations()
    {
        var canvas = Canvas.Create("Canvas");
        var a = AddImage(canvas.Transform, "A", Vector2.Zero, new Vector2(300, 150));
        var b = AddImage(canvas.Transform, "B", Vector2.Zero, new Vector2(150, 150));
        var writer = ScreenReport.Install(host.World, Path.Combine(dir, "i.json"), hz: 0);
        host.Step();
        Assert.Equal(["Canvas/A", "Canvas/B"], Objects().Select(o => (string)o["path"]!));

        // Moved to the front, turned a quarter turn, clipped by a viewport: all show on the next write.
        a.Transform.SetAsLastSibling();
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The mask sits on the canvas itself, so the clip expected for its children is the whole
        // window.
        canvas.SceneObject.AddComponent<RectMask2D>();
        b.raycastTarget = false;
        host.Step();
        var objs = Objects();
        Assert.Equal(["Canvas/B", "Canvas/A"], objs.Select(o => (string)o["path"]!));
        Assert.Equal([0, 1], objs.Select(o => (int)o["sibling"]!));
        Assert.False((bool)objs[0]["pointer"]!);
        var rect = objs[1]["rect"]!;
        // A is 300x150 units. After a quarter turn its bounding box is 150x300, which makes
        // 100x200 pixels.
        Assert.Equal((100.0, 200.0), ((double)rect["w"]!, (double)rect["h"]!)); // 150x300 units at 2/3
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{ "x": 0, "y": 0, "w": 1280, "h": 720 }"""), objs[1]["clip"]));

        writer.Dispose();
        // The count is taken after disposal, so the three steps that follow must add nothing to
        // it.
        int writes = writer.Writes;
        host.Step(3);
        Assert.Equal(writes, writer.Writes);
    }

    /// <summary>
    /// Reads the file afresh on each call and keeps its order, which is the draw order. Call it
    /// after the step whose result is wanted.
    /// </summary>
    List<JsonNode> Objects() => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "i.json")))!["objects"]!.AsArray().Select(n => n!).ToList();

    [Fact]
    public void WritesFourTimesPerSecond_ByDefault()
    {
        BuildScene();
        // World time replaces the default clock, so the count does not depend on how fast the
        // machine runs the steps. With a write on the first frame and one each quarter second,
        // writes fall near frames 1, 16, 31 and 46, which makes four.
        var writer = ScreenReport.Install(host.World, Path.Combine(dir, "i.json"), clock: () => host.World.Time.UnscaledTime);
        host.Step(60); // one second at 60 frames per second
        Assert.Equal(4, writer.Writes);
    }

    [Fact]
    public void ABrokenExtraOrAnUnwritablePath_CostsOneWarning_AndTheGameGoesOn()
    {
        BuildScene();
        var path = Path.Combine(dir, "i.json");
        var writer = ScreenReport.Install(host.World, path, hz: 0);
        // Extra throws on each of the three frames, yet the rest of the report is still written
        // each time and the warning appears only once.
        writer.Extra = () => throw new InvalidOperationException("no panels yet");
        host.Step(3);
        Assert.Equal(3, writer.Writes);
        Assert.Null(JsonNode.Parse(File.ReadAllText(path))!["extra"]);
        Assert.Equal(["inspect: the extra object could not be written: InvalidOperationException: no panels yet"], log.Warnings);

        log.Clear();
        var blocked = Path.Combine(dir, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, "i.json")); // a folder where the file should go
        var stuck = ScreenReport.Install(host.World, Path.Combine(blocked, "i.json"), hz: 0);
        host.Step(3);
        // Writes counts only reports that reached the disk, so three failed attempts leave it at
        // 0.
        Assert.Equal(0, stuck.Writes);
        Assert.Single(log.Warnings, l => l.StartsWith("inspect: cannot write"));
    }

    /// <summary>
    /// The "{dir}" mark stands for the test's folder, which is made at run time and cannot appear
    /// in an attribute's constant arguments. A null file means no writer is installed. That is
    /// silent when the option is absent, but costs one warning when its path is missing, empty or
    /// followed by another option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "Cream" }, null, 0)]
    [InlineData(new[] { "--inspect", "{dir}/a.json" }, "a.json", 0)]
    [InlineData(new[] { "--windowed", "--inspect={dir}/b.json" }, "b.json", 0)]
    [InlineData(new[] { "--inspect" }, null, 1)]
    [InlineData(new[] { "--inspect", "--windowed" }, null, 1)]
    [InlineData(new[] { "--inspect=" }, null, 1)]
    public void InstallFromArgs_TakesInspectPath(string[] args, string? file, int warnings)
    {
        var w = ScreenReport.InstallFromArgs(host.World, args.Select(a => a.Replace("{dir}", dir)).ToArray());
        Assert.Equal(file, w == null ? null : Path.GetFileName(w.Path));
        Assert.Equal(warnings, log.Warnings.Count());
        if (w == null) return;
        host.Step();
        Assert.True(File.Exists(w.Path));
    }
}
