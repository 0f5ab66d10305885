/*
 * Checks the geometry of Transform and RectTransform against values worked out by hand: Euler
 * angle conversion, the inverse used to map a world point to local space, position and rotation
 * through a parent chain, and rectangles laid out from anchors, pivot and size delta. Most tests
 * build a small hierarchy, change one property and read another that must follow from it. Later
 * assertions in a test depend on the state left by earlier ones, so the order of the statements
 * matters.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    static Quaternion Axis(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 350)]
    [InlineData(89, 10, 20)]
    [InlineData(-89.5f, 300, 5)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 45)]
    [InlineData(45, -135, 180)]
    public void Euler_angles_apply_z_then_x_then_y_and_convert_back(float x, float y, float z)
    {
        var e = new Vector3(x, y, z);
        var q = Transform.EulerToQuaternion(e);
        // z first, then x, then y (a vector rotated by roll, then pitch, then yaw)
        var byAxes = Quaternion.Concatenate(Quaternion.Concatenate(Axis(Vector3.UnitZ, z), Axis(Vector3.UnitX, x)), Axis(Vector3.UnitY, y));
        // q and -q are the same rotation, hence the absolute value. A dot product above 0.99999
        // means the two differ by less than about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, byAxes)) > 0.99999f);

        var back = Transform.QuaternionToEuler(q);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f - 1e-6f);
        // Near the poles other angles may describe the same rotation, so the round trip is judged
        // by the rotation and not by the numbers.
        var q2 = Transform.EulerToQuaternion(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{e} came back as {back}, another rotation");
        // At x = 90 or -90, y and z turn about the same axis and only their combination is fixed,
        // so those rows skip the comparison; -89.5 still takes part.
        if (MathF.Abs(x) < 89.9f)
        {
            // away from the poles the angles themselves come back (mod 360)
            Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), back, 2e-3f);
        }

        // The remainder keeps the sign of its input, so negatives are shifted up: -20 becomes 340
        // and -135 becomes 225.
        static float Wrap(float a) { a %= 360; if (a < 0) a += 360; return a; }
    }

    [Fact]
    public void Half_a_turn_about_y_mirrors_x_and_a_quarter_turn_is_edge_on()
    {
        var o = new SceneObject("door").Transform;
        o.LocalEulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(-2, 3, 0), o.TransformPoint(new Vector3(2, 3, 0)));
        Assert.True(o.TryWorldToLocal(out var inv));
        Near(new Vector3(2, 3, 0), Vector3.Transform(new Vector3(-2, 3, 0), inv));

        o.LocalEulerAngles = new Vector3(0, 90, 0);
        // Seen edge-on, the object's plane collapses to a line on the screen, so a screen point
        // has no single local point and the call reports false.
        Assert.False(o.TryWorldToLocal(out _));
        o.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.False(o.TryWorldToLocal(out _));
        o.LocalEulerAngles = new Vector3(0, 60, 0); // foreshortened, still hittable
        Assert.True(o.TryWorldToLocal(out _));

        o.LocalEulerAngles = Vector3.Zero;
        o.LocalScale = new Vector3(1, 0, 1);
        Assert.False(o.TryWorldToLocal(out _));
        o.LocalScale = new Vector3(2, 2, 0); // a flat scale in z does not matter on the screen
        Assert.True(o.TryWorldToLocal(out inv));
        Near(new Vector3(1, 1, 0), Vector3.Transform(new Vector3(2, 2, 0), inv));

        // a degenerate parent: the child takes no hits either
        var child = new SceneObject("child").Transform;
        child.SetParent(o, worldPositionStays: false);
        o.LocalScale = new Vector3(0, 1, 1);
        // The child's own scale is fine; the zero x scale reaches it through the parent's matrix.
        Assert.False(child.TryWorldToLocal(out _));
    }

    [Fact]
    public void World_rotation_and_position_follow_the_parent_chain()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 30);
        // Scale, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), turns to (0, 2, 0)
        // and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 120), child.EulerAngles, 1e-3f);

        child.EulerAngles = new Vector3(0, 0, 100);
        // The world setter takes out the parent's rotation: 100 - 90 leaves 10.
        Near(new Vector3(0, 0, 10), child.LocalEulerAngles, 1e-3f);
        child.Position = new Vector3(10, 6, 0);
        // The reverse path: (10, 6, 0) less the parent's position is (0, 6, 0), turned back it is
        // (6, 0, 0), and halved it is (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Rect_follows_anchors_pivot_and_size()
    {
        var canvas = new SceneObject("canvas", ui: true).RectTransform!;
        canvas.SizeDelta = new Vector2(200, 100); // a root: its size is its size delta
        canvas.Pivot = Vector2.Zero;              // its rectangle spans (0, 0) .. (200, 100)
        Assert.Equal(new Rect(0, 0, 200, 100), canvas.Rect);

        var stretched = new SceneObject("s", ui: true).RectTransform!;
        stretched.SetParent(canvas, worldPositionStays: false);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = new Vector2(-20, -10);
        // The anchors span the whole 200 by 100 parent and the size delta is added to that span:
        // 200 - 20 and 100 - 10.
        Assert.Equal(new Vector2(180, 90), stretched.Size);
        Assert.Equal(new Vector3(100, 50, 0), stretched.LocalPosition);
        // A rectangle is given relative to its own pivot, here the centre, so it starts at minus
        // half the size.
        Assert.Equal(new Rect(-90, -45, 180, 90), stretched.Rect);

        // top-right corner, pivot in its own top-right corner, 5 in from the edges
        var badge = new SceneObject("b", ui: true).RectTransform!;
        badge.SetParent(stretched, worldPositionStays: false);
        badge.Anchor = Vector2.One;
        badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(40, 20);
        badge.AnchoredPosition = new Vector2(-5, -5);
        // The parent's top-right corner is (90, 45) from its pivot, and the anchored position
        // takes 5 off each axis.
        Assert.Equal(new Vector3(85, 40, 0), badge.LocalPosition);
        Assert.Equal(new Rect(-40, -20, 40, 20), badge.Rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        badge.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right. The pivot lies at (100 + 85, 50
        // + 40) = (185, 90), and the size 40 by 20 leads back to (145, 70).
        Near(new Vector3(145, 70, 0), corners[0]);
        Near(new Vector3(185, 90, 0), corners[2]);

        // an anchor range across the middle half, pivot at the left
        var bar = new SceneObject("bar", ui: true).RectTransform!;
        bar.SetParent(canvas, worldPositionStays: false);
        bar.AnchorMin = new Vector2(0.25f, 0.5f);
        bar.AnchorMax = new Vector2(0.75f, 0.5f);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(0, 10);
        // The anchors cover 0.25 to 0.75 of 200, which is 100 wide; they coincide in y, so the
        // height is the size delta alone.
        Assert.Equal(new Vector2(100, 10), bar.Size);
        Assert.Equal(new Vector3(50, 50, 0), bar.LocalPosition);
        bar.Size = new Vector2(120, 10);
        // Setting the size stores only what exceeds the anchor span: 120 - 100.
        Assert.Equal(new Vector2(20, 10), bar.SizeDelta);

        // setting a position moves the anchored position; the parent's size carries children along
        bar.LocalPosition = new Vector3(60, 30, -1);
        // The anchor point is (50, 50), so position (60, 30) is kept as the offset (10, -20).
        Assert.Equal(new Vector2(10, -20), bar.AnchoredPosition);
        Assert.Equal(-1f, bar.LocalPosition.Z);
        canvas.SizeDelta = new Vector2(400, 100);
        // At width 400 the left anchor moves to 100 and the stored offset of 10 still applies; the
        // span of 200 plus 20 gives the width 220.
        Assert.Equal(new Vector3(110, 30, -1), bar.LocalPosition);
        Assert.Equal(new Vector2(220, 10), bar.Size);
        badge.Position = new Vector3(300, 80, 0);
        Near(new Vector3(300, 80, 0), badge.Position);
    }
}
