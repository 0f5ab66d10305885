/*
 * Checks that SettingsJson.Options, the compiled readers, yield the same settings as the
 * reflection options in Resources.SettingsJson. The first test walks one table of assets and types
 * against the JSON files on disk; the second feeds in hand-written text as loose as a designer
 * might leave it.
 */
using System.Text.Json;
using Engine;
using Game.Content;
using Nuvo.Ads;
using Nuvo.Common;
using Nuvo.CrossPromoIAA;
using Nuvo.FirebaseLib.FA;
using Nuvo.FirebaseLib.FCM;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

/// <summary>The game reads its settings assets with readers compiled with it: they must read what reflection reads.</summary>
public sealed class SettingsJsonTests
{
    /// <summary>
    /// One row for each type read from an asset, so an asset read as two types stands here twice. A
    /// new file in the settings folder needs a row, or the first test fails.
    /// </summary>
    static readonly (string Asset, Type Type)[] Assets =
    [
        (GAManager.AssetName, typeof(GAManager)),
        (GAManager.AssetName, typeof(SandboxAnalyticsSetting)),
        (FirebaseMessageManager.AssetName, typeof(FirebaseMessageManager)),
        (SandboxAdsSetting.AssetName, typeof(SandboxAdsSetting)),
        (AdmobConfig.AssetNameIOS, typeof(AdmobConfig)),
        (AdmobConfig.AssetNameAndroid, typeof(AdmobConfig)),
        (ZelkAdsConfig.AssetName, typeof(ZelkAdsConfig)),
        (ParentalGateSetting.AssetName, typeof(ParentalGateSetting)),
        (TweenManager.AssetName, typeof(TweenManager)),
        (CrossPromoSetting.AssetName, typeof(CrossPromoSetting)),
    ];

    [Fact]
    public void Every_shipped_settings_asset_has_a_compiled_reader_that_reads_it_as_reflection_does()
    {
        var folder = Path.Combine(GameBoot.AssetsFolder(), "settings");
        var shipped = Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order();
        // Distinct folds the repeated asset names, and both sides are sorted because the order of
        // files in a folder is not fixed.
        Assert.Equal(shipped, Assets.Select(a => a.Asset).Distinct().Order());

        foreach (var (asset, type) in Assets)
        {
            // The context returns null for a type it was not compiled with.
            Assert.True(SettingsJsonContext.Default.GetTypeInfo(type) != null, $"{type.Name} is read by reflection");
            Assert.Contains(type, SettingsJson.WarmTypes);
            var text = File.ReadAllText(Path.Combine(folder, asset + ".json"));
            var compiled = JsonSerializer.Deserialize(text, type, SettingsJson.Options);
            var reflected = JsonSerializer.Deserialize(text, type, Resources.SettingsJson);
            // Both objects are written out with the same options, so differing text means that the
            // readers filled them differently.
            var expected = JsonSerializer.Serialize(reflected, type, Resources.SettingsJson);
            Assert.Equal(expected, JsonSerializer.Serialize(compiled, type, Resources.SettingsJson));
        }
    }

    [Fact]
    public void A_designers_values_comments_trailing_commas_and_unknown_keys_read_as_before()
    {
        const string text = """
            {
              // a note
              "enabled": false,
              "note": "kept for later",
            }
            """;
        Assert.False(JsonSerializer.Deserialize<ParentalGateSetting>(text, SettingsJson.Options)!.enabled);
        var ads = JsonSerializer.Deserialize<SandboxAdsSetting>(""" { "fillRate": 0.25, "currencyCode": "EUR", "paidValueMicros": 9 } """, SettingsJson.Options)!;
        Assert.Equal((0.25f, "EUR", 9L), (ads.fillRate, ads.currencyCode, ads.paidValueMicros));
    }
}
