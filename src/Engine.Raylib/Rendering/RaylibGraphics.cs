using System.Runtime.InteropServices;
using System.Diagnostics;
using System.Numerics;
using Engine.Raylib.Assets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>The backend's handle of a texture. One with <see cref="Reload"/> is uploaded when it
/// is first drawn and may be unloaded again when it has not been drawn for a while.</summary>
internal sealed class GpuTexture(uint id, int width, int height, bool owned)
{
    public uint Id = id;
    public readonly int Width = width, Height = height;
    public readonly bool Owned = owned;
    /// <summary>Premultiplied RGBA of exactly Width x Height (the uploader disposes it), or null
    /// when it cannot be had.</summary>
    public Func<PixelBuffer?>? Reload;
    public bool? Mipmaps;
    public long LastDrawn = long.MinValue;
    public bool Failed;
    /// <summary>Rows bottom-up (a copy of the framebuffer): drawn with v turned over.</summary>
    public bool RowsBottomUp;
    /// <summary>The pixels being fetched on a worker thread for the upload.</summary>
    public Task<PixelBuffer?>? Fetch;
    public bool HasMipmaps;
    /// <summary>Every pixel was opaque when uploaded (never set for streaming textures).</summary>
    public bool Opaque;
    public long Bytes => (long)Width * Height * 4;
    /// <summary>What the texture takes on the GPU: its levels add a third.</summary>
    public long GpuBytes => HasMipmaps ? Bytes * 4 / 3 : Bytes;
}

