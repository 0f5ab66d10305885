using System.Numerics;
using Engine.Raylib.Assets;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class RasterManifestTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("manifest-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Entries_come_back_as_written_and_a_path_the_format_cannot_hold_stays_out()
    {
        var box = new RasterManifest.Entry("0123456789abcdef01234567", new Vector2(200.5f, 100), 201, 100, (-16, 4, 72, 90));
        var plain = new RasterManifest.Entry("aa", new Vector2(64, 32), 32, 16, (0, 0, 32, 16));
        RasterManifest.Write(dir, [("ui/box.svg", box), ("scene/bg/home.svg", plain), ("odd\tname.svg", plain)], null);
        var warnings = new List<string>();
        var m = RasterManifest.Read(dir, warnings.Add);
        Assert.Equal(2, m.Count);
        Assert.Equal(box, m.Get("ui/box.svg"));
        Assert.Equal(plain, m.Get("scene/bg/home.svg"));
        Assert.Empty(warnings);
        // No manifest yet (a cold start): empty, and nothing to say.
        Assert.Equal(0, RasterManifest.Read(Path.Combine(dir, "none"), warnings.Add).Count);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("a.svg\tk\t10\t10\t10\t10\t0\t0\t10")] // a field missing
    [InlineData("a.svg\tk\tNaN\t10\t10\t10\t0\t0\t10\t10")]
    [InlineData("a.svg\tk\t10\t-1\t10\t10\t0\t0\t10\t10")]
    [InlineData("a.svg\tk\t10\t10\t0\t10\t0\t0\t10\t10")] // no raster
    [InlineData("a.svg\tk\t10\t10\t100000\t100000\t0\t0\t10\t10")] // more pixels than any picture may have
    [InlineData("a.svg\tk\t10\t10\t10\t10\t-17\t0\t10\t10")] // the box past the cut's border
    [InlineData("a.svg\tk\t10\t10\t10\t10\t0\t0\t27\t10")]
    [InlineData("a.svg\tk\t10\t10\t10\t10\t0\t0\t0\t10")]
    [InlineData("a.svg\tk\t10\t10\t10\t10\tx\t0\t10\t10")]
    public void A_broken_line_is_skipped_with_one_warning_and_the_good_ones_kept(string line)
    {
        File.WriteAllText(Path.Combine(dir, RasterManifest.FileName), $"nuvo art manifest 1\n{line}\nb.svg\tk\t10\t10\t10\t10\t0\t0\t10\t10\n");
        var warnings = new List<string>();
        var m = RasterManifest.Read(dir, warnings.Add);
        Assert.Null(m.Get("a.svg"));
        Assert.NotNull(m.Get("b.svg"));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_file_of_another_kind_is_ignored_with_one_warning()
    {
        File.WriteAllText(Path.Combine(dir, RasterManifest.FileName), "b.svg\tk\t10\t10\t10\t10\t0\t0\t10\t10\n");
        var warnings = new List<string>();
        Assert.Equal(0, RasterManifest.Read(dir, warnings.Add).Count);
        Assert.Single(warnings);
    }
}
