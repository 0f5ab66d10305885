namespace Engine;

/// <summary>Where a decoder is with its file.</summary>
public enum VideoDecoderStatus { Opening = 0, Ready = 1, Failed = 2 }

/// <summary>
/// Turns one video file into RGBA frames for a <see cref="VideoPlayer"/>. Every call comes from
/// the main thread; a decoder does its slow work (probing, decoding) elsewhere and never blocks.
/// Frames are stamped on one clock that starts at 0 with <see cref="Start"/> and keeps counting
/// across loops, so the player only has to say how far its own clock has come.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Starts opening the file; <see cref="Status"/> says when it is ready or has failed.</summary>
    void Open(string path, VideoLimits limits);
    VideoDecoderStatus Status { get; }
    /// <summary>Why it failed (set with <see cref="VideoDecoderStatus.Failed"/>).</summary>
    string? Error { get; }
    /// <summary>The picture's size in pixels and the length in seconds, once ready.</summary>
    int Width { get; }
    int Height { get; }
    double Length { get; }
    /// <summary>Decodes from the beginning, scaled to exactly the given size; with
    /// <paramref name="loop"/> the file starts over at its end and the stamps go on counting.</summary>
    void Start(int outWidth, int outHeight, bool loop);
    /// <summary>Stops decoding and ends every worker and process it used; it can start again.</summary>
    void Stop();
    /// <summary>The newest decoded frame due at <paramref name="clock"/>, dropping older ones;
    /// null when there is none new. Hand it back with <see cref="ReturnFrame"/> after use.</summary>
    byte[]? TakeFrame(double clock);
    void ReturnFrame(byte[] frame);
}

/// <summary>Makes the decoders of a world's video players.</summary>
public interface IVideoBackend
{
    /// <summary>False when this machine cannot decode video (the backend has said so once).</summary>
    bool Available { get; }
    IVideoDecoder CreateDecoder();
}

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

/// <summary>A video shipped with the game (content), played by path like a downloaded one.</summary>
public sealed class VideoClip(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public override string ToString() => $"VideoClip '{Name}'";
}
