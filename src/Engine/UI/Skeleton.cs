using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A character rig: parts (pictures) hanging from each other, and named animations that key
/// each part's offset, rotation, scale and picture over time (linear between keys). Rig space is
/// canvas units with y down and rotations clockwise (as the part pictures are drawn); the origin
/// is where the character stands.
/// </summary>
public sealed class SkeletonData
{
    public sealed class Part
    {
        public string Name = "";
        public int Parent = -1;
        public Vector2 Pivot, Size, Position;
        public float Z;
        public int Order;
        public Sprite? Picture;
        public Dictionary<string, Sprite> Pictures = new(StringComparer.Ordinal);
    }

    public readonly record struct Key(float Time, Vector2 Offset, float Rotation, Vector2 Scale, string? Picture);

    public sealed class Clip
    {
        public string Name = "";
        public float Duration;
        public bool Loop;
        public Dictionary<int, Key[]> Tracks = new();
    }

    public string Name { get; init; } = "";
    public List<Part> Parts { get; } = new();
    public Dictionary<string, Clip> Animations { get; } = new(StringComparer.Ordinal);
    /// <summary>Parts in draw order (z, then listing order).</summary>
    public Part[] DrawOrder { get; private set; } = Array.Empty<Part>();
    /// <summary>Parents before children, for evaluation.</summary>
    public int[] EvalOrder { get; private set; } = Array.Empty<int>();

    public float Duration(string animation) => Animations.TryGetValue(animation, out var c) ? c.Duration : 0;

    /// <summary>Reads a rig file; pictures come from <paramref name="picture"/> by file name. Bad
    /// input gives null and one error line through <paramref name="logError"/>.</summary>
    public static SkeletonData? Load(string json, string name, Func<string, Sprite?> picture, Action<string> logError)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var data = new SkeletonData { Name = name };
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            var parents = new List<string?>();
            int order = 0;
            foreach (var p in root.GetProperty("parts").EnumerateArray())
            {
                var part = new Part
                {
                    Name = p.GetProperty("name").GetString() ?? "",
                    Pivot = Vec(p, "pivot"),
                    Size = Vec(p, "size"),
                    Position = Vec(p, "position"),
                    Z = p.TryGetProperty("z", out var z) ? z.GetSingle() : 0,
                    Order = order++,
                };
                var file = p.GetProperty("file").GetString() ?? "";
                part.Picture = picture(file);
                if (p.TryGetProperty("pictures", out var pics))
                    foreach (var kv in pics.EnumerateObject())
                        if (picture(kv.Value.GetString() ?? "") is { } s) part.Pictures[kv.Name] = s;
                index[part.Name] = data.Parts.Count;
                data.Parts.Add(part);
                parents.Add(p.TryGetProperty("parent", out var par) && par.ValueKind == JsonValueKind.String ? par.GetString() : null);
            }
            for (int i = 0; i < data.Parts.Count; i++)
                data.Parts[i].Parent = parents[i] != null && index.TryGetValue(parents[i]!, out var pi) ? pi : -1;
            var unknown = new SortedSet<string>(StringComparer.Ordinal);
            if (root.TryGetProperty("animations", out var anims))
            {
                foreach (var a in anims.EnumerateObject())
                {
                    var clip = new Clip { Name = a.Name, Duration = a.Value.GetProperty("duration").GetSingle(), Loop = a.Value.TryGetProperty("loop", out var l) && l.GetBoolean() };
                    foreach (var t in a.Value.GetProperty("tracks").EnumerateObject())
                    {
                        if (!index.TryGetValue(t.Name, out var pi)) { unknown.Add(t.Name); continue; }
                        var keys = new List<Key>();
                        foreach (var k in t.Value.EnumerateArray())
                            keys.Add(new Key(k.GetProperty("time").GetSingle(),
                                k.TryGetProperty("offset", out _) ? Vec(k, "offset") : Vector2.Zero,
                                k.TryGetProperty("rotation", out var r) ? r.GetSingle() : 0,
                                k.TryGetProperty("scale", out _) ? Vec(k, "scale") : Vector2.One,
                                k.TryGetProperty("picture", out var pic) ? pic.GetString() : null));
                        keys.Sort((x, y) => x.Time.CompareTo(y.Time));
                        clip.Tracks[pi] = keys.ToArray();
                    }
                    data.Animations[a.Name] = clip;
                }
            }
            // Tracks of parts the rig does not have are ignored, said once per rig.
            if (unknown.Count > 0) logError($"Character rig '{name}' animates parts it does not have (ignored): {string.Join(", ", unknown)}");
            data.DrawOrder = data.Parts.OrderBy(p => p.Z).ThenBy(p => p.Order).ToArray();
            var eval = new List<int>();
            var done = new bool[data.Parts.Count];
            void Visit(int i, int depth)
            {
                if (done[i] || depth > data.Parts.Count) return;
                if (data.Parts[i].Parent >= 0) Visit(data.Parts[i].Parent, depth + 1);
                if (!done[i]) { done[i] = true; eval.Add(i); }
            }
            for (int i = 0; i < data.Parts.Count; i++) Visit(i, 0);
            data.EvalOrder = eval.ToArray();
            return data;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            logError($"Character rig '{name}' could not be read: {e.Message}");
            return null;
        }

        static Vector2 Vec(JsonElement e, string prop)
        {
            var a = e.GetProperty(prop);
            return new Vector2(a[0].GetSingle(), a[1].GetSingle());
        }
    }
}

