/*
 * Names the commands CommandEndpoint accepts; it matches the URL against All exactly, case
 * included, so a constant missing there answers 404.
 */
namespace HouseAdServer.Api;

/// <summary>The commands a client posts.</summary>
public static class Commands
{
    public const string Token = "token";
    public const string AdGet = "ad-get";
    public const string AdImpression = "ad-impression";
    public const string AdCount = "ad-count";
    public const string AdClick = "ad-click";

    public static readonly string[] All = [Token, AdGet, AdImpression, AdCount, AdClick];
}
