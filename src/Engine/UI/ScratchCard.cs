using System.Numerics;

namespace Engine;

/// <summary>
/// A picture shown through a mask that the finger paints. The mask is a coarse grid of cells
/// (<see cref="Columns"/> x <see cref="Rows"/>) over the graphic's rectangle; each cell holds how
/// much of the picture shows there (0 hidden .. 255 shown). While the pointer is held, every cell
/// along the finger's path since the last frame is painted with a round brush of
/// <see cref="brushRadius"/> canvas units whose outer rim is soft. The picture is drawn as quads
/// of the shown cells, neighbouring cells of one row with the same opacity merged into one quad;
/// a wholly shown card is one quad. Nothing is allocated per frame.
/// <para>Progress: the share of the picture still hidden, in [0, 1], weighted by the opacity of the
/// picture in each cell (its texture's alpha when the texture keeps one, otherwise every cell of
/// the rectangle counts alike). It is reported to <see cref="ProgressChanged"/> when it has
/// changed, at most <see cref="ReportsPerSecond"/> times a second while rubbing, and at once by
/// <see cref="Fill"/> and <see cref="Clear"/>.</para>
/// </summary>
public sealed class ScratchCard : Graphic
{
    public const int DefaultColumns = 64, DefaultRows = 48;
    /// <summary>Cells from this share of the radius outwards fade out (the soft rim).</summary>
    const float SolidShare = 0.6f;

    public float brushRadius = 60f;
    public ScratchBrushMode brushMode = ScratchBrushMode.Restore;
    /// <summary>The most progress reports a second while rubbing.</summary>
    public float ReportsPerSecond { get; set; } = 6f;

    Sprite? surface, display;
    byte[] cells = Array.Empty<byte>();
    float[] weights = Array.Empty<float>();
    float totalWeight;
    int columns = DefaultColumns, rows = DefaultRows;
    bool changed, havePrevious;
    Vector2 previous;
    float lastReported = -1f;
    double lastReportTime = double.NegativeInfinity;
    int shownCells;

    public ScratchCard() { raycastTarget = false; }

    /// <summary>The share of the picture still hidden, 0..1.</summary>
    public event Action<float>? ProgressChanged;

    public int Columns => columns;
    public int Rows => rows;
    /// <summary>The picture measured and masked.</summary>
    public Sprite? Surface => surface;
    /// <summary>The picture drawn through the mask (the surface when none is set).</summary>
    public Sprite? DisplaySprite { get => display ?? surface; set => display = value; }

    /// <summary>Starts over with a new grid: everything shown, nothing reported yet.</summary>
    public void Reinitialise(int columns = DefaultColumns, int rows = DefaultRows)
    {
        this.columns = Math.Max(1, columns);
        this.rows = Math.Max(1, rows);
        int n = this.columns * this.rows;
        if (cells.Length != n) { cells = new byte[n]; weights = new float[n]; }
        Array.Fill(cells, (byte)255);
        shownCells = n;
        havePrevious = false;
        changed = false;
        lastReported = -1f;
        lastReportTime = double.NegativeInfinity;
        MeasureSurface();
    }

    /// <summary>Sets the picture whose opaque pixels the progress is measured over.</summary>
    public void SetSurface(Sprite? sprite)
    {
        surface = sprite;
        if (cells.Length == 0) Reinitialise(columns, rows);
        else MeasureSurface();
    }

    /// <summary>Hides the whole picture at once and reports.</summary>
    public void Fill() => SetAll(0);

    /// <summary>Shows the whole picture at once and reports.</summary>
    public void Clear() => SetAll(255);

    /// <summary>A copy of the mask (benchmarks put a sheet back into one state frame after frame).</summary>
    internal byte[] SaveCells() => (byte[])cells.Clone();

    internal void RestoreCells(byte[] saved)
    {
        if (saved.Length != cells.Length) throw new ArgumentException("the saved mask is of another size");
        saved.CopyTo(cells, 0);
        shownCells = 0;
        foreach (var c in cells) if (c == 255) shownCells++;
        changed = true;
    }

    void SetAll(byte v)
    {
        if (cells.Length == 0) Reinitialise(columns, rows);
        Array.Fill(cells, v);
        shownCells = v == 255 ? cells.Length : 0;
        changed = true;
        Report();
    }

