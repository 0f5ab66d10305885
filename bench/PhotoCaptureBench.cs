using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// What the drink's photo adds to its frame, in a real window (run under xvfb-run; frames
/// uncapped): the topping page's frame, then the same frame with the photo taken at its end as
/// the game takes it (read back and uploaded), and with the copy on the GPU the photo used to
/// be (an alpha clear and a texture copy from the framebuffer). Each photo's texture is given
/// back in the same frame, as the next photo of a serving gives back the last. Two jobs: the
/// first photo of a process (a fresh process each launch, one frame measured: what a child's one
/// drink sees, the software renderer building its code for the copy on first use), and photos
/// after many others (the steady cost).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 7, warmupCount: 0, iterationCount: 1, invocationCount: 1, id: "FirstPhoto")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 5, id: "LaterPhotos")]
public unsafe class PhotoCaptureBench
{
    BenchWindow? window;
    World? world;
    Action? photo;

    void Setup(Action<World>? takePhoto)
    {
        (window, _, _) = ToppingPage.Open(nameof(PhotoCaptureBench));
        world = window.World;
        window.Warm();
        if (takePhoto != null)
        {
            var w = world;
            photo = () => takePhoto(w);
            world.Hooks.EndOfFrame += photo;
        }
        Console.WriteLine($"// {nameof(PhotoCaptureBench)}: {window.Session.Graphics.Renderer}, {RL.GetRenderWidth()}x{RL.GetRenderHeight()}");
    }

    static void GamePhoto(World w)
    {
        var t = w.Graphics.CaptureScreen() ?? throw new InvalidOperationException("no capture");
        w.Graphics.DestroyTexture(t);
    }

    [DllImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    static extern void CopyTexSubImage2D(int target, int level, int xoffset, int yoffset, int x, int y, int width, int height);
    [DllImport("libGL.so.1", EntryPoint = "glClearColor")]
    static extern void ClearColor(float r, float g, float b, float a);
    [DllImport("libGL.so.1", EntryPoint = "glColorMask")]
    static extern void ColorMask(byte r, byte g, byte b, byte a);
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void Clear(int mask);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    static extern void BindTexture(int target, uint texture);

    /// <summary>The former photo: a texture of the window's size filled by a copy on the GPU.</summary>
    static void GpuCopyPhoto(World w)
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        ColorMask(0, 0, 0, 1);
        ClearColor(0, 0, 0, 1);
        Clear(0x4000);
        ColorMask(1, 1, 1, 1);
        BindTexture(0x0DE1, id);
        CopyTexSubImage2D(0x0DE1, 0, 0, 0, 0, 0, width, height);
        BindTexture(0x0DE1, 0);
        Rlgl.UnloadTexture(id);
    }

    [GlobalSetup(Target = nameof(FrameWithoutPhoto))]
    public void SetupWithout() => Setup(null);

    [GlobalSetup(Target = nameof(FrameWithPhoto))]
    public void SetupPhoto() => Setup(GamePhoto);

    [GlobalSetup(Target = nameof(FrameWithGpuCopyPhoto))]
    public void SetupGpuCopy() => Setup(GpuCopyPhoto);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (world != null && photo != null) world.Hooks.EndOfFrame -= photo;
        window?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutPhoto() => world!.Step(BenchWorld.Frame);

    [Benchmark]
    public void FrameWithPhoto() => world!.Step(BenchWorld.Frame);

    [Benchmark]
    public void FrameWithGpuCopyPhoto() => world!.Step(BenchWorld.Frame);
}
