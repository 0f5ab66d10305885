using BenchmarkDotNet.Attributes;
using Engine.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// A 1260x720 picture (the size of the intro's background) going to the GPU with mipmaps in a
/// real window (run under xvfb-run; mesa's software renderer): the levels made by the driver
/// (glGenerateMipmap, the baseline) against the levels our device makes on the CPU and uploads.
/// Each operation uploads, waits for the GPU to finish, and unloads. This is the steady state;
/// the driver's first glGenerateMipmap in a process costs far more (it builds its blit then:
/// 80-100 ms at start-up, for the font atlas).
/// </summary>
public class MipmapUploadBench
{
    const int W = 1260, H = 720;
    BenchWindow? window;
    byte[] pixels = [];

    [GlobalSetup]
    public void Setup()
    {
        window = BenchWindow.Open(nameof(MipmapUploadBench));
        var random = new Random(1);
        pixels = new byte[W * H * 4];
        random.NextBytes(pixels);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
    }

    [GlobalCleanup]
    public void Cleanup() => window?.Dispose();

    [Benchmark(Baseline = true)]
    public unsafe uint DriverMipmaps()
    {
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(p, W, H, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = W, Height = H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.GenTextureMipmaps(ref tex);
        Gl.Finish();
        Rlgl.UnloadTexture(id);
        return id;
    }

    [Benchmark]
    public int CpuMipmaps()
    {
        var g = window!.Session.Graphics;
        var t = g.CreateTextureInPlace("bench", W, H, pixels, keepAlpha: false, premultiplied: true, mipmaps: true);
        Gl.Finish();
        g.DestroyTexture(t);
        return t.Width;
    }
}
