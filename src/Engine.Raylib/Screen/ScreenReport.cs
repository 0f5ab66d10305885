// The inspect file: started with `--inspect PATH`, the game rewrites PATH a few times per
// second (4 by default) with what is on the screen, so a script or a person can find a control
// and click it. Each write replaces the whole file at once (a temporary file renamed over it),
// so a reader never sees half a file.
//
// {
//   "frame": 1234,                     // frames stepped so far
//   "time": 20.57,                     // real seconds of game time so far
//   "screen": { "width": 1280, "height": 720 },   // the window, in pixels
//   "objects": [                       // in draw order: later entries are drawn on top
//     {
//       "path": "Canvas/HomePanel/ButtonPlay",    // names from the root, joined by '/'
//       "name": "ButtonPlay",
//       "sibling": 2,                  // index among its parent's children (or the scene's roots)
//       "rect": { "x": 540.0, "y": 410.5, "w": 200.0, "h": 90.0 },
//                                      // window pixels, y down: the screen bounding box of the
//                                      // object's UI rectangle; null without a UI rectangle
//       "hit": { "x", "y", "w", "h" },  // for pointer-taking objects: the screen bounding box
//                                      // of the area that takes the finger (the rectangle, or
//                                      // larger where a small picture has a grown hit area);
//                                      // null otherwise
//       "clip": null,                  // or { "x", "y", "w", "h" }: the scroll viewport or other
//                                      // clip it is seen through; only the overlap is visible
//       "draws": true,                 // it draws something (an image, a text, ...)
//       "pointer": true,               // it takes pointer events (a raycast-target graphic not
//                                      // blocked by a canvas group)
//       "active": true,                // active in the hierarchy
//       "alpha": 1.0,                  // opacity of its canvas groups times its own colour alpha
//       "text": "53 + 59 = ?"          // only on objects that show a text: the text shown
//     }
//   ],
//   "extra": { ... }                   // whatever the game supplies through ScreenReport.Extra
//                                      // (the panel stack, ...), or null
// }
//
// Only objects that are active and under an active root canvas are listed: an object missing
// from the list is not on the screen. Numbers use '.' as the decimal point; pixel values are
// rounded to 0.1.

using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace Engine.Raylib.Screen;

/// <summary>Writes the inspect file (its format is described at the top of this file). Not
/// installed, it costs nothing; installed, it hooks the end of every frame and writes at most
/// <see cref="Hz"/> times per second of real time.</summary>
public sealed class ScreenReport : IDisposable
{
    public const double DefaultHz = 4;

    readonly World world;
    readonly Func<double> clock;
    readonly string temp;
    readonly Action hook;
    double lastWrite = double.NegativeInfinity;
    bool failing, extraFailing;

    ScreenReport(World world, string path, double hz, Func<double>? clock)
    {
        this.world = world;
        Path = System.IO.Path.GetFullPath(path);
        temp = Path + ".tmp";
        Hz = hz;
        var sw = Stopwatch.StartNew();
        this.clock = clock ?? (() => sw.Elapsed.TotalSeconds);
        hook = OnEndOfFrame;
    }

    public string Path { get; }
    /// <summary>Writes per second; 0 or less writes every frame.</summary>
    public double Hz { get; set; }
    /// <summary>Supplies the "extra" object (serialised as JSON); null writes null.</summary>
    public Func<object?>? Extra { get; set; }
    /// <summary>How many times the file was written.</summary>
    public int Writes { get; private set; }

