/*
 * Tests ScratchCard on a bare canvas: how it measures the hidden share, when it reports, and how
 * it paints and draws its cells. Card builds one and returns it with its Play, which the test has
 * to dispose. Rub goes through the pointer and takes a frame for each move, while some tests call
 * Paint directly to leave the input out. Positions are local to the card with the origin in its
 * centre, x from -200 to 200 and y from -150 to 150, so a cell is 6.25 units square.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Cream;

public class ScratchCardTests
{
    /// <summary>A 400x300 card on the canvas centre, 64x48 cells, with an optional picture whose
    /// right half is transparent.</summary>
    static (Play play, ScratchCard card) Card(bool halfTransparent = false)
    {
        var play = new Play();
        var o = new SceneObject("Card", ui: true);
        o.Transform.SetParent(play.Canvas.Transform, false);
        o.RectTransform!.SizeDelta = new Vector2(400, 300);
        var card = o.AddComponent<ScratchCard>();
        card.brushRadius = 40;
        Sprite? pic = null;
        if (halfTransparent)
        {
            var tex = new Texture("half", 8, 8) { Alpha = new byte[64] };
            // Columns 0 to 3 of 8 become opaque; the right half keeps the 0 of a new array.
            for (int y = 0; y < 8; y++) for (int x = 0; x < 4; x++) tex.Alpha[y * 8 + x] = 255;
            pic = new Sprite("half", tex, new Vector2(400, 300));
        }
        card.Reinitialise();
        card.SetSurface(pic);
        play.Step();
        return (play, card);
    }

    /// <summary>
    /// Drags in a zigzag from the top left corner, even rows to the right and odd rows to the left,
    /// so the pointer never jumps. It makes rows + 1 passes: 8 rows over a height of 300 give nine
    /// passes 37.5 apart, closer than the brush radius of 40, so no stripe is left between them.
    /// </summary>
    static void Rub(Play play, ScratchCard card, Rect area, int rows = 8, int framesPerRow = 6)
    {
        Vector2 S(float x, float y) => UiMath.LocalToScreen(card.Transform, new Vector2(x, y));
        play.Host.PressPointer(S(area.X, area.YMax)); play.Step();
        for (int r = 0; r <= rows; r++)
        {
            float y = area.YMax - r * area.Height / rows;
            for (int k = 1; k <= framesPerRow; k++)
            {
                float u = k / (float)framesPerRow;
                float x = r % 2 == 0 ? area.X + u * area.Width : area.XMax - u * area.Width;
                play.Host.MovePointer(S(x, y)); play.Step();
            }
        }
        play.Host.ReleasePointer(); play.Step();
    }

    [Fact]
    public void Progress_is_the_hidden_share_of_the_pictures_opaque_pixels()
    {
        var (play, card) = Card(halfTransparent: true);
        using var _ = play;
        card.Fill();
        Assert.Equal(1f, card.HiddenShare);
        // Rubbing the transparent half reveals nothing that counts.
        Rub(play, card, new Rect(40, -150, 160, 300));
        // Cell 60 is centred near x = 178, inside the rubbed half: fully uncovered, yet the share
        // hardly moves. The rubbed area begins at x = 40, one brush radius away from the opaque
        // half.
        Assert.True(card.CellValue(60, 24) > 0.99f);
        Assert.True(card.HiddenShare > 0.97f, card.HiddenShare.ToString());
        Rub(play, card, new Rect(-200, -150, 200, 300), rows: 10);
        Assert.True(card.HiddenShare < 0.05f, card.HiddenShare.ToString());

        // Headless pictures have no alpha: the whole rectangle counts alike.
        var (play2, plain) = Card();
        using var __ = play2;
        plain.Fill();
        Rub(play2, plain, new Rect(-200, -150, 200, 300), rows: 10);
        // The brush reaches up to 40 units past the middle, so between 160/400 = 0.4 and 200/400 =
        // 0.5 stays hidden, with some room above for the soft edge.
        Assert.InRange(plain.HiddenShare, 0.4f, 0.56f);
    }

    [Fact]
    public void Reports_come_when_the_share_changed_at_most_six_times_a_second_and_at_once_on_fill_and_clear()
    {
        var (play, card) = Card();
        using var _ = play;
        var reports = new List<(double t, float v)>();
        card.ProgressChanged += v => reports.Add((play.World.Time.UnscaledTime, v));
        card.Fill();
        Assert.Equal(new[] { 1f }, reports.Select(r => r.v));
        // Two seconds of steady rubbing.
        Rub(play, card, new Rect(-200, -150, 400, 300), rows: 10, framesPerRow: 12);
        int whileRubbing = reports.Count - 1;
        // Six reports a second over about two seconds give around twelve. The range leaves room
        // for moments when the share did not change.
        Assert.InRange(whileRubbing, 6, 14);
        // Starts with the second report of the rubbing, because report 0 came from Fill, which
        // reports at once and does not keep to the interval.
        for (int i = 2; i < reports.Count; i++) Assert.True(reports[i].t - reports[i - 1].t >= 1 / 6.0 - 1e-3, $"reports {i - 1} and {i} too close");
        Assert.True(reports.Zip(reports.Skip(1)).All(p => p.First.v > p.Second.v), "each report differs from the last");
        // The last change is reported within a sixth of a second; then nothing changes and nothing comes.
        play.Wait(0.2f);
        Assert.True(reports[^1].v == card.HiddenShare);
        int before = reports.Count;
        play.Wait(1f);
        Assert.Equal(before, reports.Count);
        card.Clear();
        Assert.Equal(0f, reports[^1].v);
        card.Clear();
        // The second Clear changes nothing and so reports nothing; the one extra report belongs to
        // the first.
        Assert.Equal(before + 1, reports.Count);
    }

    [Fact]
    public void A_fast_stroke_paints_the_whole_path_and_erasing_hides_again()
    {
        var (play, card) = Card();
        using var _ = play;
        card.Fill();
        Vector2 S(float x, float y) => UiMath.LocalToScreen(card.Transform, new Vector2(x, y));
        play.Host.PressPointer(S(-190, 0)); play.Step();
        play.Host.MovePointer(S(190, 0)); play.Step(); // one frame across the card
        play.Host.ReleasePointer(); play.Step();
        // Columns 2 to 61 are centred between x = -184 and 184, inside the ends of the stroke.
        // Painting only at the two pointer positions would leave the middle at 0.
        for (int c = 2; c < 62; c++) Assert.True(card.CellValue(c, 24) > 0.99f, $"cell {c}");
        Assert.Equal(0f, card.CellValue(32, 2));

        card.brushMode = ScratchBrushMode.Erase;
        card.Paint(new Vector2(-190, 0), new Vector2(190, 0));
        for (int c = 2; c < 62; c++) Assert.Equal(0f, card.CellValue(c, 24));
    }

    [Fact]
    public void Draws_shown_cells_as_merged_quads_with_soft_edges_and_a_clear_card_as_one()
    {
        var (play, card) = Card();
        using var _ = play;
        card.Fill();
        // Builds a frame and counts the draw commands that come from the card. A filled card is
        // expected to give none, as nothing of the picture shows yet.
        int Quads() { var f = play.World.Renderer.BuildFrame(); int n = 0; foreach (var c in f.Commands) if (c.Source == card.SceneObject) n++; return n; }
        Assert.Equal(0, Quads());
        card.Paint(new Vector2(-100, 0), new Vector2(100, 0));
        var frame = play.World.Renderer.BuildFrame();
        var alphas = new List<float>();
        foreach (var c in frame.Commands) if (c.Source == card.SceneObject) alphas.Add(c.Color.A);
        Assert.Contains(alphas, a => a > 0.99f);
        Assert.Contains(alphas, a => a > 0.05f && a < 0.95f);
        // A stroke through 20 rows of cells draws a handful of quads per row, not one per cell.
        Assert.InRange(alphas.Count, 10, 160);
        card.Clear();
        Assert.Equal(1, Quads());
    }

    [Fact]
    public void Rubbing_and_drawing_allocate_nothing_per_frame()
    {
        var (play, card) = Card();
        using var _ = play;
        card.Fill();
        var list = new DrawList();
        float share = 0;
        var m = card.Transform.LocalToWorld * play.World.Renderer.Projection;
        void Frame(int i)
        {
            // By i = 99 the stroke starts at x = 107, y = -1, so it keeps moving and stays on the
            // card in every measured frame.
            card.Paint(new Vector2(-190 + i * 3, -100 + i), new Vector2(-180 + i * 3, -90 + i));
            list.Clear();
            card.Draw(list, m, 1f);
            // Reading the share in each frame puts its calculation inside the measured window as
            // well.
            share += card.HiddenShare;
        }
        // Ten frames before measuring, so that buffers which grow on first use are not counted.
        for (int i = 0; i < 10; i++) Frame(i);
        // A collection set off by other tests in the process may count the rest of this thread's
        // allocation context (up to 8 KB) inside a window: frames that allocate do so in every
        // window, so the best of three windows of 30 frames is the card's own.
        long least = long.MaxValue;
        for (int w = 0; w < 3 && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The windows go on from each other, 10 to 39, 40 to 69 and 70 to 99, so none repeats
            // strokes that are already painted.
            for (int i = 10 + w * 30; i < 40 + w * 30; i++) Frame(i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(share > 0);
    }
}
