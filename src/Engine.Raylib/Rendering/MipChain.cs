using System.Buffers;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The mipmap levels under a premultiplied RGBA picture, each a 2x2 box average of the one above
/// (halving as GL does: a side of 1 stays 1), down to 1x1. Made on the CPU because the software
/// renderer's glGenerateMipmap takes tens of milliseconds per picture (80 ms for a 1260x720
/// background, 100 ms for the font atlas) where this takes a few.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels below level 0 for a picture of this size.</summary>
    public static int LevelsBelow(int width, int height)
    {
        int n = 0;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Makes every level below <paramref name="level0"/> and hands each, with its size and
    /// index (1 for the first below), to <paramref name="take"/> before making the next.</summary>
    public static void Build(ReadOnlySpan<byte> level0, int width, int height, LevelSink take)
    {
        int w1 = Math.Max(1, width / 2), h1 = Math.Max(1, height / 2);
        // Two buffers the size of level 1 take turns as source and destination.
        var a = ArrayPool<byte>.Shared.Rent(w1 * h1 * 4);
        var b = ArrayPool<byte>.Shared.Rent(w1 * h1 * 4);
        try
        {
            ReadOnlySpan<byte> src = level0;
            int sw = width, sh = height;
            for (int level = 1; sw > 1 || sh > 1; level++)
            {
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                var dst = (level % 2 == 1 ? a : b).AsSpan(0, dw * dh * 4);
                Halve(src, sw, sh, dst, dw, dh);
                take(level, dw, dh, dst);
                src = dst; sw = dw; sh = dh;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(a);
            ArrayPool<byte>.Shared.Return(b);
        }
    }

    public delegate void LevelSink(int level, int width, int height, ReadOnlySpan<byte> rgba);

    static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        int stride = sw * 4;
        for (int y = 0; y < dh; y++)
        {
            int r0 = Math.Min(2 * y, sh - 1) * stride, r1 = Math.Min(2 * y + 1, sh - 1) * stride;
            int o = y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int c0 = Math.Min(2 * x, sw - 1) * 4, c1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    dst[o++] = (byte)((src[r0 + c0 + c] + src[r0 + c1 + c] + src[r1 + c0 + c] + src[r1 + c1 + c] + 2) >> 2);
            }
        }
    }
}
