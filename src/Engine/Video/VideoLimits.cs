namespace Engine;

/// <summary>
/// What a video file may be: downloaded files are outside input, so size, length and picture
/// are capped before a frame is decoded. "1080p" holds either way up: the long side at most
/// <see cref="MaxLongSide"/>, the short side at most <see cref="MaxShortSide"/>.
/// </summary>
public sealed record VideoLimits(long MaxBytes, double MaxSeconds, int MaxLongSide, int MaxShortSide)
{
    public static readonly VideoLimits Default = new(50L << 20, 60, 1920, 1080);

    public string? CheckFile(long bytes) =>
        bytes > MaxBytes ? $"the file is {bytes} bytes, more than {MaxBytes}" : bytes == 0 ? "the file is empty" : null;

    public string? CheckStream(int width, int height, double seconds)
    {
        if (width <= 0 || height <= 0) return $"no picture ({width}x{height})";
        if (Math.Max(width, height) > MaxLongSide || Math.Min(width, height) > MaxShortSide)
            return $"the picture is {width}x{height}, larger than {MaxLongSide}x{MaxShortSide}";
        if (!(seconds > 0)) return "the length is unknown";
        if (seconds > MaxSeconds) return $"it is {seconds:0.#} s long, more than {MaxSeconds:0.#} s";
        return null;
    }
}
