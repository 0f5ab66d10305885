/*
 * Gathers what the ad server is told about this installation and turns it into the JSON body of a
 * post. The two-argument constructor takes a snapshot from the running world, the settings,
 * DeviceId and the messaging service; the parameterless one leaves every member null, to be filled
 * through the properties. ToJson then writes whatever the members hold at that moment, so later
 * changes show in the next call.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Engine;
using Nuvo.FirebaseLib.FCM;

namespace Nuvo.Ads;

/// <summary>
/// The user record, the body of every post to the ad server. <see cref="ToJson"/> writes its
/// fifteen members as strings in the server's order, each once, an absent one as "".
/// </summary>
[Serializable]
public class DataPost
{
    /// <summary>
    /// Sent to the server with exactly this spelling.
    /// </summary>
    public const string Unknow = "Unknow";

    string? device_id, email, country_code, region_code, year_of_birth, gender, device_type, brand,
        manufacturer, os_system, os_version, screen_resolution, game_store_id, fb_token, fb_topic;

    public DataPost() { }

    /// <summary>The record of this device now: its install id, the settings' placeholder e-mail,
    /// the given location, the screen, this game's store id and the push token received so far.</summary>
    public DataPost(string country_code, string region_code)
    {
        // World.Current is read here and again in DeviceId.Get, so the world must exist before a
        // record is built.
        var world = World.Current;
        var config = ZelkAdsManager.Config;
        // May read or create the id file on the disk, so building a record can block briefly.
        device_id = DeviceId.Get();
        email = config?.Email ?? "";
        this.country_code = country_code;
        this.region_code = region_code;
        // This and the gender are constants, not read from the player or the device.
        year_of_birth = "2020";
        gender = "m";
        device_type = DeviceType();
        brand = Unknow;
        manufacturer = Unknow;
        os_system = RuntimeInformation.OSDescription;
        os_version = Unknow;
        // A screen 1080 wide and 1920 high gives "1080x1920"; the invariant culture keeps the
        // digits the same in every locale.
        screen_resolution = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", world.Screen.Width, world.Screen.Height);
        // Without settings the store id is sent as "0", while the e-mail above becomes "".
        game_store_id = (config?.GameStoreId ?? 0).ToString(CultureInfo.InvariantCulture);
        // Copied once: a token that arrives later has to be set through Fb_token or picked up by a
        // new record.
        fb_token = FirebaseMessageManager.Instance.UserToken;
        fb_topic = "Game";
    }

    static string DeviceType() =>
        OperatingSystem.IsAndroid() || OperatingSystem.IsIOS() ? "Handheld"
        : OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? "Desktop"
        : "Unknown";

    public string? Device_id { get => device_id; set => device_id = value; }
    public string? Email { get => email; set => email = value; }
    public string? Country_code { get => country_code; set => country_code = value; }
    public string? Region_code { get => region_code; set => region_code = value; }
    public string? Year_of_birth { get => year_of_birth; set => year_of_birth = value; }
    public string? Gender { get => gender; set => gender = value; }
    public string? Device_type { get => device_type; set => device_type = value; }
    public string? Brand { get => brand; set => brand = value; }
    public string? Manufacturer { get => manufacturer; set => manufacturer = value; }
    public string? Os_system { get => os_system; set => os_system = value; }
    public string? Os_version { get => os_version; set => os_version = value; }
    public string? Screen_resolution { get => screen_resolution; set => screen_resolution = value; }
    public string? Game_store_id { get => game_store_id; set => game_store_id = value; }
    public string? Fb_token { get => fb_token; set => fb_token = value; }
    public string? Fb_topic { get => fb_topic; set => fb_topic = value; }

    public const string HiddenToken = "(not logged)";

    /// <summary>The record as compact JSON; with <paramref name="hideToken"/> the push token's
    /// value is replaced (for the log).</summary>
    public string ToJson(bool hideToken = false)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer; read any earlier, the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("device_id", device_id ?? "");
            w.WriteString("email", email ?? "");
            w.WriteString("country_code", country_code ?? "");
            w.WriteString("region_code", region_code ?? "");
            w.WriteString("year_of_birth", year_of_birth ?? "");
            w.WriteString("gender", gender ?? "");
            w.WriteString("device_type", device_type ?? "");
            w.WriteString("brand", brand ?? "");
            w.WriteString("manufacturer", manufacturer ?? "");
            w.WriteString("os_system", os_system ?? "");
            w.WriteString("os_version", os_version ?? "");
            w.WriteString("screen_resolution", screen_resolution ?? "");
            w.WriteString("game_store_id", game_store_id ?? "");
            // When hiding, the placeholder is written even if there is no token, so the log does
            // not show whether one was received.
            w.WriteString("fb_token", hideToken ? HiddenToken : fb_token ?? "");
            w.WriteString("fb_topic", fb_topic ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