    /// <summary>Starts writing <paramref name="path"/> at the end of the world's frames.
    /// <paramref name="clock"/> (seconds) paces the writes; real time when null.</summary>
    public static ScreenReport Install(World world, string path, double hz = DefaultHz, Func<double>? clock = null)
    {
        var w = new ScreenReport(world, path, hz, clock);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(w.Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"inspect: cannot create the folder of '{w.Path}': {e.Message}");
        }
        world.Hooks.EndOfFrame += w.hook;
        world.Log.Info($"inspect: writing '{w.Path}' {hz:0.#} times per second");
        return w;
    }

    /// <summary>Installs the writer when the command line holds <c>--inspect PATH</c> (or
    /// <c>--inspect=PATH</c>); null otherwise.</summary>
    public static ScreenReport? InstallFromArgs(World world, IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string? path = null;
            if (args[i] == "--inspect")
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    world.Log.Warning("inspect: --inspect needs a file path; not writing one");
                    return null;
                }
                path = args[i + 1];
            }
            else if (args[i].StartsWith("--inspect=", StringComparison.Ordinal)) path = args[i]["--inspect=".Length..];
            if (path == null) continue;
            if (path.Length == 0) { world.Log.Warning("inspect: --inspect needs a file path; not writing one"); return null; }
            return Install(world, path);
        }
        return null;
    }

    void OnEndOfFrame()
    {
        double now = clock();
        if (Hz > 0 && now - lastWrite < 1.0 / Hz) return;
        lastWrite = now;
        WriteNow();
    }

    /// <summary>Writes the file now.</summary>
    public void WriteNow()
    {
        byte[] json = Build();
        try
        {
            File.WriteAllBytes(temp, json);
            File.Move(temp, Path, overwrite: true);
            Writes++;
            if (failing) world.Log.Info($"inspect: writing '{Path}' works again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) world.Log.Warning($"inspect: cannot write '{Path}': {e.Message}");
            failing = true;
        }
    }

    /// <summary>The file's content for the current frame.</summary>
    public byte[] Build()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteNumber("time", Math.Round(world.Time.UnscaledTime, 3));
            w.WriteStartObject("screen");
            w.WriteNumber("width", world.Screen.Width);
            w.WriteNumber("height", world.Screen.Height);
            w.WriteEndObject();
            w.WriteStartArray("objects");
            world.Renderer.VisitDrawn(d => WriteObject(w, d));
            w.WriteEndArray();
            w.WritePropertyName("extra");
            var extra = ExtraJson();
            if (extra == null) w.WriteNullValue();
            else w.WriteRawValue(extra, skipInputValidation: true);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    byte[]? ExtraJson()
    {
        if (Extra == null) return null;
        try
        {
            var value = Extra();
            var bytes = value == null ? null : JsonSerializer.SerializeToUtf8Bytes(value, value.GetType());
            extraFailing = false;
            return bytes;
        }
        catch (Exception e)
        {
            if (!extraFailing) world.Log.Warning($"inspect: the extra object could not be written: {e.GetType().Name}: {e.Message}");
            extraFailing = true;
            return null;
        }
    }

    static void WriteObject(Utf8JsonWriter w, DrawnObject d)
    {
        var o = d.Object;
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteNumber("sibling", o.Transform.GetSiblingIndex());
        w.WritePropertyName("rect");
        if (o.RectTransform is { } rt) WriteRect(w, ScreenBounds(rt.Rect, d.LocalToScreen));
        else w.WriteNullValue();
        w.WritePropertyName("hit");
        if (d.TakesPointer && o.GetComponent<Graphic>() is { raycastTarget: true } g && o.RectTransform != null) WriteRect(w, ScreenBounds(g.HitRect, d.LocalToScreen));
        else w.WriteNullValue();
        w.WritePropertyName("clip");
        if (d.Clip is { } c) WriteRect(w, new Vector4(c.X, c.Y, c.Z - c.X, c.W - c.Y));
        else w.WriteNullValue();
        w.WriteBoolean("draws", d.Draws);
        w.WriteBoolean("pointer", d.TakesPointer);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        float own = o.GetComponent<Graphic>()?.color.A ?? 1f;
        w.WriteNumber("alpha", Math.Round(d.GroupAlpha * own, 3));
        if (o.GetComponent<Text>() is { } text) w.WriteString("text", text.text);
        w.WriteEndObject();
    }

    /// <summary>x, y, width, height in window pixels of the rectangle's four projected corners.</summary>
    public static Vector4 ScreenBounds(Rect r, in Matrix4x4 m)
    {
        Span<Vector2> pts = [P(r.X, r.Y, m), P(r.X, r.YMax, m), P(r.XMax, r.YMax, m), P(r.XMax, r.Y, m)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    static Vector2 P(float x, float y, in Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    static void WriteRect(Utf8JsonWriter w, Vector4 r)
    {
        w.WriteStartObject();
        w.WriteNumber("x", Round(r.X));
        w.WriteNumber("y", Round(r.Y));
        w.WriteNumber("w", Round(r.Z));
        w.WriteNumber("h", Round(r.W));
        w.WriteEndObject();
    }

    static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 1) : 0;

    public void Dispose() => world.Hooks.EndOfFrame -= hook;
}
