// Rasterises SVG files to PNG with the same renderer the game uses (Svg.Skia),
// so previews show exactly what the game will draw.
// Usage: SvgRender [--scale S] in.svg out.png [in2.svg out2.png ...]
using SkiaSharp;
using Svg.Skia;

float scale = 1f;
var rest = new List<string>(args);
// The option is recognised only in first place. Removing it and its value leaves just input and
// output paths in pairs.
if (rest.Count >= 2 && rest[0] == "--scale")
{
    scale = float.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture);
    rest.RemoveRange(0, 2);
}
if (rest.Count == 0 || rest.Count % 2 != 0)
{
    Console.Error.WriteLine("usage: SvgRender [--scale S] in.svg out.png [...]");
    return 2;
}
int failures = 0;
for (int i = 0; i < rest.Count; i += 2)
{
    try
    {
        using var svg = new SKSvg();
        if (svg.Load(rest[i]) is not { } picture)
        {
            Console.Error.WriteLine($"cannot load {rest[i]}");
            failures++;
            continue;
        }
        var rect = picture.CullRect;
        // Rounding up keeps a partly covered edge pixel: a width of 10.2 at scale 2 gives 20.4, so
        // 21. The minimum of 1 avoids a zero-sized bitmap for an empty picture.
        int w = Math.Max(1, (int)Math.Ceiling(rect.Width * scale));
        int h = Math.Max(1, (int)Math.Ceiling(rect.Height * scale));
        using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            // The scale affects only later drawing, so it has to come before DrawPicture.
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
        }
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(rest[i + 1]);
        data.SaveTo(fs);
    }
    catch (Exception e)
    {
        // An exception costs only its own pair; the loop goes on and the exit code becomes 1.
        Console.Error.WriteLine($"{rest[i]}: {e.Message}");
        failures++;
    }
}
return failures == 0 ? 0 : 1;
