/*
 * Loads a character rig from JSON into the parts and clips that SkeletonState and SkeletonGraphic
 * read while playing. Load works in passes: it lists the parts, turns parent names into indices,
 * builds the clips against those indices, then computes the draw and evaluation orders. A part is
 * identified by its index in Parts, which Parent, the keys of Clip.Tracks and EvalOrder all hold,
 * so reordering or removing entries after loading would break those links.
 */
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
        /// <summary>
        /// Index into Parts, or -1 for a root; a parent name that matches no part also ends up as
        /// -1.
        /// </summary>
        public int Parent = -1;
        /// <summary>
        /// Position puts the pivot in the parent's frame, or in rig space for a root; Pivot is
        /// measured inside the picture from its top-left corner.
        /// </summary>
        public Vector2 Pivot, Size, Position;
        public float Z;
        public int Order;
        public Sprite? Picture;
        public Dictionary<string, Sprite> Pictures = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Rotation is in degrees. A null Picture names nothing, so the one named by an earlier key
    /// stays.
    /// </summary>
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
                // With duplicate names the later part receives the children and tracks, though
                // both stay in Parts.
                index[part.Name] = data.Parts.Count;
                data.Parts.Add(part);
                parents.Add(p.TryGetProperty("parent", out var par) && par.ValueKind == JsonValueKind.String ? par.GetString() : null);
            }
            // Needs its own pass because a part may be listed before its parent.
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
                        // Fields a key omits become neutral values (no offset or rotation, scale
                        // one), not those of the key before it.
                        var keys = new List<Key>();
                        foreach (var k in t.Value.EnumerateArray())
                            keys.Add(new Key(k.GetProperty("time").GetSingle(),
                                k.TryGetProperty("offset", out _) ? Vec(k, "offset") : Vector2.Zero,
                                k.TryGetProperty("rotation", out var r) ? r.GetSingle() : 0,
                                k.TryGetProperty("scale", out _) ? Vec(k, "scale") : Vector2.One,
                                k.TryGetProperty("picture", out var pic) ? pic.GetString() : null));
                        // Sampling walks the keys forward and stops at the first later one, so it
                        // needs ascending times.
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
            // Adds the parent before the part, since a child's frame is multiplied by its
            // parent's. A chain without a loop goes no deeper than Count - 1, so the depth limit
            // only stops parents that form a loop. With two parts that name each other, Visit(0,
            // 0) recurses to depth 3, returns there and adds 0, then 1; the second done check
            // keeps the outer call from adding 0 again.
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
            // A missing property throws KeyNotFoundException, which fails the whole load; optional
            // vectors are therefore tested with TryGetProperty before the call.
            var a = e.GetProperty(prop);
            return new Vector2(a[0].GetSingle(), a[1].GetSingle());
        }
    }
}
