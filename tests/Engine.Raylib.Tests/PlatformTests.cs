using System.ComponentModel;
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using Engine.Raylib.Platform;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class DesktopUrlOpenerTests
{
    sealed class Recorder
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Answer = true;
        public bool Start(ProcessStartInfo psi) { Started.Add(psi); return Answer; }
    }

    static (DesktopUrlOpener opener, Recorder starts, LogRecorder log) Make()
    {
        var log = new LogRecorder();
        var logger = new Logger();
        logger.AddSink(log.Sink);
        var rec = new Recorder();
        return (new DesktopUrlOpener(logger, rec.Start), rec, log);
    }

    [Theory]
    [InlineData("https://example.com/page?x=1", "https://example.com/page?x=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/a/b#frag", "https://example.com/a/b#frag")]
    [InlineData("https://example.com:8443/a%20b", "https://example.com:8443/a%20b")]
    [InlineData("https://example.com/?token=SECRET123", "https://example.com/?token=SECRET123")]
    [InlineData("market://details?id=com.nuvo.slushy", "https://play.google.com/store/apps/details?id=com.nuvo.slushy")]
    [InlineData("market://details?id=Com.Nuvo_Games.ice2", "https://play.google.com/store/apps/details?id=Com.Nuvo_Games.ice2")]
    public void Accepted_GoAsOneArgument_ToTheSystemOpener_WithoutShell(string url, string expected)
    {
        var (opener, starts, log) = Make();
        Assert.True(opener.Open(url));

        var psi = Assert.Single(starts.Started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([expected], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.Equal(DesktopUrlOpener.SystemOpener, psi.FileName);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", psi.FileName);
        Assert.Empty(log.Warnings);
        var line = Assert.Single(log.Infos);
        Assert.DoesNotContain("SECRET", line);
        Assert.Contains($"host '{new Uri(expected).Host}'", line);
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)", "scheme 'javascript' is not allowed")]
    [InlineData("JavaScript:alert(1)", "scheme 'javascript' is not allowed")]
    [InlineData("file:///etc/passwd", "scheme 'file' is not allowed")]
    [InlineData("data:text/html;base64,PHNjcmlwdD4=", "scheme 'data' is not allowed")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", "scheme 'intent' is not allowed")]
    [InlineData("ftp://example.com/?token=SECRET123", "scheme 'ftp' is not allowed")]
    [InlineData("market://details?id=", "scheme 'market' is allowed only as")]
    [InlineData("market://details?id=com.x/../../y", "scheme 'market' is allowed only as")]
    [InlineData("market://details?id=com.x&referrer=SECRET123", "scheme 'market' is allowed only as")]
    [InlineData("market://search?q=slushy", "scheme 'market' is allowed only as")]
    [InlineData("market://details?id=com.x;reboot", "scheme 'market' is allowed only as")]
    [InlineData("market://details?id=com.x rm", "market link holds a character")]
    [InlineData("https://exa mple.com/", "https link holds a character links never hold raw (0x20)")]
    [InlineData("https://example.com/\"onmouseover=\"alert(1)", "https link holds a character links never hold raw (0x22)")]
    [InlineData("https://example.com/'; rm -rf ~; '", "https link holds a character")]
    [InlineData("https://example.com/$(reboot)`id`", "https link holds a character links never hold raw (0x60)")]
    [InlineData("https://example.com/a\nLocation: evil", "https link holds a character links never hold raw (0x0A)")]
    [InlineData("https://example.com/\u00e9", "https link holds a character")]
    [InlineData("http://user:SECRET123@example.com/", "http link to host 'example.com' carries a user name or password")]
    [InlineData("https://", "https link is not a valid absolute address")]
    [InlineData("http:///path-only", "http link")]
    [InlineData("www.example.com", "the link has no scheme")]
    [InlineData("-h", "the link has no scheme")]
    [InlineData("//example.com/a", "the link has no scheme")]
    [InlineData("", "the link is empty")]
    [InlineData("   ", "the link is empty")]
    public void Refused_WithOneWarning_NamingTheScheme_NeverTheQuery(string url, string reason)
    {
        var (opener, starts, log) = Make();
        Assert.False(opener.Open(url));

        Assert.Empty(starts.Started);
        var line = Assert.Single(log.Warnings);
        Assert.StartsWith("link refused: ", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("SECRET", line);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void Refused_WhenLongerThanAnyRealLink()
    {
        var (opener, starts, log) = Make();
        Assert.False(opener.Open("https://example.com/" + new string('a', DesktopUrlOpener.MaxLength)));
        Assert.Empty(starts.Started);
        Assert.Contains("longer than 2048", Assert.Single(log.Warnings));
    }

    [Fact]
    public void AnOpenerThatDoesNotStart_GivesFalse_AndOneWarning()
    {
        var log = new LogRecorder();
        var logger = new Logger();
        logger.AddSink(log.Sink);
        var missing = new DesktopUrlOpener(logger, _ => throw new Win32Exception(2, "No such file or directory"));
        var refusing = new DesktopUrlOpener(logger, _ => false);

        Assert.False(missing.Open("https://example.com/?token=SECRET123"));
        Assert.False(refusing.Open("https://example.com/"));
        Assert.Equal(2, log.Warnings.Count());
        Assert.All(log.Warnings, l => Assert.DoesNotContain("SECRET", l));
        Assert.Contains("could not be started (https link to host 'example.com'): No such file or directory", log.Warnings.First());
        Assert.Empty(log.Infos);
    }
}

public sealed class NetworkReachabilityTests
{
    static NetworkReachability.InterfaceState If(string name, OperationalStatus status, NetworkInterfaceType type, params string[] addresses) =>
        new(name, status, type, addresses.Select(IPAddress.Parse).ToArray());

    public static TheoryData<string, NetworkReachability.InterfaceState[], bool> Cases => new()
    {
        { "no interfaces", [], false },
        { "loopback only", [If("lo", OperationalStatus.Up, NetworkInterfaceType.Loopback, "127.0.0.1", "::1")], false },
        { "ethernet up with IPv4", [If("eth0", OperationalStatus.Up, NetworkInterfaceType.Ethernet, "192.168.1.20")], true },
        { "wifi up with global IPv6 only", [If("wlan0", OperationalStatus.Up, NetworkInterfaceType.Wireless80211, "fe80::1", "2001:db8::5")], true },
        { "ethernet down", [If("eth0", OperationalStatus.Down, NetworkInterfaceType.Ethernet, "192.168.1.20")], false },
        { "up without addresses", [If("eth0", OperationalStatus.Up, NetworkInterfaceType.Ethernet)], false },
        { "link-local IPv6 only", [If("eth0", OperationalStatus.Up, NetworkInterfaceType.Ethernet, "fe80::1234")], false },
        { "self-assigned IPv4 only", [If("eth0", OperationalStatus.Up, NetworkInterfaceType.Ethernet, "169.254.3.4")], false },
        { "tunnel only", [If("tun0", OperationalStatus.Up, NetworkInterfaceType.Tunnel, "10.8.0.2")], false },
        { "loopback type with a routable address", [If("lo", OperationalStatus.Up, NetworkInterfaceType.Loopback, "10.0.0.1")], false },
        { "one good among bad", [
            If("lo", OperationalStatus.Up, NetworkInterfaceType.Loopback, "127.0.0.1"),
            If("eth0", OperationalStatus.Down, NetworkInterfaceType.Ethernet, "192.168.1.20"),
            If("wlan0", OperationalStatus.Up, NetworkInterfaceType.Wireless80211, "10.1.2.3")], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnyUsable_NeedsAnUpInterface_ThatIsNotLoopbackOrTunnel_WithARoutableAddress(string what, NetworkReachability.InterfaceState[] interfaces, bool expected) =>
        Assert.True(NetworkReachability.AnyUsable(interfaces) == expected, what);

    [Fact]
    public void Answer_FollowsTheSystemsInterfaces_UnlessForcedOffline()
    {
        // The system's own answer, whatever this machine's network is.
        bool system = NetworkReachability.AnyUsable(NetworkReachability.ReadInterfaces());
        if (Environment.GetEnvironmentVariable(NetworkReachability.ForceOfflineVariable) != "1")
        {
            NetworkReachability.Refresh();
            Assert.Equal(system, NetworkReachability.IsInternetAvailable);
        }

        using (NetworkReachability.Override(online: false))
        {
            Assert.False(NetworkReachability.IsInternetAvailable);
            using (NetworkReachability.Override(online: true)) Assert.True(NetworkReachability.IsInternetAvailable);
            Assert.False(NetworkReachability.IsInternetAvailable);
        }

        NetworkReachability.ForceOffline = true;
        try { Assert.False(NetworkReachability.IsInternetAvailable); }
        finally { NetworkReachability.ForceOffline = false; }
    }

    [Fact]
    public void EnvironmentVariable_ForcesOffline()
    {
        Environment.SetEnvironmentVariable(NetworkReachability.ForceOfflineVariable, "1");
        try { Assert.False(NetworkReachability.IsInternetAvailable); }
        finally { Environment.SetEnvironmentVariable(NetworkReachability.ForceOfflineVariable, null); }
    }
}
