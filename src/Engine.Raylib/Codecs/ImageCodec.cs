using Engine.Raylib.Assets;
using SkiaSharp;

namespace Engine.Raylib.Codecs;

/// <summary>
/// PNG and JPEG to pixels and pixels to PNG, with SkiaSharp. Pixels are the layout of
/// <see cref="RasterImage"/>: RGBA8, straight (not premultiplied) alpha, rows top to bottom,
/// no padding. Bad input never throws: decoding returns null after one line to the caller's log.
/// </summary>
public static class ImageCodec
{
    /// <summary>Pictures larger than this many pixels are refused (a small file can claim a huge size).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Decodes a PNG or JPEG (any format Skia reads) into straight-alpha RGBA, or null;
    /// pictures of more than <paramref name="maxPixels"/> (at most <see cref="MaxPixels"/>) are refused
    /// before anything is decoded.</summary>
    public static RasterImage? Decode(byte[] pngOrJpeg, Action<string>? logError = null, string name = "image", long maxPixels = MaxPixels)
    {
        if (pngOrJpeg is not { Length: > 0 })
        {
            logError?.Invoke($"image: '{name}' is empty");
            return null;
        }
        try
        {
            using var data = SKData.CreateCopy(pngOrJpeg);
            using var codec = SKCodec.Create(data);
            if (codec is null)
            {
                logError?.Invoke($"image: '{name}' is not a picture format that can be read");
                return null;
            }
            var size = codec.Info;
            if (size.Width <= 0 || size.Height <= 0 || (long)size.Width * size.Height > Math.Min(maxPixels, MaxPixels))
            {
                logError?.Invoke($"image: '{name}' has an unusable size {size.Width}x{size.Height}");
                return null;
            }
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[info.BytesSize];
            SKCodecResult result;
            unsafe
            {
                fixed (byte* p = rgba) result = codec.GetPixels(info, (nint)p);
            }
            // An incomplete file still yields the rows that arrived; the rest stays transparent.
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            {
                logError?.Invoke($"image: '{name}' could not be decoded ({result})");
                return null;
            }
            if (result == SKCodecResult.IncompleteInput) logError?.Invoke($"image: '{name}' is cut short; the missing part stays transparent");
            return new RasterImage(size.Width, size.Height, rgba);
        }
        catch (Exception e)
        {
            logError?.Invoke($"image: '{name}' is broken: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Encodes straight-alpha RGBA pixels (rows top-down) as a lossless PNG.</summary>
    /// <exception cref="ArgumentException">The size does not match the pixel count.</exception>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentException($"bad picture size {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, got {rgba.Length}");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                using var pixmap = new SKPixmap(info, (nint)p, width * 4);
                using var encoded = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                    ?? throw new InvalidOperationException("PNG encoding failed");
                return encoded.ToArray();
            }
        }
    }
}
