namespace Engine;

/// <summary>
/// Plays a video file (<see cref="url"/>, a path) or a content clip (<see cref="clip"/>) into a
/// texture that a <see cref="RawImage"/> shows. Playback runs on the real clock, not the game's:
/// full-screen ads set the time scale to 0 while their video plays.
/// <list type="bullet">
/// <item><see cref="Prepare"/> opens the file; <see cref="isPrepared"/> turns true and
/// <see cref="prepareCompleted"/> runs in a later frame, or <see cref="errorReceived"/> with the
/// reason (no decoder on this machine, a missing, oversized, too long or unreadable file).</item>
/// <item><see cref="Play"/> prepares first when needed and starts once prepared;
/// <see cref="Pause"/> holds the picture and the time; <see cref="Stop"/> ends decoding (and any
/// decoder process), rewinds and unprepares.</item>
/// <item>At the end <see cref="loopPointReached"/> runs; with <see cref="isLooping"/> playback
/// goes on from the start (read when playback starts), without it the player stops on the last
/// picture.</item>
/// <item>Frames go into <see cref="targetTexture"/> when one is set (scaled to its size), else
/// into a texture of the video's own size that the player makes and gives to
/// <see cref="targetImage"/>. Deactivating, destroying or quitting stops the player.</item>
/// </list>
/// </summary>
public class VideoPlayer : Component
{
    public VideoSource source;
    public string url = "";
    public VideoClip? clip;
    public RawImage? targetImage;
    /// <summary>A streaming texture to draw into (a render target); null: the player makes one.</summary>
    public Texture? targetTexture;
    public bool isLooping;
    public VideoLimits limits = VideoLimits.Default;

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    IVideoDecoder? decoder;
    Texture? ownTexture;
    bool preparing, decoding, playWhenPrepared;
    double clock;
    long loopsDone;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the video.</summary>
    public double time { get; private set; }
    /// <summary>Seconds of the video, once prepared.</summary>
    public double length { get; private set; }
    /// <summary>The video's picture size in pixels, once prepared.</summary>
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>The texture the frames go into, once prepared.</summary>
    public Texture? texture => targetTexture ?? ownTexture;
    /// <summary>Frames put on the texture since the player was made.</summary>
    public long framesShown { get; private set; }
    /// <summary>The reason of the last error, or null.</summary>
    public string? lastError { get; private set; }

    string SourcePath => source == VideoSource.VideoClip ? clip?.Path ?? "" : url;

    public void Prepare()
    {
        if (preparing || isPrepared) return;
        lastError = null;
        var path = SourcePath;
        if (string.IsNullOrEmpty(path)) { Fail("no video source is set"); return; }
        var backend = World.Video;
        if (!backend.Available) { Fail("no video decoder on this machine", quiet: true); return; }
        long bytes;
        try { bytes = new FileInfo(path).Length; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { Fail("the file does not exist"); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { Fail($"cannot read the file ({e.Message})"); return; }
        if (limits.CheckFile(bytes) is { } tooBig) { Fail(tooBig); return; }
        decoder = backend.CreateDecoder();
        preparing = true;
        decoder.Open(path, limits);
    }

    public void Play()
    {
        if (!isPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (isPlaying || decoder == null) return;
        if (!decoding)
        {
            var tex = texture!;
            if (tex.Width <= 0 || tex.Height <= 0) { Fail($"the target texture has no size ({tex.Width}x{tex.Height})"); return; }
            decoder.Start(tex.Width, tex.Height, isLooping);
            decoding = true;
            clock = 0; loopsDone = 0; time = 0;
        }
        isPlaying = true;
    }

    public void Pause()
    {
        playWhenPrepared = false;
        isPlaying = false;
    }

    public void Stop()
    {
        playWhenPrepared = false;
        Release();
        time = 0;
    }

    void Release()
    {
        if (decoder != null)
        {
            try { decoder.Stop(); decoder.Dispose(); }
            catch (Exception e) { World.Log.Error($"video: '{SourcePath}' did not stop cleanly: {e.Message}"); }
        }
        decoder = null;
        preparing = isPrepared = isPlaying = decoding = false;
        clock = 0; loopsDone = 0;
    }

    void Fail(string reason, bool quiet = false)
    {
        Release();
        lastError = reason;
        if (!quiet) World.Log.Warning($"video: '{SourcePath}' cannot play: {reason}");
        errorReceived?.Invoke(this, reason);
    }

    protected internal override void OnUpdate()
    {
        if (decoder == null) return;
        if (preparing) { PollPrepare(); return; }
        if (decoder.Status == VideoDecoderStatus.Failed) { Fail(decoder.Error ?? "the decoder failed"); return; }
        if (!isPlaying) return;

        clock += World.Time.UnscaledDeltaTime;
        bool ended = false;
        if (isLooping)
        {
            long loops = (long)Math.Floor(clock / length);
            time = clock - loops * length;
            if (loops > loopsDone) { loopsDone = loops; ShowDueFrame(); loopPointReached?.Invoke(this); return; }
        }
        else if (clock >= length) { clock = length; ended = true; }
        else time = clock;
        ShowDueFrame();
        if (ended)
        {
            time = length;
            isPlaying = false;
            decoding = false;
            decoder?.Stop();
            loopPointReached?.Invoke(this);
        }
    }

    void ShowDueFrame()
    {
        if (decoder?.TakeFrame(clock) is not { } frame) return;
        try { World.Graphics.UpdateTexture(texture!, frame); framesShown++; }
        finally { decoder?.ReturnFrame(frame); }
    }

    void PollPrepare()
    {
        var d = decoder!;
        if (d.Status == VideoDecoderStatus.Opening) return;
        if (d.Status == VideoDecoderStatus.Failed) { Fail(d.Error ?? "the decoder failed"); return; }
        if (limits.CheckStream(d.Width, d.Height, d.Length) is { } refused) { Fail(refused); return; }
        preparing = false;
        isPrepared = true;
        width = d.Width; height = d.Height; length = d.Length;
        if (targetTexture == null && (ownTexture == null || ownTexture.Width != width || ownTexture.Height != height))
        {
            if (ownTexture != null) World.Graphics.DestroyTexture(ownTexture);
            ownTexture = World.Graphics.CreateStreamingTexture("video:" + Path.GetFileName(SourcePath), width, height);
        }
        if (targetImage != null) targetImage.texture = texture;
        prepareCompleted?.Invoke(this);
        if (playWhenPrepared && isPrepared) { playWhenPrepared = false; Play(); }
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnApplicationQuit() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        if (ownTexture != null)
        {
            if (targetImage != null && targetImage.texture == ownTexture) targetImage.texture = null;
            World.Graphics.DestroyTexture(ownTexture);
            ownTexture = null;
        }
    }
}
