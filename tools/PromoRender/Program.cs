/*
 * Walks the game folders in ordinal order and gives each an icon, a banner and, where a frames
 * folder exists, a video. Png does every SVG conversion and calls WriteTitle when a title is
 * passed; Encode runs Png over the frames before it starts ffmpeg. Both report failure by
 * returning false, which the loop counts before carrying on, so one bad picture doesn't stop the
 * other games. The exit code is 1 after any counted failure and 2 for too few arguments; a missing
 * frames folder is reported but not counted.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Raylib.Assets;
using Engine.Raylib.Codecs;
using SkiaSharp;

// Renders the house-ad pictures for the server: every assets/art/promo/<game>/{icon,banner}.svg
// to PNG (the banner gets the game's name from the seed file) and the video frames that
// tools/artgen/promo.py wrote to an H.264 MP4 through ffmpeg.
//
//   python3 tools/artgen/promo.py --frames /tmp/promo-frames
//   dotnet run --project tools/PromoRender -- assets/art/promo /tmp/promo-frames src/HouseAdServer/promo src/HouseAdServer/seed/houseads.json
//
// With --clip FRAMES OUT.mp4 it encodes one folder of frames (the cross-promotion clips).
const int Fps = 12;
if (args.Length == 3 && args[0] == "--clip")
    return Encode(args[1], args[2]) ? 0 : 1;
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: PromoRender SVG_ROOT FRAMES_ROOT OUT_ROOT SEED_FILE | --clip FRAMES OUT.mp4");
    return 2;
}
string svgRoot = args[0], framesRoot = args[1], outRoot = args[2];
// Read before the loop, so a seed file that can't be parsed ends the run before any picture is
// written.
var titles = ReadTitles(args[3]);
int failures = 0;

foreach (var dir in Directory.GetDirectories(svgRoot).Order(StringComparer.Ordinal))
{
    string game = Path.GetFileName(dir);
    string outDir = Path.Combine(outRoot, game);
    Directory.CreateDirectory(outDir);
    if (!Png(Path.Combine(dir, "icon.svg"), Path.Combine(outDir, "icon.png"), null)) failures++;
    // A game absent from the seed file yields null here, and its banner is then written without a
    // name.
    if (!Png(Path.Combine(dir, "banner.svg"), Path.Combine(outDir, "banner.png"), titles.GetValueOrDefault(game))) failures++;

    string frames = Path.Combine(framesRoot, game);
    if (!Directory.Exists(frames))
    {
        Console.Error.WriteLine($"{game}: no frames in {frames}, video skipped");
        continue;
    }
    string video = Path.Combine(outDir, "video.mp4");
    if (!Encode(frames, video)) failures++;
}
return failures == 0 ? 0 : 1;

// Rasterises frame_NNNN.svg to PNG beside them and encodes them to a small H.264 MP4.
static bool Encode(string frames, string video)
{
    foreach (var svg in Directory.GetFiles(frames, "frame_*.svg"))
    {
        // The order of the files doesn't matter, because ffmpeg later picks the PNGs by the number
        // in their names. The first frame that fails ends the encode.
        if (!Png(svg, Path.ChangeExtension(svg, ".png"), null)) return false;
    }
    // The full path is taken first because a bare name such as out.mp4 has an empty directory
    // part, which CreateDirectory rejects.
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(video))!);
    // Each list entry reaches ffmpeg as one argument, so paths with spaces need no quoting. -y
    // replaces an existing video instead of asking, and +faststart puts the index at the front so
    // playback can begin before the whole file has arrived.
    var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg")
    {
        ArgumentList =
        {
            "-y", "-loglevel", "error", "-framerate", Fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-i", Path.Combine(frames, "frame_%04d.png"), "-c:v", "libx264", "-preset", "slow", "-crf", "30",
            "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-an", video,
        },
    })!;
    ffmpeg.WaitForExit();
    if (ffmpeg.ExitCode != 0) return false;
    Console.WriteLine($"{video}: {new FileInfo(video).Length / 1024} KiB video");
    return true;
}

static bool Png(string svg, string png, string? title)
{
    var image = SvgRasterizer.Rasterize(svg, 1f, Console.Error.WriteLine);
    if (image is null) return false;
    byte[] rgba = image.Rgba;
    if (title is not null) rgba = WriteTitle(image, title);
    File.WriteAllBytes(png, ImageCodec.EncodePng(image.Width, image.Height, rgba));
    return true;
}

// The name goes in the banner's free box on the right, in the house's rounded typeface.
static byte[] WriteTitle(RasterImage image, string title)
{
    // Four bytes per pixel in RGBA order, matching image.Rgba, so the pixels can be copied in and
    // out as one block.
    var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var bitmap = new SKBitmap(info);
    System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
    using (var canvas = new SKCanvas(bitmap))
    {
        string fontPath = "/usr/share/fonts/opentype/dosis/Dosis-ExtraBold.otf";
        using var face = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        var box = new SKRect(520, 70, 920, 250);
        float size = 84;
        using var font = new SKFont(face, size);
        var words = title.Split(' ');
        // A line may be 360 wide: the box's 400 less 40. A longer title of several words moves its
        // last word to a second line, so "One Two Three" becomes "One Two" and "Three". The loop
        // below then shrinks the font from 84 in steps of 4 until the widest line fits.
        string[] lines = words.Length > 1 && font.MeasureText(title) > box.Width - 40 ? [string.Join(' ', words[..^1]), words[^1]] : [title];
        while (lines.Max(l => font.MeasureText(l)) > box.Width - 40) font.Size = size -= 4;
        float lineH = size * 1.0f;
        // DrawText takes a baseline, so 0.35 of the size lowers the text to look centred. At size
        // 84 one line sits at 160 + 29.4 = 189.4; two sit at 147.4 and 231.4.
        float y = box.MidY - lineH * (lines.Length - 1) / 2 + size * 0.35f;
        using var outline = new SKPaint { Color = new SKColor(0x4A, 0x23, 0x40), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (var line in lines)
        {
            // The outline goes first so that the white fill covers its inner half, leaving about 5
            // of the 10 units visible around the letters.
            canvas.DrawText(line, box.MidX, y, SKTextAlign.Center, font, outline);
            canvas.DrawText(line, box.MidX, y, SKTextAlign.Center, font, fill);
            y += lineH;
        }
    }
    var bytes = new byte[image.Rgba.Length];
    System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), bytes, 0, bytes.Length);
    return bytes;
}

static Dictionary<string, string> ReadTitles(string seedPath)
{
    using var doc = JsonDocument.Parse(File.ReadAllText(seedPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
    var titles = new Dictionary<string, string>();
    foreach (var c in doc.RootElement.GetProperty("campaigns").EnumerateArray())
    {
        string icon = c.GetProperty("icon").GetString() ?? "";
        int slash = icon.IndexOf('/');
        // The key is the icon path's first folder, so "abc/icon.png" gives "abc", which must equal
        // the game's folder name to be found. Paths with no slash or a leading one are skipped,
        // and a later campaign with the same folder replaces the earlier title.
        if (slash > 0) titles[icon[..slash]] = c.GetProperty("title").GetString() ?? "";
    }
    return titles;
}
