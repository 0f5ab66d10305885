using Engine;

namespace Nuvo.Platform;

/// <summary>A banner size in density-independent units; the smart size spans the screen's width.</summary>
public sealed class SandboxAdSize
{
    SandboxAdSize(int width, int height, bool smart) { Width = width; Height = height; IsSmart = smart; }
    public int Width { get; }
    public int Height { get; }
    public bool IsSmart { get; }
    public static readonly SandboxAdSize Banner = new(320, 50, false);
    public static readonly SandboxAdSize IABBanner = new(468, 60, false);
    public static readonly SandboxAdSize Leaderboard = new(728, 90, false);
    public static readonly SandboxAdSize SmartBanner = new(-1, -1, true);
}
