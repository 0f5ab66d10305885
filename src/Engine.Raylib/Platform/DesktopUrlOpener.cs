using System.ComponentModel;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Engine.Raylib.Platform;

/// <summary>
/// Opens links in the desktop's browser, and nothing else:
/// <list type="bullet">
/// <item>absolute http and https links with a host and without user name or password;</item>
/// <item>store links "market://details?id=PACKAGE" (the package id made of letters, digits,
/// '.' and '_'), turned into the store's web page for that package.</item>
/// </list>
/// The link goes as one argument to the system's opener (xdg-open, open, explorer), started
/// directly, never through a shell. Anything else is refused with one warning. Log lines name
/// the scheme and host only: a query string may hold a token.
/// </summary>
public sealed partial class DesktopUrlOpener : IUrlOpener
{
    public const int MaxLength = 2048;
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    readonly Logger? log;
    readonly Func<ProcessStartInfo, bool> start;

    /// <param name="log">Where the lines go; the current world's logger when null.</param>
    /// <param name="start">Starts the opener process and says whether it started (tests pass
    /// one that records instead).</param>
    public DesktopUrlOpener(Logger? log = null, Func<ProcessStartInfo, bool>? start = null)
    {
        this.log = log;
        this.start = start ?? StartProcess;
    }

    Logger? Log => log ?? World.CurrentOrNull?.Log;

    /// <summary>The program that opens links on this system, or null where there is none we know.</summary>
    public static string? SystemOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
        : null;

    public bool Open(string url)
    {
        var target = Check(url, out var refusal);
        if (target == null)
        {
            Log?.Warning($"link refused: {refusal}");
            return false;
        }
        var where = Describe(target);
        var opener = SystemOpener;
        if (opener == null)
        {
            Log?.Warning($"link not opened: this system has no known link opener ({where})");
            return false;
        }
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(target);
        bool started;
        try { started = start(psi); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log?.Warning($"link not opened: {opener} could not be started ({where}): {e.Message}");
            return false;
        }
        if (!started)
        {
            Log?.Warning($"link not opened: {opener} did not start ({where})");
            return false;
        }
        Log?.Info($"link: opening {where}");
        return true;
    }

    /// <summary>The link to hand to the opener, or null with the reason (scheme and host only).</summary>
    public static string? Check(string? url, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrWhiteSpace(url)) { refusal = "the link is empty"; return null; }
        var scheme = SchemeOf(url);
        if (scheme == null) { refusal = "the link has no scheme"; return null; }
        if (url.Length > MaxLength) { refusal = $"the {scheme} link is longer than {MaxLength} characters"; return null; }
        foreach (var ch in url)
        {
            // A well-formed link percent-encodes all of these; raw, they only serve to break out
            // of quoting in whatever the browser or opener does with the text.
            if (ch <= ' ' || ch >= 0x7F || "\"'<>\\^`{|}".Contains(ch))
            {
                refusal = $"the {scheme} link holds a character links never hold raw (0x{(int)ch:X2})";
                return null;
            }
        }
        switch (scheme)
        {
            case "market":
            {
                var m = StoreLink().Match(url);
                if (!m.Success) { refusal = "scheme 'market' is allowed only as market://details?id=PACKAGE with a valid package id"; return null; }
                return StorePage + m.Groups[1].Value;
            }
            case "http" or "https":
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                {
                    refusal = $"the {scheme} link is not a valid absolute address";
                    return null;
                }
                if (string.IsNullOrEmpty(uri.Host)) { refusal = $"the {scheme} link has no host"; return null; }
                if (!string.IsNullOrEmpty(uri.UserInfo)) { refusal = $"the {scheme} link to host '{uri.Host}' carries a user name or password"; return null; }
                return uri.AbsoluteUri;
            }
            default:
                refusal = $"scheme '{scheme}' is not allowed";
                return null;
        }
    }

    /// <summary>The scheme in lower case, or null when the text does not start with one.</summary>
    static string? SchemeOf(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0 || colon > 32) return null;
        var s = url[..colon];
        return SchemeName().IsMatch(s) ? s.ToLowerInvariant() : null;
    }

    static string Describe(string target) =>
        Uri.TryCreate(target, UriKind.Absolute, out var u) ? $"{u.Scheme} link to host '{u.Host}'" : "a link";

    static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*\\z")]
    private static partial Regex SchemeName();

    [GeneratedRegex("^[Mm][Aa][Rr][Kk][Ee][Tt]://details\\?id=([A-Za-z0-9._]+)\\z")]
    private static partial Regex StoreLink();
}
