using System.Globalization;
using System.Text.Json;

namespace Nuvo.Ads;

public partial class ZelkAdsManager
{
    /// <summary>
    /// The ad server's answer to "ad-get": its result code, the impression budget of house ads and
    /// the ads in the server's order. <see cref="Parse"/> reads numbers written as numbers or as
    /// strings, takes a missing or malformed list as empty and skips entries that are not objects.
    /// </summary>
    [Serializable]
    public class AdGetData
    {
        public string code = "";
        public int ad_count;
        public AdsInfor[] data = Array.Empty<AdsInfor>();

        public string Code => code;
        public int Ad_count => ad_count;
        public AdsInfor[] Data => data;

        /// <summary>One house ad.</summary>
        [Serializable]
        public class AdsInfor
        {
            public int id;
            public int ad_game_store_id;
            public string icon = "";
            public string title = "";
            public string @short = "";
            public string video_url = "";
            public string website = "";
            public string banner = "";
            public string install_url = "";

            public int Id => id;
            public int Ad_game_store_id => ad_game_store_id;
            public string Icon => icon;
            public string Title => title;
            public string Short => @short;
            public string Video_url => video_url;
            public string Website => website;
            public string Banner => banner;
            public string Install_url => install_url;
        }

        /// <summary>The answer read from JSON, or null when the text is not a JSON object.</summary>
        public static AdGetData? Parse(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return null;
                var answer = new AdGetData
                {
                    code = root.TryGetProperty("code", out var c) ? String(c) : "",
                    ad_count = root.TryGetProperty("ad_count", out var n) ? Int(n) : 0,
                };
                if (root.TryGetProperty("data", out var list) && list.ValueKind == JsonValueKind.Array)
                    answer.data = list.EnumerateArray().Where(static e => e.ValueKind == JsonValueKind.Object).Select(Ad).ToArray();
                return answer;
            }
            catch (JsonException) { return null; }
        }

        static AdsInfor Ad(JsonElement e) => new()
        {
            id = Int(e, "id"),
            ad_game_store_id = Int(e, "ad_game_store_id"),
            icon = String(e, "icon"),
            title = String(e, "title"),
            @short = String(e, "short"),
            video_url = String(e, "video_url"),
            website = String(e, "website"),
            banner = String(e, "banner"),
            install_url = String(e, "install_url"),
        };

        static int Int(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? Int(v) : 0;
        static string String(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? String(v) : "";

        /// <summary>A whole number from a JSON number or a numeric string; 0 otherwise.</summary>
        public static int Int(JsonElement v) => Number(v) ?? 0;

        static int? Number(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt32(out var i) => i,
            JsonValueKind.Number when v.TryGetDouble(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
            JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) => s,
            _ => null,
        };

        /// <summary>A string as written, a number in its JSON text; "" for anything else.</summary>
        public static string String(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };

        /// <summary>The result code as a number, from a JSON number or a numeric string; null when
        /// the text is not an object with a whole-number "code".</summary>
        public static int? ReadCode(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var c)) return null;
                return Number(c);
            }
            catch (JsonException) { return null; }
        }
    }
}
