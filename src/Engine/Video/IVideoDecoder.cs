namespace Engine;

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
