using System.Globalization;
using System.Text;
using Engine;

namespace Game.Tests.Chaos;

/// <summary>What a session did, frame by frame: the chaos child's gestures and the solver's steps.
/// It is printed with the seed when a run fails.</summary>
public sealed class ChaosTrace(World world)
{
    readonly List<string> lines = new();

    public void Add(string line) =>
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"f{world.Time.FrameCount} t{world.Time.Time:0.00} {line}"));

    public int Count => lines.Count;

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.AppendLine(l);
        return sb.ToString();
    }
}
