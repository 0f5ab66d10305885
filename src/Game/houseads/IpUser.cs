namespace Nuvo.Ads;

/// <summary>The IP-geolocation service's answer, members matched by name; only
/// <see cref="countryCode"/> and <see cref="region"/> are used.</summary>
[Serializable]
public class IpUser
{
    public string status = "";
    public string country = "";
    public string countryCode = "";
    public string region = "";
    public string regionName = "";
    public string city = "";
    public string zip = "";
    public float lat;
    public float lon;
    public string timezone = "";
    public string isp = "";
    public string org = "";
    public string @as = "";
    public string query = "";
}
