using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Nuvo.Ads;
using Nuvo.Common;
using Nuvo.CrossPromoIAA;
using Nuvo.FirebaseLib.FA;
using Nuvo.FirebaseLib.FCM;
using Nuvo.Platform;

namespace Game.Content;

/// <summary>The game's settings assets, read with readers compiled with the game instead of
/// built by reflection at their first load (which cost a first screen about 50 ms). The same
/// options as every settings asset (<see cref="Resources.SettingsJson"/>); a type not listed
/// here is still read by reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GAManager))]
[JsonSerializable(typeof(FirebaseMessageManager))]
[JsonSerializable(typeof(SandboxAnalyticsSetting))]
[JsonSerializable(typeof(SandboxAdsSetting))]
[JsonSerializable(typeof(AdmobConfig))]
[JsonSerializable(typeof(ZelkAdsConfig))]
[JsonSerializable(typeof(ParentalGateSetting))]
[JsonSerializable(typeof(TweenManager))]
[JsonSerializable(typeof(CrossPromoSetting))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;

public static class SettingsJson
{
    internal static readonly JsonSerializerOptions Options = new(Resources.SettingsJson)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Reads this world's settings assets with the game's compiled readers.</summary>
    public static void Use(World world) => world.Resources.SettingsOptions = Options;

    /// <summary>Starts, on a worker, one read of each listed type: the readers' code is compiled
    /// and their metadata made while the window opens, not in the first screen's frames.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        foreach (var type in WarmTypes)
        {
            try { JsonSerializer.Deserialize("{}", type, Options); }
            catch (JsonException) { /* a type that cannot be read from an empty object warms nothing */ }
        }
    });

    internal static readonly Type[] WarmTypes =
    [
        typeof(SandboxAnalyticsSetting), typeof(GAManager), typeof(FirebaseMessageManager), typeof(AdmobConfig),
        typeof(SandboxAdsSetting), typeof(ZelkAdsConfig), typeof(ParentalGateSetting), typeof(TweenManager), typeof(CrossPromoSetting),
    ];
}
