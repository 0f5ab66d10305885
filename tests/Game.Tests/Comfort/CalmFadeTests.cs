using Game.Tests.Cream;
using Xunit;

namespace Game.Tests.Comfort;

/// <summary>Calm motion's cross-fade keeps the white fade's clock, also when the mode's panel asks
/// for a fade of its own while the mode selection's runs: the two join, the new serving is there
/// when the last picture starts to melt, and the cover clears once.</summary>
[Collection(WorkerThreads.Name)]
public sealed class CalmFadeTests
{
    [Fact]
    public void Chosen_again_with_calm_motion_the_new_serving_is_under_the_last_picture_and_the_cover_clears_once()
    {
        using var c = new CreamChild(_ => PlayerData.IsReducedMotion = true);
        c.Wait(1f);
        c.TapBack();
        c.CloseAdIfShown();
        var selection = HUDSystem.Instance.panels.OfType<SelectModePanel>().Single();
        c.Play.Until(() => selection.SceneObject.ActiveSelf, 2);
        c.Play.Tap(selection.buttonCream!);
        var fade = c.Game.Resources.whiteFade!;
        var picture = c.Game.Resources.crossFade!;
        c.Play.Step();
        Assert.True(fade.SceneObject.ActiveSelf && fade.Alpha == 0f); // no white, but it takes the taps
        Assert.True(picture.SceneObject.ActiveSelf && picture.Alpha == 1f && picture.texture != null);
        Assert.False(selection.SceneObject.ActiveSelf); // hidden once its last picture was taken
        Assert.True(c.Play.Until(() => picture.Alpha < 1f, 0.4f));
        Assert.NotNull(c.Panel.sessionCreamGO); // there as the picture starts to melt
        Assert.True(c.Play.Until(() => !fade.SceneObject.ActiveSelf, 0.4f));
        Assert.False(picture.SceneObject.ActiveSelf);
        Assert.Null(picture.texture); // the picture is given back
        Assert.True(c.Serving.IsAlive && c.Serving.SceneObject.ActiveInHierarchy);
    }
}
