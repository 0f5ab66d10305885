using System.Numerics;
using Engine;
using Game.Content;

/// <summary>Every distance and depth of the game, the space it is measured in, and its reach on
/// the screen with the set-up of <see cref="Camera"/> (1 world unit = 108 canvas units, 10 world
/// units of reference height). The values are the constants the game's code reads, so the table
/// cannot drift from what plays.</summary>
public static class SpaceTable
{
    /// <summary>World z at which a dragged copy (a topping, a decoration) is held by the finger.</summary>
    public const float DragCopyZ = 100f;

    public readonly record struct Entry(string What, float Value, string Space, string Reach);

    /// <summary>On-screen reach of a three-dimensional threshold between a point at depth
    /// <paramref name="zA"/> and a target at depth <paramref name="zB"/>.</summary>
    public static float ScreenReach(float threshold, float zA, float zB)
    {
        float dz = zA - zB;
        float r2 = threshold * threshold - dz * dz;
        return r2 <= 0 ? 0 : MathF.Sqrt(r2);
    }

    /// <summary>The depth in front of a copy held at <see cref="DragCopyZ"/> at which a target
    /// matched within <paramref name="threshold"/> in space is reached within
    /// <paramref name="reach"/> on the screen (the inverse of <see cref="ScreenReach"/>).</summary>
    public static float TargetZForReach(float threshold, float reach) =>
        DragCopyZ - MathF.Sqrt(threshold * threshold - reach * reach);

    /// <summary>A world depth as a canvas-unit offset from the canvas plane (positive away from the camera).</summary>
    public static float CanvasDepth(float worldZ) => (worldZ - Camera.CanvasPlaneZ) * Camera.CanvasUnitsPerWorldUnit;

    /// <summary>The world point of a place given in canvas units (the canvas stands at the origin,
    /// centred on the camera axis), at world depth <paramref name="z"/>.</summary>
    public static Vector3 CanvasToWorld(Vector2 canvas, float z = Camera.CanvasPlaneZ) =>
        new(canvas.X / Camera.CanvasUnitsPerWorldUnit, canvas.Y / Camera.CanvasUnitsPerWorldUnit, z);

    /// <summary>How far above a finished thing its star bursts, in world units.</summary>
    public const float StarAbove = 2f;

    // Built when asked: the values are other classes' statics, some of them computed from this class.
    public static Entry[] Entries => new Entry[]
    {
        new("camera depth", Camera.CameraZ, "world z", "orthographic: depth never moves a picture"),
        new("canvas plane (every panel)", Camera.CanvasPlaneZ, "world z", "all UI lies on it"),
        new("drag copy held by the finger", DragCopyZ, "world z", "10 behind the canvas plane"),
        new("drag copy when a topping is picked", Session4.DragStartDepth, "world z", "moved to 100 as soon as the finger moves"),
        new("tray to fridge match", IceTray.MatchDistance, "world, 3-D (both on the canvas plane)", "1.1 world = 119 canvas units"),
        new("bowl to blender match", BowlBase.MatchDistance, "world, 3-D (both on the canvas plane)", "486 canvas units"),
        new("topping cup depth", DrinkTemplates.ToppingCupWorldZ, "world z (0.735 in front of the canvas plane)", "orthographic: invisible"),
        new("topping copy (z 100) to cup (z 89.265) match", Session4.MatchDistance, "world, 3-D", "sqrt(11^2 - 10.735^2) = 2.4 world = 259 canvas units on screen (the cup is 2.08 from centre to side)"),
        new("cream serving depth", CreamTemplates.ServingWorldZ, "world z (the serving stands 19.92 in front of the canvas plane)", "orthographic: invisible"),
        new("cream decoration copy (z 100) to cup (z 70.081)", SessionCream1.DecorMatchDistance, "world, 3-D", "sqrt(30^2 - 29.919^2) = 2.2 world = 238 canvas units on screen"),
        new("cream bowl to pan", BowlFruitCream.MatchDistance, "world, 3-D (same plane)", "540 canvas units"),
        new("sauce to cup", CreamPour.MatchDistance, "world, 3-D (same plane)", "486 canvas units"),
        new("cream cup to customer", CupCream.MatchDistance, "world, 3-D (same plane)", "756 canvas units"),
        new("next-step button entrance", 5f, "world units up", "540 canvas units, from just off the top"),
        new("mascot walk range", Pimbo.WalkRange, "world x in [-4, 4] at 3 per second", "432 canvas units each side of centre"),
        new("intro character hop", 1f, "world x", "108 canvas units, power 0.2 world"),
        new("star above a finished thing", StarAbove, "world units up", "216 canvas units"),
        new("bowl over the blender", 5f, "world (-1/+1, 5) from the blender", "540 canvas units up"),
        new("topping panel slide-out", 10f, "world x", "off the right edge"),
        new("straw page button shift", 3.5f, "world x", "378 canvas units"),
        new("fridge drop while closing", 2f, "world units down", "216 canvas units"),
        new("cream cup jump", 2f, "world jump power", "216 canvas units high"),
        new("fridge shake strength", 7f, "canvas units (local position), snapped", "7 canvas units"),
        new("blend tick mix move", 10f, "canvas units (world x via the canvas scale is 0.093 world)", "10 canvas units left per tick"),
        new("fruit cut part moves", 50f, "canvas units (local x)", "50 and 100 canvas units"),
        new("bowl piece spread", 100f, "canvas units (local)", "pieces within the bowl"),
        new("scraper strokes", 250f, "canvas units (local)", "250 canvas units"),
        new("roll jump into the cup", 200f, "canvas units (local jump power)", "200 canvas units high"),
        new("tray into fridge", 50f, "canvas units (local position (0, -50))", "just below the fridge's centre"),
    };
}
