using System.Numerics;

namespace Engine;

/// <summary>Position, rotation (Euler angles in degrees, applied z, then x, then y) and scale of
/// an object relative to its parent, and the object's place among its siblings. Children draw
/// after their parent, siblings in sibling order.</summary>
public class Transform
{
    internal readonly SceneObject obj;
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    protected Vector3 localPosition;
    Vector3 localEuler;
    Vector3 localScale = Vector3.One;

    internal Transform(SceneObject obj) { this.obj = obj; }

    public SceneObject SceneObject => obj;
    public string Name => obj.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get { var t = this; while (t.parent != null) t = t.parent; return t; }
    }

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalEulerAngles { get => localEuler; set => localEuler = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(localEuler);
        set => localEuler = QuaternionToEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEuler)) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>The inverse of the world matrix, or false when the object covers no area on the
    /// screen (a zero x or y scale, a picture turned edge-on): such an object takes no hits. A
    /// flat z scale does not matter on the screen: local z is then measured along the normal.</summary>
    public bool TryWorldToLocal(out Matrix4x4 inverse)
    {
        var m = LocalToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        // Seen along z, the local x-y square keeps this share of its area (cosine of the tilt).
        float area = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        if (!(area > 1e-4f * ax.Length() * ay.Length())) { inverse = default; return false; }
        if (new Vector3(m.M31, m.M32, m.M33).LengthSquared() < 1e-12f)
        {
            var n = Vector3.Normalize(Vector3.Cross(ax, ay));
            m.M31 = n.X; m.M32 = n.Y; m.M33 = n.Z;
        }
        return Matrix4x4.Invert(m, out inverse) && IsFinite(inverse);
    }

    static bool IsFinite(in Matrix4x4 m) => float.IsFinite(m.M11 + m.M12 + m.M21 + m.M22 + m.M41 + m.M42 + m.M33);

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            if (Matrix4x4.Invert(parent.LocalToWorld, out var inv) && IsFinite(inv))
                LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = LocalRotation;
            for (var p = parent; p != null; p = p.parent) q = p.LocalRotation * q;
            return q;
        }
    }

    /// <summary>World Euler angles. Without rotated ancestors this is the local value as set.</summary>
    public Vector3 EulerAngles
    {
        get => HasRotatedAncestor ? QuaternionToEuler(Rotation) : localEuler;
        set
        {
            if (!HasRotatedAncestor) { localEuler = value; return; }
            var parentRot = parent!.Rotation;
            localEuler = QuaternionToEuler(Quaternion.Inverse(parentRot) * EulerToQuaternion(value));
        }
    }

    bool HasRotatedAncestor
    {
        get
        {
            for (var p = parent; p != null; p = p.parent) if (p.localEuler != Vector3.Zero) return true;
            return false;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;

    public void SetPositionAndRotation(Vector3 position, Vector3 euler) { Position = position; EulerAngles = euler; }

    /// <summary>Moves under a new parent (null: a root of the object's scene). With
    /// <paramref name="worldPositionStays"/> the object keeps its world position, rotation and
    /// scale; otherwise its local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) { obj.world.Log.Error($"Cannot parent '{Name}' under its own child"); return; }
        var world = obj.world;
        bool wasActive = obj.ActiveInHierarchy;
        Vector3 pos = default, euler = default, lossy = default;
        if (worldPositionStays) { pos = Position; euler = EulerAngles; lossy = LossyScale; }

        if (parent != null) parent.children.Remove(this);
        else world.Scenes.RemoveRoot(obj);
        var oldParent = parent;
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else world.Scenes.AddRoot(obj, oldParent?.obj.scene ?? oldParent?.Root.obj.scene);

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(lossy.X, parentScale.X), Div(lossy.Y, parentScale.Y), Div(lossy.Z, parentScale.Z));
            EulerAngles = euler;
            Position = pos;
        }
        OnParentChanged();
        bool nowActive = obj.ActiveInHierarchy;
        if (wasActive != nowActive && !world.Lifecycle.Building)
        {
            if (nowActive) world.Lifecycle.ActivateTree(obj);
            else world.Lifecycle.DeactivateTree(obj);
        }

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    protected virtual void OnParentChanged() { }

    List<Transform> SiblingList => parent?.children ?? obj.world.Scenes.RootTransforms(obj);

    public int GetSiblingIndex() => SiblingList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        int cur = list.IndexOf(this);
        if (cur < 0) return;
        list.RemoveAt(cur);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first direct child with that name, or a path "a/b/c" of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (this first), inactive objects too.</summary>
    public Transform? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    const float Deg = MathF.PI / 180f;

    /// <summary>Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion EulerToQuaternion(Vector3 e) =>
        e == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(e.Y * Deg, e.X * Deg, e.Z * Deg);

    /// <summary>The inverse of <see cref="EulerToQuaternion"/>, each angle in [0, 360).</summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Rotation matrix of yaw(Y) * pitch(X) * roll(Z); recover pitch from the m32 term.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sinPitch = Math.Clamp(-m.M32, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        return new Vector3(Wrap(pitch / Deg), Wrap(yaw / Deg), Wrap(roll / Deg));

        static float Wrap(float a)
        {
            a %= 360f;
            if (a < 0) a += 360f;
            if (a > 359.9995f) a = 0;
            return MathF.Abs(a) < 0.0005f ? 0 : a;
        }
    }
}
