using System.Numerics;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

public sealed class KeepRatioTests
{
    // A wide picture (2:1) and a tall one (1:2) in a 400x300 reference.
    [Theory]
    [InlineData(KeepRatio.Mode.FullWidth, 200, 100, 400, 200)]
    [InlineData(KeepRatio.Mode.FullWidth, 100, 200, 400, 800)]
    [InlineData(KeepRatio.Mode.FullHeight, 200, 100, 600, 300)]
    [InlineData(KeepRatio.Mode.FullHeight, 100, 200, 150, 300)]
    [InlineData(KeepRatio.Mode.FullObject, 200, 100, 400, 200)] // fits inside: limited by the width
    [InlineData(KeepRatio.Mode.FullObject, 100, 200, 150, 300)] // ... by the height
    [InlineData(KeepRatio.Mode.FullSample, 200, 100, 600, 300)] // covers: overflows the width
    [InlineData(KeepRatio.Mode.FullSample, 100, 200, 400, 800)] // ... the height
    [InlineData(KeepRatio.Mode.FullObject, 400, 300, 400, 300)] // same aspect: exactly the reference
    [InlineData(KeepRatio.Mode.FullSample, 400, 300, 400, 300)]
    public void Each_mode_keeps_the_content_aspect_against_the_reference(KeepRatio.Mode mode, float cw, float ch, float w, float h)
    {
        Assert.Equal(new Vector2(w, h), KeepRatio.Fit(mode, new Vector2(cw, ch), new Vector2(400, 300)));
    }

    [Theory]
    [InlineData(0, 100, 400, 300)]
    [InlineData(100, 0, 400, 300)]
    [InlineData(100, 100, 0, 300)]
    [InlineData(100, 100, 400, 0)]
    [InlineData(-5, 100, 400, 300)]
    public void A_size_without_area_changes_nothing_and_never_divides_by_zero(float cw, float ch, float w, float h)
    {
        foreach (var mode in Enum.GetValues<KeepRatio.Mode>())
            Assert.Null(KeepRatio.Fit(mode, new Vector2(cw, ch), new Vector2(w, h)));
    }
}
