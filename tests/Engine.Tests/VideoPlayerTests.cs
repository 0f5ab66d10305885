/*
 * Tests how the video player prepares, plays, loops, stops and refuses files. xUnit builds a new
 * instance for each test case, so the constructor gives each one its own host, a described clip of
 * 2 s and a player wired to an image. A test moves time on with host.Step, then reads the player's
 * properties, the shared event list and the counters of the decoders and graphics. Preparing takes
 * up the first step after Play and adds no play time.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>The video player over the headless stand-in decoder: 30 frames a second on the real
/// clock, frame n one flat colour.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// One step is 0.05 s, or 1.5 frames of a 30-a-second video, so 10 steps make 0.5 s and reach
    /// frame 15.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.05f);
    readonly StandInVideoBackend decoders;
    readonly string file;
    readonly VideoPlayer player;
    readonly RawImage image;
    /// <summary>
    /// Handlers append in the order they are called, so comparing the whole list checks order and
    /// count together.
    /// </summary>
    readonly List<string> events = new();
    readonly LogRecorder logs = new();

    public VideoPlayerTests()
    {
        host.World.Log.AddSink(logs.Sink);
        decoders = (StandInVideoBackend)host.World.Video;
        Directory.CreateDirectory(host.World.DataFolder);
        file = Path.Combine(host.World.DataFolder, "clip.mp4");
        // The file only has to be there and not empty; the size and length the player reports come
        // from Describe.
        File.WriteAllBytes(file, new byte[100]);
        decoders.Describe(file, 320, 180, 2.0);
        var o = new SceneObject("video", ui: true);
        image = o.AddComponent<RawImage>();
        player = o.AddComponent<VideoPlayer>();
        player.url = file;
        player.targetImage = image;
        player.prepareCompleted += _ => events.Add("prepared");
        player.loopPointReached += _ => events.Add("loop");
        player.errorReceived += (_, e) => events.Add("error: " + e);
    }

    public void Dispose() => host.Dispose();

    HeadlessGraphics Gpu => (HeadlessGraphics)host.World.Graphics;

    [Fact]
    public void Prepares_in_a_later_frame_then_plays_frames_due_by_real_time_into_the_image()
    {
        player.Prepare();
        Assert.False(player.isPrepared);
        host.Step();
        Assert.True(player.isPrepared);
        Assert.Equal(new[] { "prepared" }, events);
        Assert.Equal((320, 180, 2.0), (player.width, player.height, player.length));
        Assert.Same(player.texture, image.texture);
        Assert.Equal((320, 180), (image.texture!.Width, image.texture.Height));

        host.World.Time.TimeScale = 0; // an ad over a paused game: the video runs on real time
        player.Play();
        host.Step(10);
        Assert.Equal(0.5, player.time, 3);
        Assert.True(player.isPlaying);
        Assert.Equal(StandInVideoBackend.FrameColour(15), Gpu.LastUpdatePixel);
        // A new frame is due at each step, so 10 steps upload 10 pictures while the video moves on
        // by 15 frames. The ones in between are skipped.
        Assert.Equal(10, Gpu.TextureUpdates);
    }

    [Fact]
    public void Pause_holds_time_and_picture_and_play_goes_on_from_there()
    {
        player.Play(); // before prepared: plays once prepared
        host.Step(); // prepared and started
        Assert.True(player.isPlaying);
        host.Step(4);
        player.Pause();
        // Both values are taken after the pause, so 20 further steps, 1 s of real time, must
        // change neither.
        int updates = Gpu.TextureUpdates;
        double at = player.time;
        host.Step(20);
        Assert.Equal(at, player.time);
        Assert.Equal(updates, Gpu.TextureUpdates);
        player.Play();
        host.Step(2);
        Assert.Equal(at + 0.1, player.time, 3);
    }

    [Fact]
    public void Without_looping_it_stops_on_the_last_picture_at_the_end_with_one_loop_point()
    {
        player.Play();
        // 60 steps are 3 s, enough for the preparing step and the whole 2 s clip. The time left
        // over must not push the position past 2.0 or raise a second loop point.
        host.Step(60);
        Assert.Equal(new[] { "prepared", "loop" }, events);
        Assert.False(player.isPlaying);
        Assert.True(player.isPrepared);
        Assert.Equal(2.0, player.time);
        // 2 s at 30 frames a second are frames 0 to 59.
        Assert.Equal(StandInVideoBackend.FrameColour(59), Gpu.LastUpdatePixel);
        Assert.Equal(0, decoders.Running);
        player.Play(); // again from the start
        host.Step(2);
        Assert.True(player.isPlaying);
        // The player stayed prepared, so no step is lost and 2 steps give the full 0.1 s.
        Assert.Equal(0.1, player.time, 3);
    }

    [Fact]
    public void Looping_reports_each_loop_point_and_starts_the_picture_over()
    {
        player.isLooping = true;
        player.Play();
        host.Step(1 + 50); // 2.5 s of play
        Assert.Equal(new[] { "prepared", "loop" }, events);
        // 2.5 s of play over a 2 s clip leave 0.5 s, which is frame 15 of the second round.
        Assert.Equal(0.5, player.time, 3);
        Assert.Equal(StandInVideoBackend.FrameColour(15), Gpu.LastUpdatePixel);
        // 40 more steps bring play to 4.5 s and cross the loop point at 4 s once.
        host.Step(40);
        Assert.Equal(new[] { "prepared", "loop", "loop" }, events);
        Assert.True(player.isPlaying);
    }

    /// <summary>
    /// Each way of ending meets a decoder started by a fresh Play, so the zero count comes from
    /// that way alone. Stop, deactivation and quit are checked with no step in between; Destroy is
    /// given one.
    /// </summary>
    [Fact]
    public void Stop_deactivate_destroy_and_quit_each_end_the_decoder()
    {
        player.Play(); host.Step(3);
        Assert.Equal(1, decoders.Running);
        player.Stop();
        Assert.Equal((0, false, false, 0.0), (decoders.Running, player.isPrepared, player.isPlaying, player.time));

        player.Play(); host.Step(3);
        player.SceneObject.SetActive(false);
        Assert.Equal(0, decoders.Running);
        player.SceneObject.SetActive(true);

        player.Play(); host.Step(3);
        host.World.Quit();
        Assert.Equal(0, decoders.Running);

        player.Play(); host.Step(3);
        Assert.Equal(1, decoders.Running);
        SceneObject.Destroy(player.SceneObject);
        host.Step();
        Assert.Equal(0, decoders.Running);
        Assert.Null(image.texture);
    }

    /// <summary>
    /// The columns are name, width, height, length in seconds, file size in bytes and a text the
    /// error must contain. 51 &lt;&lt; 20 is 53,477,376 bytes, or 51 MiB.
    /// </summary>
    public static TheoryData<string, int, int, double, int, string> Refusals => new()
    {
        { "missing", 320, 180, 2, 0, "the file does not exist" },
        { "empty", 320, 180, 2, 0, "the file is empty" },
        { "too big", 320, 180, 2, 51 << 20, "more than" },
        { "above 1080p", 1921, 1080, 2, 100, "larger than" },
        { "portrait 1080p is fine, 1081 wide is not", 1081, 1920, 2, 100, "larger than" },
        { "too long", 320, 180, 61, 100, "more than 60 s" },
        { "no length", 320, 180, 0, 100, "unknown" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Refuses_files_past_the_limits_with_one_warning_and_its_error_event(string name, int w, int h, double len, int bytes, string reason)
    {
        var path = Path.Combine(host.World.DataFolder, name.Replace(' ', '_') + ".mp4");
        // SetLength gives the file its size without the test writing any content; the missing case
        // creates no file at all.
        if (name != "missing") using (var f = File.Create(path)) f.SetLength(bytes);
        decoders.Describe(path, w, h, len);
        player.url = path;
        player.Play();
        host.Step(3);
        Assert.False(player.isPrepared);
        Assert.Equal(0, decoders.Running);
        var e = Assert.Single(events);
        Assert.StartsWith("error: ", e);
        Assert.Contains(reason, e);
        Assert.Contains(logs.Warnings, l => l.Contains(path) && l.Contains(reason));
    }

    [Fact]
    public void A_decoder_failure_or_a_missing_decoder_is_an_error_event_and_a_hung_file_stays_unprepared()
    {
        decoders.Fail(file, "broken stream");
        player.Play(); host.Step();
        Assert.Equal(new[] { "error: broken stream" }, events);
        Assert.Equal("broken stream", player.lastError);

        var hung = Path.Combine(host.World.DataFolder, "hung.mp4");
        File.WriteAllBytes(hung, new byte[10]);
        decoders.Hang(hung);
        player.url = hung;
        // 100 steps are 5 s of waiting. The hung decoder brings neither a prepared event nor an
        // error, so the list still holds only the earlier failure.
        player.Play(); host.Step(100);
        Assert.False(player.isPrepared);
        Assert.Single(events);

        player.Stop();
        host.World.Video = new NoVideo();
        int warnings = logs.Warnings.Count();
        player.Play(); host.Step();
        Assert.Equal("error: no video decoder on this machine", events[^1]);
        Assert.Equal(warnings, logs.Warnings.Count()); // the backend said it once
    }

    [Fact]
    public void A_content_clip_plays_by_its_path_and_a_render_target_sets_the_frame_size()
    {
        player.source = VideoSource.VideoClip;
        player.clip = new VideoClip("phone", file);
        player.targetTexture = host.World.Graphics.CreateStreamingTexture("rt", 64, 36);
        player.targetImage = null;
        player.Play(); host.Step(2);
        Assert.True(player.isPlaying);
        Assert.Same(player.targetTexture, player.texture);
        // Width and height stay those of the video although the frames go to a 64 by 36 target.
        Assert.Equal((320, 180), (player.width, player.height));
    }

    [Fact]
    public void A_render_target_without_size_is_an_error_not_a_stream_of_empty_frames()
    {
        player.targetTexture = new Texture("empty", 0, 0);
        player.Play(); host.Step(3);
        // The prepared event comes first, because the file is accepted before the target's size
        // stops playback.
        Assert.Equal(new[] { "prepared", "error: the target texture has no size (0x0)" }, events);
        Assert.Equal(0, decoders.Running);
    }

    sealed class NoVideo : IVideoBackend
    {
        public bool Available => false;
        /// <summary>
        /// A player that came here without heeding Available would meet this exception, whose text
        /// is not the error the test expects.
        /// </summary>
        public IVideoDecoder CreateDecoder() => throw new InvalidOperationException("no decoders here");
    }
}
