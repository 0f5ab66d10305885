namespace Engine;

/// <summary>
/// The decoders of headless worlds: no file is read beyond its existence. Every file plays as
/// <see cref="DefaultWidth"/> x <see cref="DefaultHeight"/> for <see cref="DefaultLength"/>
/// seconds at <see cref="FrameRate"/> unless <see cref="Describe"/> says otherwise; frame n is
/// one flat colour made from n (<see cref="FrameColour"/>), so a test can tell which frame shows.
/// <see cref="Fail"/> and <see cref="Hang"/> make a file fail or never become ready.
/// </summary>
public sealed class StandInVideoBackend : IVideoBackend
{
    readonly Dictionary<string, (int w, int h, double len)> described = new();
    readonly Dictionary<string, string> failing = new();
    readonly HashSet<string> hanging = new();

    public int DefaultWidth { get; set; } = 640;
    public int DefaultHeight { get; set; } = 360;
    public double DefaultLength { get; set; } = 10;
    public double FrameRate { get; set; } = 30;
    public bool Available => true;
    /// <summary>Decoders started and not yet stopped (tests check nothing is left running).</summary>
    public int Running { get; internal set; }

    public void Describe(string path, int width, int height, double length) => described[Full(path)] = (width, height, length);
    public void Fail(string path, string error) => failing[Full(path)] = error;
    public void Hang(string path) => hanging.Add(Full(path));

    public IVideoDecoder CreateDecoder() => new Decoder(this);

    /// <summary>The colour of frame n, RGBA packed big-endian (alpha 255).</summary>
    public static uint FrameColour(long n) => (uint)((n * 37 + 11) & 0xFF) << 24 | (uint)((n * 91 + 7) & 0xFF) << 16 | 0x80FFu;

    static string Full(string path) => System.IO.Path.GetFullPath(path);

    sealed class Decoder(StandInVideoBackend backend) : IVideoDecoder
    {
        readonly byte[][] pool = [[], []];
        int next;
        double fps;
        long shown = -1;
        bool running, loop;

        public VideoDecoderStatus Status { get; private set; }
        public string? Error { get; private set; }
        public int Width { get; private set; }
        public int Height { get; private set; }
        public double Length { get; private set; }
        int outW, outH;

        public void Open(string path, VideoLimits limits)
        {
            var full = Full(path);
            fps = backend.FrameRate;
            if (backend.failing.TryGetValue(full, out var e)) { Error = e; Status = VideoDecoderStatus.Failed; return; }
            if (backend.hanging.Contains(full)) return;
            (Width, Height, Length) = backend.described.TryGetValue(full, out var d) ? d : (backend.DefaultWidth, backend.DefaultHeight, backend.DefaultLength);
            Status = VideoDecoderStatus.Ready;
        }

        public void Start(int outWidth, int outHeight, bool loop)
        {
            if (Status != VideoDecoderStatus.Ready) return;
            if (!running) backend.Running++;
            running = true; this.loop = loop; shown = -1;
            outW = outWidth; outH = outHeight;
            int bytes = outW * outH * 4;
            for (int i = 0; i < pool.Length; i++) if (pool[i].Length != bytes) pool[i] = new byte[bytes];
        }

        public void Stop()
        {
            if (running) backend.Running--;
            running = false;
        }

        public byte[]? TakeFrame(double clock)
        {
            if (!running || clock < 0) return null;
            if (!loop && clock >= Length) clock = Length - 0.5 / fps;
            long n = (long)Math.Floor(clock * fps + 1e-9);
            if (n == shown) return null;
            shown = n;
            long inFile = loop ? n % Math.Max(1, (long)Math.Round(Length * fps)) : n;
            var f = pool[next];
            next = (next + 1) % pool.Length;
            uint c = FrameColour(inFile);
            for (int i = 0; i + 3 < f.Length; i += 4)
            {
                f[i] = (byte)(c >> 24); f[i + 1] = (byte)(c >> 16); f[i + 2] = (byte)(c >> 8); f[i + 3] = 255;
            }
            return f;
        }

        public void ReturnFrame(byte[] frame) { }
        public void Dispose() => Stop();
    }
}
