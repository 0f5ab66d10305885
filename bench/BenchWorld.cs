using Engine;
using Game.Tests;

namespace Bench;

/// <summary>A game-mode world (errors logged, not thrown) with its data in a temporary folder.</summary>
static class BenchWorld
{
    public const float Frame = 1f / 60f;

    public static World Create() => World.Create(GameScene.Options(seed: 1, strict: false, prefix: "nuvo-bench-"));
}
