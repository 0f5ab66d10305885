using System.Numerics;

namespace Engine;

/// <summary>Runs a world without a window or sound device: each frame advances the clocks by a
/// fixed frame time, and a simulated pointer stands in for the mouse. Tests and tools use it.</summary>
public sealed class HeadlessHost : IDisposable
{
    Vector2 pointer;
    bool held;

    public HeadlessHost(World.Options? options = null, float frameTime = 1f / 60f)
    {
        World = World.Create(options ?? new World.Options
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-test-" + Guid.NewGuid().ToString("N")),
            Strict = true,
            Seed = 12345,
        });
        FrameTime = frameTime;
        // The stand-ins for outside SDKs answer in frame time, never in the machine's time.
        World.StandInTime.FollowsWorld = true;
        World.Hooks.BeforeFrame += () => World.Pointer.Feed(pointer, held);
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public Vector2 PointerPosition => pointer;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of frame time passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds; false if it did not within the time.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void MovePointer(Vector2 screen) => pointer = screen;
    public void PressPointer(Vector2 screen) { pointer = screen; held = true; }
    public void ReleasePointer() => held = false;

    public void Dispose()
    {
        World.Dispose();
        try { if (Directory.Exists(World.DataFolder) && World.DataFolder.Contains("nuvo-test-")) Directory.Delete(World.DataFolder, true); }
        catch (IOException) { }
    }
}
