using Engine;

namespace Bench;

/// <summary>A game-mode world (errors logged, not thrown) with its data in a temporary folder.</summary>
static class BenchWorld
{
    public const float Frame = 1f / 60f;

    public static World Create() => World.Create(new World.Options
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-bench-" + Guid.NewGuid().ToString("N")),
        Seed = 1,
    });
}
