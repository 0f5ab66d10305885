using System.Numerics;

namespace Engine;

/// <summary>
/// The one orthographic camera and the space set-up of the whole game, decided once:
/// <list type="bullet">
/// <item>The camera stands at z = -10 looking along +z; x right, y up.</item>
/// <item>One canvas holds every panel, on the plane z = <see cref="CanvasPlaneZ"/> (90). Its
/// reference resolution is 1920x1080 canvas units, expanded to the window's aspect so nothing is
/// cut off (4:3 shows more height, 21:9 more width).</item>
/// <item>One world unit is <see cref="CanvasUnitsPerWorldUnit"/> (108) canvas units, whatever the
/// window: the reference height is 10 world units, so world distances keep their relation to the
/// artwork on every aspect. The camera's half height follows the canvas.</item>
/// </list>
/// The distances and depths the game uses, the space each is measured in and its reach on the
/// screen, are listed in <see cref="SpaceTable"/>.
/// </summary>
public sealed class Camera
{
    public const float CameraZ = -10f;
    public const float CanvasPlaneZ = 90f;
    public const float CanvasUnitsPerWorldUnit = 108f;
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    readonly ScreenInfo screen;
    internal Camera(ScreenInfo screen) { this.screen = screen; }

    /// <summary>Pixels per canvas unit: the canvas scale for the current window.</summary>
    public float CanvasScale => MathF.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight);
    /// <summary>The canvas size in canvas units (the reference expanded to the window's aspect).</summary>
    public Vector2 CanvasSize => new(screen.Width / CanvasScale, screen.Height / CanvasScale);
    public float PixelsPerWorldUnit => CanvasScale * CanvasUnitsPerWorldUnit;
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize => CanvasSize.Y / CanvasUnitsPerWorldUnit / 2f;
    public Vector2 Center => Vector2.Zero;

    /// <summary>Window pixels (y down) to a world point at <paramref name="depth"/> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPx, float depth = 0)
    {
        float ppw = PixelsPerWorldUnit;
        return new Vector3((screenPx.X - screen.Width / 2f) / ppw + Center.X, (screen.Height / 2f - screenPx.Y) / ppw + Center.Y, CameraZ + depth);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        float ppw = PixelsPerWorldUnit;
        return new Vector2((world.X - Center.X) * ppw + screen.Width / 2f, screen.Height / 2f - (world.Y - Center.Y) * ppw);
    }
}

/// <summary>Every distance and depth of the game, the space it is measured in, and its reach on
/// the screen with the set-up of <see cref="Camera"/> (1 world unit = 108 canvas units, 10 world
/// units of reference height).</summary>
public static class SpaceTable
{
    public readonly record struct Entry(string What, float Value, string Space, string Reach);

    /// <summary>On-screen reach of a three-dimensional threshold between a point at depth
    /// <paramref name="zA"/> and a target at depth <paramref name="zB"/>.</summary>
    public static float ScreenReach(float threshold, float zA, float zB)
    {
        float dz = zA - zB;
        float r2 = threshold * threshold - dz * dz;
        return r2 <= 0 ? 0 : MathF.Sqrt(r2);
    }

    public static readonly Entry[] Entries =
    {
        new("camera depth", Camera.CameraZ, "world z", "orthographic: depth never moves a picture"),
        new("canvas plane (every panel)", Camera.CanvasPlaneZ, "world z", "all UI lies on it"),
        new("drag copy held by the finger", 100f, "world z", "10 behind the canvas plane"),
        new("drag copy when a topping is picked", 10f, "world z", "moved to 100 as soon as the finger moves"),
        new("tray to fridge match", 1.1f, "world, 3-D (both on the canvas plane)", "1.1 world = 119 canvas units"),
        new("bowl to blender match", 4.5f, "world, 3-D (both on the canvas plane)", "486 canvas units"),
        new("topping cup depth", 89.265f, "world z (0.735 in front of the canvas plane)", "orthographic: invisible"),
        new("topping copy (z 100) to cup (z 89.265) match", 11f, "world, 3-D", "sqrt(11^2 - 10.735^2) = 2.4 world = 259 canvas units on screen (the cup is 2.08 from centre to side)"),
        new("cream serving depth", 70.081f, "world z (the serving stands 19.92 in front of the canvas plane)", "orthographic: invisible"),
        new("cream decoration copy (z 100) to cup (z 70.081)", 30f, "world, 3-D", "sqrt(30^2 - 29.919^2) = 2.2 world = 238 canvas units on screen"),
        new("cream bowl to pan", 5f, "world, 3-D (same plane)", "540 canvas units"),
        new("sauce to cup", 4.5f, "world, 3-D (same plane)", "486 canvas units"),
        new("cream cup to customer", 7f, "world, 3-D (same plane)", "756 canvas units"),
        new("next-step button entrance", 5f, "world units up", "540 canvas units, from just off the top"),
        new("mascot walk range", 4f, "world x in [-4, 4] at 3 per second", "432 canvas units each side of centre"),
        new("intro character hop", 1f, "world x", "108 canvas units, power 0.2 world"),
        new("star above a finished thing", 2f, "world units up", "216 canvas units"),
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