    void MeasureSurface()
    {
        totalWeight = 0;
        var s = surface;
        bool alpha = s?.Texture?.Alpha != null;
        const int samples = 3;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float w = 1f;
                if (alpha)
                {
                    w = 0;
                    for (int sy = 0; sy < samples; sy++)
                        for (int sx = 0; sx < samples; sx++)
                        {
                            float u = (c + (sx + 0.5f) / samples) / columns, v = (r + (sy + 0.5f) / samples) / rows;
                            if (s!.AlphaAt(u, v) > 0.5f) w += 1f / (samples * samples);
                        }
                }
                weights[r * columns + c] = w;
                totalWeight += w;
            }
    }

    /// <summary>The share still hidden now (not throttled).</summary>
    public float HiddenShare
    {
        get
        {
            if (cells.Length == 0 || totalWeight <= 0) return 0f;
            float hidden = 0;
            for (int i = 0; i < cells.Length; i++) hidden += weights[i] * (255 - cells[i]);
            return Math.Clamp(hidden / (255f * totalWeight), 0f, 1f);
        }
    }

    /// <summary>How much the cell shows, 0..1.</summary>
    public float CellValue(int column, int row) => cells.Length == 0 ? 1f : cells[row * columns + column] / 255f;

    /// <summary>Paints along a path in the card's local space (canvas units, pivot at the origin).</summary>
    public void Paint(Vector2 from, Vector2 to)
    {
        if (cells.Length == 0) Reinitialise(columns, rows);
        float r = MathF.Max(1f, brushRadius);
        float step = r * 0.35f;
        float len = Vector2.Distance(from, to);
        int n = Math.Max(1, (int)MathF.Ceiling(len / step));
        for (int i = 0; i <= n; i++) Stamp(Vector2.Lerp(from, to, i / (float)n), r);
    }

    void Stamp(Vector2 p, float radius)
    {
        var rect = Rect.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float cw = rect.Width / columns, ch = rect.Height / rows;
        int c0 = Math.Max(0, (int)MathF.Floor((p.X - radius - rect.X) / cw));
        int c1 = Math.Min(columns - 1, (int)MathF.Floor((p.X + radius - rect.X) / cw));
        int r0 = Math.Max(0, (int)MathF.Floor((p.Y - radius - rect.Y) / ch));
        int r1 = Math.Min(rows - 1, (int)MathF.Floor((p.Y + radius - rect.Y) / ch));
        float solid = radius * SolidShare;
        for (int row = r0; row <= r1; row++)
        {
            float cy = rect.Y + (row + 0.5f) * ch;
            for (int col = c0; col <= c1; col++)
            {
                float cx = rect.X + (col + 0.5f) * cw;
                float d = MathF.Sqrt((cx - p.X) * (cx - p.X) + (cy - p.Y) * (cy - p.Y));
                if (d >= radius) continue;
                int amount = d <= solid ? 255 : (int)(255f * (radius - d) / (radius - solid));
                int i = row * columns + col;
                int old = cells[i];
                int now = brushMode == ScratchBrushMode.Restore ? Math.Max(old, amount) : Math.Min(old, 255 - amount);
                if (now == old) continue;
                if (old == 255) shownCells--;
                if (now == 255) shownCells++;
                cells[i] = (byte)now;
                changed = true;
            }
        }
    }

    protected internal override void OnUpdate()
    {
        var pointer = World.Pointer;
        if (pointer.IsHeld && UiMath.ScreenToLocal(Transform, pointer.Position, out var local))
        {
            Paint(havePrevious ? previous : local, local);
            previous = local;
            havePrevious = true;
        }
        else havePrevious = false;

        if (changed && World.Time.UnscaledTime - lastReportTime >= 1f / MathF.Max(0.1f, ReportsPerSecond) - 1e-4f)
            Report();
    }

    void Report()
    {
        changed = false;
        float share = HiddenShare;
        if (share == lastReported) return;
        lastReported = share;
        lastReportTime = World.Time.UnscaledTime;
        var handlers = ProgressChanged;
        if (handlers == null) return;
        // Enumerated in place: the invocation list as an array would be a new one every report.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try { d(share); }
            catch (Exception e) when (!World.Strict) { World.Log.Error($"Scratch progress handler failed: {e}"); }
        }
    }

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        var sprite = DisplaySprite;
        if (cells.Length == 0) return;
        var rect = Rect.Rect;
        var uv = sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        var tex = sprite?.Texture;
        if (shownCells == cells.Length) { EmitQuad(list, m, rect, tex, uv, alpha); return; }
        float cw = rect.Width / columns, ch = rect.Height / rows;
        float du = (uv.Z - uv.X) / columns, dv = (uv.W - uv.Y) / rows;
        for (int row = 0; row < rows; row++)
        {
            int baseIndex = row * columns;
            int col = 0;
            while (col < columns)
            {
                int v = cells[baseIndex + col] >> 4;
                int start = col;
                while (col < columns && cells[baseIndex + col] >> 4 == v) col++;
                if (v == 0) continue;
                var r = new Rect(rect.X + start * cw, rect.Y + row * ch, (col - start) * cw, ch);
                var cuv = new Vector4(uv.X + start * du, uv.Y + row * dv, uv.X + col * du, uv.Y + (row + 1) * dv);
                EmitQuad(list, m, r, tex, cuv, alpha * (v == 15 ? 1f : v / 15f));
            }
        }
    }
}