/// <summary>The animation state of one character: the animation set on track 0 and its time.</summary>
public sealed class SkeletonState
{
    public SkeletonData? Data { get; internal set; }
    public string? Current { get; private set; }
    public bool Loop { get; private set; }
    public float Time { get; private set; }
    public event Action<string>? Event;

    /// <summary>Sets a named animation on a track (only track 0 is played); an unknown name leaves the pose.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track != 0 || Data == null) return;
        if (!Data.Animations.ContainsKey(name)) { World.CurrentOrNull?.Log.Warning($"Character '{Data.Name}' has no animation '{name}'"); return; }
        Current = name; Loop = loop; Time = 0;
        Event?.Invoke("start:" + name);
    }

    internal void Advance(float dt) { if (Current != null) Time += dt; }

    public float Duration(string name) => Data?.Duration(name) ?? 0;
}

/// <summary>Draws a rigged character in its rectangle (the origin at the rectangle's pivot) and
/// plays its animation state on the game clock.</summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonState AnimationState { get; } = new();
    public float timeScale = 1f;
    Matrix3x2[] world = Array.Empty<Matrix3x2>();

    public SkeletonGraphic() { raycastTarget = false; }

    public SkeletonData? Data
    {
        get => AnimationState.Data;
        set { AnimationState.Data = value; world = new Matrix3x2[value?.Parts.Count ?? 0]; }
    }

    protected internal override void OnUpdate() => AnimationState.Advance(Time.DeltaTime * timeScale);

    /// <summary>The picture named by the last key at or before <paramref name="t"/> (held until the next key names one).</summary>
    static string? PictureAt(SkeletonData.Key[] keys, float t)
    {
        string? pic = null;
        foreach (var k in keys) { if (k.Time > t + 1e-6f) break; if (k.Picture != null) pic = k.Picture; }
        return pic;
    }

    static SkeletonData.Key Sample(SkeletonData.Key[] keys, float t)
    {
        if (keys.Length == 0) return new SkeletonData.Key(0, Vector2.Zero, 0, Vector2.One, null);
        if (t <= keys[0].Time) return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float u = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1;
            return new SkeletonData.Key(t, Vector2.Lerp(a.Offset, b.Offset, u), a.Rotation + (b.Rotation - a.Rotation) * u, Vector2.Lerp(a.Scale, b.Scale, u), a.Picture);
        }
        return keys[^1];
    }

    /// <summary>Poses every part at the state's current time: fills the parts' frames (rig
    /// space, y down; a part's pivot sits at its frame's origin) and their pictures.</summary>
    bool Pose()
    {
        var data = Data;
        if (data == null) return false;
        if (world.Length != data.Parts.Count) world = new Matrix3x2[data.Parts.Count];
        if (currentPicture.Length < data.Parts.Count) currentPicture = new Sprite?[data.Parts.Count];
        var st = AnimationState;
        SkeletonData.Clip? clip = st.Current != null && data.Animations.TryGetValue(st.Current, out var c) ? c : null;
        float t = clip == null ? 0 : st.Loop && clip.Duration > 0 ? st.Time % clip.Duration : MathF.Min(st.Time, clip.Duration);
        foreach (int i in data.EvalOrder)
        {
            var p = data.Parts[i];
            SkeletonData.Key key;
            if (clip != null && clip.Tracks.TryGetValue(i, out var keys)) key = Sample(keys, t) with { Picture = PictureAt(keys, t) };
            else key = new SkeletonData.Key(0, Vector2.Zero, 0, Vector2.One, null);
            var local = Matrix3x2.CreateScale(key.Scale) * Matrix3x2.CreateRotation(key.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position + key.Offset);
            world[i] = p.Parent >= 0 ? local * world[p.Parent] : local;
            p.Pictures.TryGetValue(key.Picture ?? "", out var chosen);
            currentPicture[i] = chosen ?? p.Picture;
        }
        return true;
    }

    /// <summary>The frame of a part at the current animation time (rig space: y down, the
    /// character's origin at 0); null for an unknown part.</summary>
    public Matrix3x2? PartFrame(string part)
    {
        var data = Data;
        int i = data?.Parts.FindIndex(p => p.Name == part) ?? -1;
        if (i < 0 || !Pose()) return null;
        return world[i];
    }

    /// <summary>The picture a part shows at the current animation time.</summary>
    public Sprite? PartPicture(string part)
    {
        var data = Data;
        int i = data?.Parts.FindIndex(p => p.Name == part) ?? -1;
        if (i < 0 || !Pose()) return null;
        return currentPicture[i];
    }

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        var data = Data;
        if (data == null || !Pose()) return;
        var col = color with { A = color.A * alpha };
        var mm = m;
        foreach (var p in data.DrawOrder)
        {
            int i = data.Parts.IndexOf(p);
            var pic = currentPicture[i];
            if (pic == null) continue;
            var w = world[i];
            // picture corners in the part's frame (y down), then rig space, then canvas (y up)
            Vector2 C(float x, float y)
            {
                var r = Vector2.Transform(new Vector2(x - p.Pivot.X, y - p.Pivot.Y), w);
                return Project(new Vector2(r.X, -r.Y), mm);
            }
            var s = p.Size;
            list.Quad(pic.Texture, C(0, s.Y), C(0, 0), C(s.X, 0), C(s.X, s.Y), pic.Uv, col, SceneObject);
        }
    }

    Sprite?[] currentPicture = new Sprite?[64];
}
