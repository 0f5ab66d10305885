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
/// screen, are listed in the game's space table.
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
