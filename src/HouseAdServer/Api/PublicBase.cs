using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace HouseAdServer.Api;

/// <summary>
/// The address clients use to fetch the campaign assets: the PublicBase setting, or else the
/// address the server is listening on (known once it has started, which matters for port 0).
/// </summary>
public sealed class PublicBase(ServerOptions options, IServer server)
{
    string? resolved = options.PublicBase;

    public string Value => resolved ??= Resolve();

    /// <summary>An asset path under the assets folder as a URL; an absolute URL stays as it is.</summary>
    public string AssetUrl(string asset)
    {
        if (asset.Length == 0 || asset.StartsWith("http://", StringComparison.Ordinal) || asset.StartsWith("https://", StringComparison.Ordinal))
            return asset;
        string path = string.Join('/', asset.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));
        return $"{Value}/assets/{path}";
    }

    string Resolve()
    {
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses;
        string? first = addresses?.FirstOrDefault();
        return first?.TrimEnd('/') ?? $"http://{options.Address}:{options.Port}";
    }
}
