/*
 * Checks ImageCodec in both directions, with pixels held as packed RGBA bytes, straight alpha and
 * the top row first. Inputs are built in memory from byte arrays, a Skia bitmap or a
 * hand-assembled PNG header. Decoding has three outcomes here: a whole picture, a partial picture
 * with one message, or null with one message. Encoding instead throws when the size and the buffer
 * disagree.
 */
using System.Buffers.Binary;
using Engine.Raylib.Codecs;
using SkiaSharp;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class ImageCodecTests
{
    [Fact]
    public void Png_RoundTrips_ExactPixels_StraightAlpha_TopRowFirst()
    {
        const int w = 5, h = 3;
        var rgba = new byte[w * h * 4];
        // With 15 pixels no channel wraps: at i = 14 the values are 238, 73, 101 and alpha 252.
        for (int i = 0; i < w * h; i++)
        {
            rgba[i * 4 + 0] = (byte)(i * 17);
            rgba[i * 4 + 1] = (byte)(255 - i * 13);
            rgba[i * 4 + 2] = (byte)(i * 7 + 3);
            rgba[i * 4 + 3] = (byte)(i * 18); // from fully transparent to almost opaque
        }
        // Half-transparent colours would lose precision if anything premultiplied on the way.
        rgba[4 * 4 + 0] = 201; rgba[4 * 4 + 3] = 3;

        // Pixel 4 is the sharp case. Premultiplied, red 201 at alpha 3 would be stored as about 2
        // and come back as 170.
        var png = ImageCodec.EncodePng(w, h, rgba);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        var back = ImageCodec.Decode(png, e => Assert.Fail(e));
        Assert.NotNull(back);
        Assert.Equal((w, h), (back.Width, back.Height));
        // Fully transparent pixels may come back with any colour; every other pixel exactly.
        for (int i = 0; i < w * h; i++)
        {
            if (rgba[i * 4 + 3] == 0) { Assert.Equal(0, back.Rgba[i * 4 + 3]); continue; }
            Assert.Equal(rgba.AsSpan(i * 4, 4).ToArray(), back.Rgba.AsSpan(i * 4, 4).ToArray());
        }
    }

    [Fact]
    public void Jpeg_Decodes_Opaque_WithRowsTopDown()
    {
        // 16x16: the top half red, the bottom half blue, encoded as a JPEG here.
        using var bmp = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the bitmap is encoded, so the drawing is finished by then.
        // Red covers rows 0 to 7 over the blue fill.
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(new SKColor(0, 0, 255));
            using var red = new SKPaint { Color = new SKColor(255, 0, 0) };
            canvas.DrawRect(0, 0, 16, 8, red);
        }
        using var jpeg = bmp.Encode(SKEncodedImageFormat.Jpeg, 95);
        var bytes = jpeg.ToArray();
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);

        var img = ImageCodec.Decode(bytes, e => Assert.Fail(e));
        Assert.NotNull(img);
        Assert.Equal((16, 16), (img.Width, img.Height));
        byte[] Px(int x, int y) => img.Rgba.AsSpan((y * 16 + x) * 4, 4).ToArray();
        // Rows 2 and 13 lie away from the colour edge at row 8, and the limits below leave room
        // for JPEG's loss.
        var top = Px(8, 2);
        var bottom = Px(8, 13);
        Assert.True(top[0] > 230 && top[2] < 30, $"top is red: {string.Join(',', top)}");
        Assert.True(bottom[2] > 230 && bottom[0] < 30, $"bottom is blue: {string.Join(',', bottom)}");
        Assert.All(Enumerable.Range(0, 256), i => Assert.Equal(255, img.Rgba[i * 4 + 3]));
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "not a picture", "hello, world"u8.ToArray() },
        { "PNG signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "PNG claiming 100000x100000 pixels", PngHeaderOnly(100000, 100000) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Decode_BrokenInput_ReturnsNull_WithOneLine(string what, byte[] bytes)
    {
        var lines = new List<string>();
        // The case name is also passed as the picture's label, which the single message must
        // quote.
        Assert.Null(ImageCodec.Decode(bytes, lines.Add, what));
        Assert.Single(lines);
        Assert.Contains($"'{what}'", lines[0]);
    }

    [Fact]
    public void Decode_CutShortPng_KeepsTheRowsThatArrived()
    {
        var rgba = Enumerable.Repeat((byte)200, 64 * 64 * 4).ToArray();
        var rnd = new Random(1);
        rnd.NextBytes(rgba); // incompressible, so the rows spread over the whole file
        var png = ImageCodec.EncodePng(64, 64, rgba);
        var lines = new List<string>();
        var img = ImageCodec.Decode(png[..(png.Length / 2)], lines.Add, "half");
        Assert.NotNull(img);
        // Only the first row, 256 bytes, is compared; how many more rows survive is left open.
        Assert.Equal(rgba.AsSpan(0, 64 * 4).ToArray(), img.Rgba.AsSpan(0, 64 * 4).ToArray());
        Assert.Equal(["image: 'half' is cut short; the missing part stays transparent"], lines);
    }

    /// <summary>
    /// Zero by one matches its empty buffer, so the zero width itself must be refused. Two by two
    /// needs 16 bytes and gets 15.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void EncodePng_RejectsSizesThatDoNotMatch(int w, int h, int bytes) =>
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodePng(w, h, new byte[bytes]));

    /// <summary>A PNG signature and a valid IHDR chunk, nothing else.</summary>
    static byte[] PngHeaderOnly(int width, int height)
    {
        // The signature takes 8 bytes and the chunk 25: length 4, type 4, data 13 and checksum 4.
        var b = new byte[8 + 25];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        var c = b.AsSpan(8);
        BinaryPrimitives.WriteInt32BigEndian(c, 13);
        "IHDR"u8.CopyTo(c[4..]);
        BinaryPrimitives.WriteInt32BigEndian(c[8..], width);
        BinaryPrimitives.WriteInt32BigEndian(c[12..], height);
        c[16] = 8; c[17] = 6; // 8-bit RGBA
        // The checksum covers type and data, 4 + 13 = 17 bytes from offset 4. It has to be right,
        // or a decoder could reject the chunk before looking at the claimed size.
        BinaryPrimitives.WriteUInt32BigEndian(c[21..], Crc32(c.Slice(4, 17)));
        return b;
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        // This is the bitwise form of the CRC-32 that PNG uses: start from all ones, shift right
        // through the reflected polynomial, invert at the end.
        uint crc = 0xFFFFFFFF;
        foreach (var x in data)
        {
            crc ^= x;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
