/*
 * Plays one serving to the feeding and writes the cup's position, target and ray hit to the test
 * output, then its state and the last five log messages after the feed; it asserts nothing, so
 * only an exception fails it.
 */
using System.Numerics;
using Engine;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Cream;

public class DebugTests(ITestOutputHelper o)
{
    [Fact]
    public void Dbg()
    {
        using var kid = new CreamChild();
        kid.PlayToFeed();
        var cup = kid.Serving.cupCream!;
        o.WriteLine($"cup {cup.Transform.Position} parent {cup.Transform.Parent?.Name} canDrag {cup.canDrag} target {cup.target?.Name} {cup.target?.Transform.Position}");
        o.WriteLine($"hit at cup: {kid.World.Events.Raycast(Play.Center(cup))?.Path} center {Play.Center(cup)}");
        kid.Feed();
        o.WriteLine($"cup after {cup.Transform.Position} match {cup.isMatch}");
        foreach (var l in kid.Game.Log.Entries.TakeLast(5)) o.WriteLine(l.Message);
    }
}
