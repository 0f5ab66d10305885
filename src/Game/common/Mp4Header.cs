using System.Buffers.Binary;

namespace Nuvo.Common;

/// <summary>
/// Reads an MP4 (ISO media) file's movie header ("moov": "mvhd" for the length, each track's
/// "tkhd" for the picture size) without decoding anything, so a downloaded video can be refused
/// before it is kept. The header may stand before or after the media data.
/// </summary>
public static class Mp4Header
{
    const long MaxHeaderBytes = 16 * 1024 * 1024;

    /// <summary>The header of the file, or null when it is not an MP4 with a movie header.</summary>
    public static VideoHeader? Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            long at = 0, end = file.Length;
            Span<byte> head = stackalloc byte[16];
            while (at + 8 <= end)
            {
                file.Position = at;
                if (file.ReadAtLeast(head[..8], 8, throwOnEndOfStream: false) < 8) return null;
                long size = BinaryPrimitives.ReadUInt32BigEndian(head);
                uint type = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
                int headerLength = 8;
                if (size == 1)
                {
                    if (file.ReadAtLeast(head[8..16], 8, throwOnEndOfStream: false) < 8) return null;
                    size = (long)BinaryPrimitives.ReadUInt64BigEndian(head[8..]);
                    headerLength = 16;
                }
                else if (size == 0) size = end - at;
                if (size < headerLength || at + size > end) return null;
                if (type == Box("moov"))
                {
                    if (size > MaxHeaderBytes) return null;
                    var body = new byte[size - headerLength];
                    file.ReadExactly(body);
                    return Movie(body);
                }
                at += size;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Why a video may not be kept, or null: it must be an MP4 of at most
    /// <paramref name="maxLong"/> by <paramref name="maxShort"/> pixels (either way round) and
    /// <paramref name="maxSeconds"/> long.</summary>
    public static string? Refusal(string path, int maxLong, int maxShort, double maxSeconds)
    {
        if (Read(path) is not { } v) return "The video is not an MP4 file with a movie header";
        int longSide = Math.Max(v.Width, v.Height), shortSide = Math.Min(v.Width, v.Height);
        if (longSide > maxLong || shortSide > maxShort) return $"The video is {v.Width}x{v.Height}, more than {maxLong}x{maxShort}";
        if (v.Seconds > maxSeconds) return $"The video lasts {v.Seconds:0.#} s, more than {maxSeconds:0.#} s";
        return null;
    }

    /// <summary>At most 1080p and a minute.</summary>
    public static string? HouseAdRefusal(string path) => Refusal(path, 1920, 1080, 60);

    static uint Box(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);

    static VideoHeader? Movie(ReadOnlySpan<byte> moov)
    {
        double? seconds = null;
        int width = 0, height = 0;
        foreach (var (type, body) in Children(moov))
        {
            if (type == Box("mvhd")) seconds = Length(body);
            else if (type == Box("trak"))
                foreach (var (inner, track) in Children(body))
                    if (inner == Box("tkhd") && Size(track) is var (w, h))
                    {
                        width = Math.Max(width, w);
                        height = Math.Max(height, h);
                    }
        }
        return seconds is { } s ? new VideoHeader(width, height, s) : null;
    }

    static List<(uint type, byte[] body)> Children(ReadOnlySpan<byte> data)
    {
        var list = new List<(uint, byte[])>();
        int at = 0;
        while (at + 8 <= data.Length)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 4)..]);
            int header = 8;
            if (size == 1)
            {
                if (at + 16 > data.Length) break;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(data[(at + 8)..]);
                header = 16;
            }
            else if (size == 0) size = data.Length - at;
            if (size < header || at + size > data.Length) break;
            list.Add((type, data.Slice(at + header, (int)size - header).ToArray()));
            at += (int)size;
        }
        return list;
    }

    // mvhd: version and flags, then (v0) 32-bit or (v1) 64-bit times, the time scale and the duration.
    static double? Length(ReadOnlySpan<byte> mvhd)
    {
        if (mvhd.Length < 4) return null;
        bool wide = mvhd[0] == 1;
        int need = wide ? 32 : 20;
        if (mvhd.Length < need) return null;
        uint scale = BinaryPrimitives.ReadUInt32BigEndian(mvhd[(wide ? 20 : 12)..]);
        ulong duration = wide ? BinaryPrimitives.ReadUInt64BigEndian(mvhd[24..]) : BinaryPrimitives.ReadUInt32BigEndian(mvhd[16..]);
        return scale == 0 ? null : (double)duration / scale;
    }

    // tkhd: the width and height (16.16 fixed point) close its box, after the matrix.
    static (int, int)? Size(ReadOnlySpan<byte> tkhd)
    {
        if (tkhd.Length < 4) return null;
        int at = tkhd[0] == 1 ? 88 : 76;
        if (tkhd.Length < at + 8) return null;
        return ((int)(BinaryPrimitives.ReadUInt32BigEndian(tkhd[at..]) >> 16), (int)(BinaryPrimitives.ReadUInt32BigEndian(tkhd[(at + 4)..]) >> 16));
    }
}
