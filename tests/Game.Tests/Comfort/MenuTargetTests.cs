/*
 * Opens one screen after another in a running game while a TargetSizes collector notes the
 * controls it meets, and fails at the end if that collector holds an undersized one. The local
 * function Look shows a panel, gives it half a second and hides it again; the ad count-down goes
 * through its own OpenDialog.
 */
using Xunit;

namespace Game.Tests.Comfort;

/// <summary>The screens outside play, walked through the inspector's report: every control takes
/// a small hand's finger. (Both modes are walked by their end-to-end plays.)</summary>
public sealed class MenuTargetTests : IDisposable
{
    readonly GamePlay game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_control_of_the_intro_home_mode_selection_settings_rate_us_and_the_ad_count_down_takes_a_small_hand()
    {
        using var targets = new TargetSizes(game.World, everyFrames: 1);
        void Look<P>() where P : Panel
        {
            var p = game.Show<P>();
            // The panel is made the last sibling so that no other panel lies over it while its
            // controls are measured.
            p.Transform.SetAsLastSibling();
            game.Play.Wait(0.5f);
            // Without this check a panel that was never inspected would pass, because it would
            // leave nothing in Undersized.
            Assert.Contains(targets.Seen, s => s.StartsWith("HUDSystem/" + typeof(P).Name + "/", StringComparison.Ordinal));
            p.Hide();
            game.Play.Step();
        }
        Look<IntroPanel>();
        Look<HomePanel>();
        Look<SelectModePanel>();
        Look<SettingPopup>();
        Look<RateUsPopup>();
        var ad = Nuvo.Ads.RewardInterstitialPopup.Instance!;
        ad.OpenDialog(() => { }, "video");
        game.Play.Wait(0.5f);
        Assert.True(ad.IsOpen);
        Assert.Contains(targets.Seen, s => s.EndsWith("/Dialog/Close button", StringComparison.Ordinal));
        Assert.Contains("HUDSystem/SettingPopup/Content/MusicLevel", targets.Seen);
        Assert.True(targets.Undersized.Count == 0, "too small for a small hand:\n" + targets.Describe());
    }
}
