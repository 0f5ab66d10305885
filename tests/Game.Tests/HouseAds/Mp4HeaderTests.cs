/*
 * Builds small MP4 files in memory and checks which ones Mp4Header.HouseAdRefusal turns down; null
 * means that the video is kept, otherwise the text gives the reason. Mp4 nests the boxes made by
 * Box, Videos pairs each file with its expected answer, and the theory writes each one to a
 * temporary folder because the check takes a path.
 */
using System.Buffers.Binary;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

public sealed class Mp4HeaderTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("nuvo-mp4-").FullName;
    public void Dispose() => Directory.Delete(folder, true);

    static byte[] Box(string type, params byte[][] content)
    {
        var body = content.SelectMany(c => c).ToArray();
        // The size field counts its own 8 header bytes, so 1000 bytes of content give 1008. The
        // type must be four ASCII characters.
        var box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        for (int i = 0; i < 4; i++) box[4 + i] = (byte)type[i];
        body.CopyTo(box, 8);
        return box;
    }

    static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); return b; }
    static byte[] U64(ulong v) { var b = new byte[8]; BinaryPrimitives.WriteUInt64BigEndian(b, v); return b; }
    static byte[] Zeros(int n) => new byte[n];

    /// <summary>A minimal MP4: file type, media data and a movie header with a video track and a
    /// sizeless (sound) track, in either order, with version 0 or version 1 boxes.</summary>
    public static byte[] Mp4(int width, int height, uint scale, ulong duration, bool headerLast = false, bool wide = false)
    {
        // Duration is counted in units of scale per second: 36,000 at 600 is 60 s. Only the wide
        // form has 64 bits for it; the other casts to 32 and would cut off a larger value.
        byte[] mvhd = wide
            ? Box("mvhd", [1, 0, 0, 0], U64(0), U64(0), U32(scale), U64(duration), Zeros(80))
            : Box("mvhd", Zeros(4), U32(0), U32(0), U32(scale), U32((uint)duration), Zeros(80));
        // Width and height are 16.16 fixed-point numbers, hence the shift: 1280 is stored as
        // 0x05000000.
        byte[] Track(int w, int h) => Box("trak", wide
            ? Box("tkhd", [1, 0, 0, 3], U64(0), U64(0), U32(1), Zeros(4), U64(duration), Zeros(8), Zeros(8), Zeros(36), U32((uint)w << 16), U32((uint)h << 16))
            : Box("tkhd", [0, 0, 0, 3], U32(0), U32(0), U32(1), Zeros(4), U32((uint)duration), Zeros(8), Zeros(8), Zeros(36), U32((uint)w << 16), U32((uint)h << 16)));
        // The sizeless track comes first, so a reader that stopped at the first track would find
        // 0x0 instead of the video's size.
        var moov = Box("moov", mvhd, Track(0, 0), Track(width, height));
        var ftyp = Box("ftyp", "isom"u8.ToArray(), U32(512), "isomiso2avc1mp41"u8.ToArray());
        var mdat = Box("mdat", Zeros(1000));
        return headerLast ? [.. ftyp, .. mdat, .. moov] : [.. ftyp, .. moov, .. mdat];
    }

    /// <summary>
    /// The accepted rows sit on the limits: exactly 60 s passes while 61 s does not, and 1080x1920
    /// passes although its height exceeds 1080, so orientation must not matter.
    /// </summary>
    public static TheoryData<string, byte[], string?> Videos => new()
    {
        { "720p, 10 s", Mp4(1280, 720, 1000, 10_000), null },
        { "1080p portrait, 60 s", Mp4(1080, 1920, 600, 36_000), null },
        { "header after the data, 64-bit boxes", Mp4(1920, 1080, 90_000, 90_000 * 59UL, headerLast: true, wide: true), null },
        { "4K", Mp4(3840, 2160, 1000, 5_000), "The video is 3840x2160, more than 1920x1080" },
        { "61 s", Mp4(1920, 1080, 1000, 61_000), "The video lasts 61 s, more than 60 s" },
        { "not a video", "just some text that is not a video"u8.ToArray(), "The video is not an MP4 file with a movie header" },
        { "no movie header", Box("ftyp", "isom"u8.ToArray()), "The video is not an MP4 file with a movie header" },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void Videos_of_at_most_1080p_and_a_minute_are_kept(string what, byte[] file, string? refusal)
    {
        var path = Path.Combine(folder, "v.mp4");
        File.WriteAllBytes(path, file);
        Assert.True(refusal == Mp4Header.HouseAdRefusal(path), what + ": " + Mp4Header.HouseAdRefusal(path));
    }
}