/// <summary>
/// Draws the engine's draw list with Rlgl in the window Raylib opened (create it after the
/// window). Textures are kept premultiplied on the GPU and blended with (one, one minus source
/// alpha), so bilinear filtering never bleeds the colour of transparent pixels into edges and
/// the straight-alpha colours of the draw list come out as painted. Clips are scissor
/// rectangles (nested ones intersect); masks write the stencil buffer where the mask's texture
/// alpha is above one half, nested masks counting up one stencil level each. Without stencil
/// bits a mask clips to its quad's bounding box instead (logged once).
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsDevice, IDisposable
{
    readonly Logger log;
    readonly HashSet<Texture> textures = new(ReferenceEqualityComparer.Instance);
    readonly uint whiteId;
    Shader maskShader;
    byte[] scratch = [];

    // Per-frame state.
    Vector4[] clipStack = new Vector4[16];
    int clipDepth;
    DrawCommand[] maskStack = new DrawCommand[8];
    int maskDepth;
    bool scissorOn;
    uint runTexture;
    bool inRun;

    public RaylibGraphics(Logger log)
    {
        this.log = log;
        whiteId = Rlgl.GetTextureIdDefault();
        StencilBits = Gl.DefaultFramebufferStencilBits();
        if (StencilBits == 0)
            log.Warning("graphics: the window has no stencil buffer; masks clip to their bounding boxes");
        else
            maskShader = LoadMaskShader();
        Renderer = Gl.Text(Gl.RENDERER);
        GlVersion = Gl.Text(Gl.VERSION);
    }

    /// <summary>The GL renderer's name (for the start-up log line).</summary>
    public string Renderer { get; }
    public string GlVersion { get; }
    public int StencilBits { get; }
    /// <summary>Whether masks use the stencil buffer (false: bounding-box clipping).</summary>
    public bool StencilMasks => StencilBits > 0 && maskShader.Id != 0 && !BoundingBoxMasks;
    /// <summary>Clip masks to their bounding boxes even with a stencil buffer (tests of the fallback).</summary>
    internal bool BoundingBoxMasks { get; set; }
    /// <summary>Textures at least this large in either direction get mipmaps (trilinear filtering).</summary>
    public int MipmapMinSize { get; set; } = 256;
    /// <summary>Textures alive on the GPU.</summary>
    public int TextureCount => textures.Count;
    /// <summary>On-demand textures are unloaded, least recently drawn first, while together they
    /// take more than this and have not been drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public long OnDemandBudgetBytes { get; set; } = 24L << 20;
    public int EvictAfterFrames { get; set; } = 120;
    /// <summary>Bytes of on-demand textures on the GPU now.</summary>
    public long OnDemandResidentBytes { get; private set; }
    /// <summary>Bytes of every texture on the GPU now (mipmap levels included). Under a software
    /// renderer they are the process's own memory.</summary>
    public long ResidentBytes { get; private set; }
    /// <summary>On-demand textures uploaded so far (first draws and draws after eviction).</summary>
    public int OnDemandUploads { get; private set; }

    readonly List<Texture> onDemand = new();
    long frame;

    Shader LoadMaskShader()
    {
        int version = (int)Rlgl.GetVersion();
        string fs = version switch
        {
            5 => // OpenGL ES 2
                "#version 100\nprecision mediump float;\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\nuniform sampler2D texture0;\n" +
                "void main() { if (texture2D(texture0, fragTexCoord).a <= 0.5) discard; gl_FragColor = vec4(1.0); }\n",
            2 => // OpenGL 2.1
                "#version 120\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\nuniform sampler2D texture0;\n" +
                "void main() { if (texture2D(texture0, fragTexCoord).a <= 0.5) discard; gl_FragColor = vec4(1.0); }\n",
            _ =>
                "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n" +
                "void main() { if (texture(texture0, fragTexCoord).a <= 0.5) discard; finalColor = vec4(1.0); }\n",
        };
        var bytes = System.Text.Encoding.UTF8.GetBytes(fs + "\0");
        Shader s;
        fixed (byte* f = bytes) s = RL.LoadShaderFromMemory(null, (sbyte*)f);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("graphics: the mask shader did not compile; masks clip to their bounding boxes");
            return default;
        }
        return s;
    }

    // ---------------------------------------------------------------- textures

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = false)
    {
        long size = (long)width * height * 4;
        if (width <= 0 || height <= 0 || rgba.Length < size)
        {
            log.Error($"graphics: texture '{name}' has no usable pixels ({width}x{height}, {rgba.Length} bytes)");
            return new Texture(name, Math.Max(0, width), Math.Max(0, height));
        }
        if (scratch.Length < size) scratch = new byte[size];
        var buf = scratch.AsSpan(0, (int)size);
        rgba[..(int)size].CopyTo(buf);
        var t = new Texture(name, width, height);
        if (keepAlpha) t.Alpha = ExtractAlpha(buf, width * height);
        Premultiply(buf);
        fixed (byte* p = buf) Upload(t, p, width, height);
        return t;
    }

    /// <summary>Uploads pixels the caller gives up (a managed array or a native buffer): premultiplied in place unless they already are.</summary>
    internal Texture CreateTextureInPlace(string name, int width, int height, Span<byte> rgba, bool keepAlpha, bool premultiplied, byte[]? alpha = null, bool? mipmaps = null)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return CreateTexture(name, width, height, rgba, keepAlpha);
        var t = new Texture(name, width, height);
        if (keepAlpha) t.Alpha = alpha ?? ExtractAlpha(rgba, width * height);
        if (!premultiplied) Premultiply(rgba[..(width * height * 4)]);
        fixed (byte* p = rgba) Upload(t, p, width, height, mipmaps: mipmaps);
        return t;
    }

    /// <summary>A texture whose pixels are fetched (premultiplied, on this thread) when it is first
    /// drawn, and fetched again if it was unloaded to keep within <see cref="OnDemandBudgetBytes"/>.</summary>
    internal Texture CreateOnDemandTexture(string name, int width, int height, Func<PixelBuffer?> premultipliedPixels, byte[]? alpha, bool? mipmaps)
    {
        var t = new Texture(name, width, height) { Alpha = alpha };
        t.Handle = new GpuTexture(0, width, height, owned: true) { Reload = premultipliedPixels, Mipmaps = mipmaps };
        textures.Add(t);
        onDemand.Add(t);
        return t;
    }

    /// <summary>Uploads an on-demand texture now; false (after one error line) when its pixels are gone.</summary>
    bool MakeResident(Texture t, GpuTexture g)
    {
        PixelBuffer? px = null;
        try { px = g.Fetch is { } f ? f.GetAwaiter().GetResult() : g.Reload!(); }
        catch (Exception e) { log.Error($"graphics: texture '{t.Name}' could not be reloaded: {e.Message}"); }
        g.Fetch = null;
        using (px)
        {
            if (px == null || px.Width != g.Width || px.Height != g.Height)
            {
                if (px != null) log.Error($"graphics: texture '{t.Name}' came back with the wrong size");
                g.Failed = true;
                return false;
            }
            fixed (byte* p = px.Pixels)
            {
                g.Id = UploadPixels(t.Name, p, g.Width, g.Height, null, g.Mipmaps, out g.HasMipmaps);
                g.Opaque = AllOpaque(p, g.Width * g.Height);
            }
        }
        if (g.Id == 0) { g.Failed = true; return false; }
        OnDemandResidentBytes += g.Bytes;
        ResidentBytes += g.GpuBytes;
        OnDemandUploads++;
        return true;
    }

    /// <summary>Uploads an on-demand texture ahead of its first draw (a scene about to show it);
    /// false when its pixels cannot be had. Other textures are resident already.</summary>
    public bool EnsureResident(Texture texture)
    {
        if (texture.Handle is not GpuTexture g) return false;
        if (g.Id == 0 && (g.Failed || g.Reload == null || !MakeResident(texture, g))) return false;
        g.LastDrawn = Math.Max(g.LastDrawn, frame);
        return true;
    }

    /// <summary>Unloads on-demand textures not drawn lately while over the budget, oldest first.</summary>
    void Evict()
    {
        bool any = false;
        while (OnDemandResidentBytes > OnDemandBudgetBytes)
        {
            GpuTexture? oldest = null;
            for (int i = 0; i < onDemand.Count; i++)
                if (onDemand[i].Handle is GpuTexture g && g.Id != 0 && g.LastDrawn < frame - EvictAfterFrames && (oldest == null || g.LastDrawn < oldest.LastDrawn))
                    oldest = g;
            if (oldest == null) break;
            Rlgl.UnloadTexture(oldest.Id);
            oldest.Id = 0;
            OnDemandResidentBytes -= oldest.Bytes;
            ResidentBytes -= oldest.GpuBytes;
            any = true;
        }
        // Small textures live in the heap among others: give their pages back too.
        if (any) Platform.NativeHeap.Trim();
    }

    void Upload(Texture t, byte* pixels, int width, int height, TextureFilter? filter = null, bool? mipmaps = null)
    {
        uint id = UploadPixels(t.Name, pixels, width, height, filter, mipmaps, out bool mips);
        if (id == 0) return;
        var g = new GpuTexture(id, width, height, owned: true) { HasMipmaps = mips, Opaque = AllOpaque(pixels, width * height) };
        t.Handle = g;
        ResidentBytes += g.GpuBytes;
        textures.Add(t);
    }

    static bool AllOpaque(byte* rgba, int pixels)
    {
        var px = new ReadOnlySpan<uint>(rgba, pixels);
        for (int i = 0; i < px.Length; i++)
            if (px[i] < 0xFF000000u) return false;
        return true;
    }

    uint UploadPixels(string name, byte* pixels, int width, int height, TextureFilter? filter, bool? mipmaps, out bool hasMipmaps)
    {
        hasMipmaps = false;
        uint id = Rlgl.LoadTexture(pixels, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            log.Error($"graphics: texture '{name}' ({width}x{height}) could not be uploaded");
            return 0;
        }
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool mips = filter == null && (mipmaps ?? Math.Max(width, height) >= MipmapMinSize);
        if (mips) tex.Mipmaps = UploadMipmaps(id, pixels, width, height);
        hasMipmaps = mips && tex.Mipmaps > 1;
        RL.SetTextureFilter(tex, filter ?? (hasMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear));
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return id;
    }

    /// <summary>Uploads the levels under level 0 of texture <paramref name="id"/>; returns the level count.</summary>
    static int UploadMipmaps(uint id, byte* level0, int width, int height)
    {
        if (!Gl.Available) return 1;
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        MipChain.Build(new ReadOnlySpan<byte>(level0, width * height * 4), width, height, (level, w, h, rgba) =>
        {
            fixed (byte* p = rgba) Gl.TexImage2D(Gl.TEXTURE_2D, level, Gl.RGBA8, w, h, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        });
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        return 1 + MipChain.LevelsBelow(width, height);
    }

    static byte[] ExtractAlpha(ReadOnlySpan<byte> rgba, int pixels)
    {
        var a = new byte[pixels];
        for (int i = 0; i < pixels; i++) a[i] = rgba[i * 4 + 3];
        return a;
    }

    /// <summary>Straight to premultiplied alpha, rounding to nearest.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        for (int i = 0; i < px.Length; i++)
        {
            uint v = px[i];
            uint a = v >> 24;
            if (a == 255) continue;
            if (a == 0) { px[i] = 0; continue; }
            uint r = v & 0xFF, g = (v >> 8) & 0xFF, b = (v >> 16) & 0xFF;
            r = (r * a + 128) * 257 >> 16; g = (g * a + 128) * 257 >> 16; b = (b * a + 128) * 257 >> 16;
            px[i] = r | (g << 8) | (b << 16) | (a << 24);
        }
    }

    public Texture CreateStreamingTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) return CreateTexture(name, width, height, default);
        var clear = new byte[width * height * 4];
        var t = new Texture(name, width, height);
        fixed (byte* p = clear) Upload(t, p, width, height, mipmaps: false);
        return t;
    }

    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        if (texture.Handle is not GpuTexture g || g.Id == 0) return;
        if (rgba.Length < g.Bytes)
        {
            log.Error($"graphics: texture '{texture.Name}' update has {rgba.Length} bytes for {g.Width}x{g.Height}");
            return;
        }
        // Quads already batched may sample this texture: draw them with the old pixels first.
        Flush();
        fixed (byte* p = rgba) Rlgl.UpdateTexture(g.Id, 0, 0, g.Width, g.Height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void DestroyTexture(Texture texture)
    {
        if (texture.Handle is GpuTexture g)
        {
            if (g.Owned && g.Id != 0)
            {
                Rlgl.UnloadTexture(g.Id);
                if (g.Reload != null) OnDemandResidentBytes -= g.Bytes;
                ResidentBytes -= g.GpuBytes;
            }
            g.Id = 0;
            g.Reload = null;
            // Pixels still on their way are dropped when they come.
            g.Fetch?.ContinueWith(static f => f.GetAwaiter().GetResult()?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            g.Fetch = null;
            g.Failed = true;
            onDemand.Remove(texture);
            texture.Handle = null;
        }
        textures.Remove(texture);
    }

    // ---------------------------------------------------------------- capture

    /// <summary>The frame drawn so far, straight RGBA, row 0 at the top (alpha is 255).</summary>
    public RasterImage ReadScreen()
    {
        CompleteFrame();
        Flush();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        var data = new byte[w * h * 4];
        byte* p = Rlgl.ReadScreenPixels(w, h);
        if (p != null)
        {
            new ReadOnlySpan<byte>(p, data.Length).CopyTo(data);
            RL.MemFree(p);
        }
        return new RasterImage(w, h, data);
    }

    /// <summary>The frame drawn so far as a texture of its own, read back and uploaded as it lies
    /// (rows bottom-up, in the framebuffer's own byte order, into a texture without alpha, as the
    /// photo is opaque): under a software renderer a copy on the GPU converts it pixel by pixel
    /// and costs three times as much. Without the GL entry points, read back through the window
    /// library.</summary>
    public Texture? CaptureScreen()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0) return null;
        CompleteFrame();
        if (Gl.Available)
        {
            Flush();
            uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8, 1);
            if (id != 0)
            {
                // Native memory, given back at once: a window-sized managed array would wait
                // for a full collection.
                byte* pixels = (byte*)NativeMemory.Alloc((nuint)w * (nuint)h * 4);
                try
                {
                    Gl.ReadPixels(0, 0, w, h, Gl.BGRA, Gl.UNSIGNED_BYTE, pixels);
                    Gl.BindTexture(Gl.TEXTURE_2D, id);
                    Gl.TexSubImage2D(Gl.TEXTURE_2D, 0, 0, 0, w, h, Gl.BGRA, Gl.UNSIGNED_BYTE, pixels);
                    Gl.BindTexture(Gl.TEXTURE_2D, 0);
                }
                finally { NativeMemory.Free(pixels); }
                var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                RL.SetTextureWrap(tex, TextureWrap.Clamp);
                var g = new GpuTexture(id, w, h, owned: true) { RowsBottomUp = true };
                var t = new Texture("capture", w, h) { Handle = g };
                ResidentBytes += g.GpuBytes;
                textures.Add(t);
                return t;
            }
        }
        var img = ReadScreen();
        if (img.Width == 0 || img.Height == 0) return null;
        return CreateTextureInPlace("capture", img.Width, img.Height, img.Rgba, keepAlpha: false, premultiplied: true);
    }

    // ---------------------------------------------------------------- fonts

    public Font? LoadFont(string path, int pixelSize) => LoadFont(path, FontAtlas.Build(path, pixelSize, out var error), error);

    /// <summary>Uploads an atlas built beforehand (off this thread); null, after one warning with
    /// <paramref name="error"/>, when there is none.</summary>
    public Font? LoadFont(string path, FontAtlas? atlas, string? error)
    {
        if (atlas == null)
        {
            log.Warning($"graphics: font '{path}' could not be loaded ({error})");
            return null;
        }
        var tex = CreateTextureInPlace("font:" + atlas.Name, atlas.Image.Width, atlas.Image.Height, atlas.Image.Rgba, false, false);
        return new Font(atlas.Name, atlas.PixelSize, atlas.Ascent, atlas.LineHeight, tex, atlas.Glyphs, atlas.Fallback);
    }

    /// <summary>A font made from Raylib's built-in pixel font (when no font file can be read).</summary>
    public Font BuiltinFont()
    {
        var f = RL.GetFontDefault();
        var img = RL.LoadImageFromTexture(f.Texture);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height;
        var rgba = new byte[w * h * 4];
        new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
        RL.UnloadImage(img);
        Premultiply(rgba);
        var t = new Texture("font:builtin", w, h);
        fixed (byte* p = rgba) Upload(t, p, w, h, TextureFilter.Point);

        float size = f.BaseSize, ascent = size * 0.8f;
        var glyphs = new Dictionary<char, Glyph>(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var info = f.Glyphs[i];
            var r = f.Recs[i];
            var uv = new Vector4(r.X / w, 1f - (r.Y + r.Height) / h, (r.X + r.Width) / w, 1f - r.Y / h);
            float advance = info.AdvanceX == 0 ? r.Width + size / 10f : info.AdvanceX;
            glyphs[(char)info.Value] = new Glyph(uv, new Vector2(r.Width, r.Height), new Vector2(info.OffsetX, info.OffsetY - ascent), advance);
        }
        var fallback = glyphs.TryGetValue('?', out var q) ? q : new Glyph(Vector4.Zero, Vector2.Zero, Vector2.Zero, size / 2);
        return new Font("builtin", size, ascent, size * 1.2f, t, glyphs, fallback);
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Whether a frame has begun and not yet been presented.</summary>
    public bool FrameOpen { get; private set; }
    /// <summary>Frames presented so far.</summary>
    public long Presented { get; private set; }

    /// <summary>Begins the window's frame, clears it and draws the list. The frame stays open
    /// (end-of-frame reads can capture it) until <see cref="Present"/>.</summary>
    public void Render(DrawList list, Color clear)
    {
        if (!FrameOpen) { RL.BeginDrawing(); FrameOpen = true; }
        frame++;
        lastList = list; lastClear = clear;
        Draw(list, clear, FetchWait);
    }

    void Draw(DrawList list, Color clear, TimeSpan? fetchWait)
    {
        var cmds = list.Commands;
        // A frame that starts with an opaque picture over the whole window (a scene's background)
        // needs no clear, and that picture no blending: under a software renderer each is a pass
        // over every pixel of the window.
        bool covered = CoversWindow(cmds);
        if (covered) ClearsSkipped++;
        else RL.ClearBackground(new Raylib_cs.Color(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), (byte)255));
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        clipDepth = 0; maskDepth = 0; scissorOn = false; inRun = false;
        skipped = false;
        try
        {
            Fetch(cmds, fetchWait);
            int first = 0;
            if (covered)
            {
                Rlgl.DisableColorBlend();
                Quad(in cmds[0]);
                Flush();
                Rlgl.EnableColorBlend();
                first = 1;
            }
            for (int i = first; i < cmds.Length; i++)
            {
                ref readonly var c = ref cmds[i];
                switch (c.Op)
                {
                    case DrawOp.Quad: Quad(in c); break;
                    case DrawOp.PushClip: PushClip(new Vector4(c.Clip.X, c.Clip.Y, c.Clip.X + c.Clip.Z, c.Clip.Y + c.Clip.W)); break;
                    case DrawOp.PopClip: PopClip(); break;
                    case DrawOp.PushMask: PushMask(in c); break;
                    case DrawOp.PopMask: PopMask(); break;
                }
            }
        }
        finally
        {
            Flush();
            if (maskDepth > 0 && StencilMasks) Gl.Disable(Gl.STENCIL_TEST);
            maskDepth = 0;
            if (scissorOn) Rlgl.DisableScissorTest();
            clipDepth = 0; scissorOn = false;
            RL.EndBlendMode();
            if (OnDemandResidentBytes > OnDemandBudgetBytes) Evict();
        }
    }

    /// <summary>How long a frame may spend bringing textures it shows for the first time to the
    /// GPU: waiting for their pixels (read and decoded on worker threads, all at once) and
    /// uploading them. A texture not there by then is left out of that frame and drawn from a
    /// later one. Null: no limit. A scene change then spreads over a few frames under the white
    /// cover instead of holding one frame for 100 ms.</summary>
    public TimeSpan? FetchWait { get; set; } = TimeSpan.FromMilliseconds(16);
    long uploadsUntil;

    /// <summary>Frames drawn without a clear because their first picture covered the window.</summary>
    public long ClearsSkipped { get; private set; }

    /// <summary>Whether the first command is an axis-aligned quad over the whole window in an
    /// opaque colour, plain or with a resident texture whose every pixel is opaque.</summary>
    static bool CoversWindow(ReadOnlySpan<DrawCommand> cmds)
    {
        if (cmds.Length == 0) return false;
        ref readonly var c = ref cmds[0];
        if (c.Op != DrawOp.Quad || c.Color.A < 1f) return false;
        if (c.Texture != null && c.Texture.Handle is not GpuTexture { Id: not 0, Opaque: true }) return false;
        // Corners: lower-left, upper-left, upper-right, lower-right, in window pixels (y down).
        if (c.P0.X != c.P1.X || c.P2.X != c.P3.X || c.P1.Y != c.P2.Y || c.P0.Y != c.P3.Y) return false;
        float x0 = MathF.Min(c.P0.X, c.P2.X), x1 = MathF.Max(c.P0.X, c.P2.X);
        float y0 = MathF.Min(c.P0.Y, c.P1.Y), y1 = MathF.Max(c.P0.Y, c.P1.Y);
        return x0 <= 0 && y0 <= 0 && x1 >= RL.GetRenderWidth() && y1 >= RL.GetRenderHeight();
    }

    readonly List<GpuTexture> toFetch = new();
    DrawList? lastList;
    Color lastClear;
    bool skipped;

    /// <summary>Starts fetching the pixels of every texture the list shows for the first time,
    /// then waits for them up to <paramref name="wait"/>.</summary>
    void Fetch(ReadOnlySpan<DrawCommand> cmds, TimeSpan? wait)
    {
        toFetch.Clear();
        for (int i = 0; i < cmds.Length; i++)
            if (cmds[i].Op == DrawOp.Quad && cmds[i].Texture?.Handle is GpuTexture { Id: 0, Failed: false, Reload: not null } g && !toFetch.Contains(g))
            {
                g.Fetch ??= Task.Run(g.Reload!);
                toFetch.Add(g);
            }
        // Half the time for the pixels to come, so those that came are still uploaded.
        long now = Stopwatch.GetTimestamp(), ticks = wait is { } w ? (long)(w.TotalSeconds * Stopwatch.Frequency) : -1;
        long until = ticks < 0 ? long.MaxValue : now + ticks / 2;
        uploadsUntil = ticks < 0 ? long.MaxValue : now + ticks;
        if (toFetch.Count == 0) return;
        foreach (var g in toFetch)
        {
            var f = g.Fetch!;
            if (f.IsCompleted) continue;
            long left = until - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            int ms = until == long.MaxValue ? Timeout.Infinite : (int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency);
            ((IAsyncResult)f).AsyncWaitHandle.WaitOne(ms);
        }
        toFetch.Clear();
    }

    /// <summary>Before the frame is read (a photo, a screenshot): a frame that left textures
    /// out waits for their pixels and is drawn again whole.</summary>
    void CompleteFrame()
    {
        if (!skipped || lastList == null || !FrameOpen) return;
        Draw(lastList, lastClear, null);
    }

    /// <summary>Ends the frame: swaps buffers and polls input. The window library is never given a
    /// target frame rate, so it does not wait here (the host paces frames itself). Under a software
    /// renderer the swap is where the frame's drawing is actually carried out.</summary>
    public void Present()
    {
        if (!FrameOpen) RL.BeginDrawing();
        RL.EndDrawing();
        FrameOpen = false;
        Presented++;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void Quad(in DrawCommand c)
    {
        uint id = whiteId;
        bool bottomUp = false;
        if (c.Texture?.Handle is GpuTexture g)
        {
            bottomUp = g.RowsBottomUp;
            if (g.Id == 0)
            {
                // Never drawn yet (or unloaded): upload it now; a texture that is gone draws nothing,
                // one whose pixels are still on their way is drawn from a later frame.
                if (g.Failed || g.Reload == null) return;
                if (g.Fetch is { IsCompleted: false } || Stopwatch.GetTimestamp() > uploadsUntil) { skipped = true; return; }
                if (inRun) { Rlgl.End(); inRun = false; }
                if (!MakeResident(c.Texture, g)) return;
            }
            g.LastDrawn = frame;
            id = g.Id;
        }
        if (!inRun || id != runTexture)
        {
            if (inRun) Rlgl.End();
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            runTexture = id; inRun = true;
        }
        float a = c.Color.A;
        Rlgl.Color4f(c.Color.R * a, c.Color.G * a, c.Color.B * a, a);
        // Raylib's quad order: top-left, bottom-left, bottom-right, top-right. Our uv has v up and
        // texture rows run top-down, so t = 1 - v.
        float u0 = c.Uv.X, t0 = 1f - c.Uv.Y, u1 = c.Uv.Z, t1 = 1f - c.Uv.W;
        if (bottomUp) { t0 = c.Uv.Y; t1 = c.Uv.W; }
        Rlgl.TexCoord2f(u0, t1); Rlgl.Vertex2f(c.P1.X, c.P1.Y);
        Rlgl.TexCoord2f(u0, t0); Rlgl.Vertex2f(c.P0.X, c.P0.Y);
        Rlgl.TexCoord2f(u1, t0); Rlgl.Vertex2f(c.P3.X, c.P3.Y);
        Rlgl.TexCoord2f(u1, t1); Rlgl.Vertex2f(c.P2.X, c.P2.Y);
    }

    void Flush()
    {
        if (inRun) { Rlgl.End(); inRun = false; }
        Rlgl.DrawRenderBatchActive();
    }

    void PushClip(Vector4 r)
    {
        Flush();
        if (clipDepth > 0)
        {
            var top = clipStack[clipDepth - 1];
            r = new Vector4(MathF.Max(r.X, top.X), MathF.Max(r.Y, top.Y), MathF.Min(r.Z, top.Z), MathF.Min(r.W, top.W));
        }
        if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipDepth * 2);
        clipStack[clipDepth++] = r;
        ApplyScissor();
    }

    void PopClip()
    {
        if (clipDepth == 0) return;
        Flush();
        clipDepth--;
        ApplyScissor();
    }

    void ApplyScissor()
    {
        if (clipDepth == 0)
        {
            if (scissorOn) { Rlgl.DisableScissorTest(); scissorOn = false; }
            return;
        }
        var r = clipStack[clipDepth - 1];
        int fbW = RL.GetRenderWidth(), fbH = RL.GetRenderHeight();
        int x0 = Math.Clamp((int)MathF.Round(r.X), 0, fbW), y0 = Math.Clamp((int)MathF.Round(r.Y), 0, fbH);
        int x1 = Math.Clamp((int)MathF.Round(r.Z), x0, fbW), y1 = Math.Clamp((int)MathF.Round(r.W), y0, fbH);
        if (!scissorOn) { Rlgl.EnableScissorTest(); scissorOn = true; }
        Rlgl.Scissor(x0, fbH - y1, x1 - x0, y1 - y0);
    }

    void PushMask(in DrawCommand c)
    {
        if (maskDepth == maskStack.Length) Array.Resize(ref maskStack, maskDepth * 2);
        maskStack[maskDepth] = c;
        if (!StencilMasks)
        {
            maskDepth++;
            var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
            var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
            PushClip(new Vector4(min.X, min.Y, max.X, max.Y));
            return;
        }
        Flush();
        if (maskDepth == 0)
        {
            // A fresh stencil for the outermost mask (the whole buffer, not only the clip).
            if (scissorOn) Gl.Disable(Gl.SCISSOR_TEST);
            Gl.StencilMask(0xFF);
            Gl.ClearStencil(0);
            Gl.Clear(Gl.STENCIL_BUFFER_BIT);
            if (scissorOn) Gl.Enable(Gl.SCISSOR_TEST);
            Gl.Enable(Gl.STENCIL_TEST);
        }
        WriteMask(in c, maskDepth, Gl.INCR);
        maskDepth++;
        Gl.StencilFunc(Gl.EQUAL, maskDepth, 0xFF);
        Gl.StencilOp(Gl.KEEP, Gl.KEEP, Gl.KEEP);
    }

    void PopMask()
    {
        if (maskDepth == 0) return;
        if (!StencilMasks) { maskDepth--; PopClip(); return; }
        Flush();
        if (maskDepth == 1)
        {
            maskDepth = 0;
            Gl.Disable(Gl.STENCIL_TEST);
            return;
        }
        // Step the mask's pixels back down so a sibling mask at this level starts clean.
        WriteMask(in maskStack[maskDepth - 1], maskDepth, Gl.DECR);
        maskDepth--;
        Gl.StencilFunc(Gl.EQUAL, maskDepth, 0xFF);
        Gl.StencilOp(Gl.KEEP, Gl.KEEP, Gl.KEEP);
    }

    /// <summary>Draws the mask quad into the stencil only, changing pixels at level
    /// <paramref name="level"/> where the texture's alpha is above one half.</summary>
    void WriteMask(in DrawCommand c, int level, int op)
    {
        Gl.ColorMask(0, 0, 0, 0);
        Gl.StencilFunc(Gl.EQUAL, level, 0xFF);
        Gl.StencilOp(Gl.KEEP, Gl.KEEP, op);
        RL.BeginShaderMode(maskShader);
        var q = c;
        q.Color = Color.White;
        Quad(in q);
        Flush();
        RL.EndShaderMode();
        Gl.ColorMask(1, 1, 1, 1);
    }

    public void Dispose()
    {
        foreach (var t in textures.ToArray()) DestroyTexture(t);
        if (maskShader.Id != 0) { RL.UnloadShader(maskShader); maskShader = default; }
    }
}
