/*
 * Registers the reward popup's template, then the house-ad templates and optionally a settings
 * folder; it must run before the popup's Instance first loads its template by name.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo.Common;
using Game.Content;
using Timer = Nuvo.Common.Timer;

namespace Nuvo.Ads;

/// <summary>Registers the ads layer's templates and settings in the world's resources.</summary>
public static class AdsResources
{
    public static void Register(World world, string? settingsFolder = null)
    {
        // A template already registered under this name is kept, so repeated calls don't replace
        // it.
        if (!world.Resources.Exists(RewardInterstitialPopup.TemplateName))
            world.Resources.Register(RewardInterstitialPopup.TemplateName, RewardInterstitialPopup.BuildTemplate());
        HouseAdTemplates.Register(world);
        if (settingsFolder == null) return;
        SettingsJson.Use(world);
        world.Resources.AddSettingsFolder(settingsFolder);
    }
}
