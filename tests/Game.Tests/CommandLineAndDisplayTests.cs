/*
 * Runs the command-line parser directly on good and bad flags, then starts the built game as a
 * child process to check its exit code and what it prints. The process tests go through one helper
 * that points the child at a temporary data directory, collects both output streams and waits for
 * the end. Tests that need a real display start a private Xvfb server first and stop it in a
 * finally block; they are skipped where Xvfb is not on the PATH.
 */
using System.Diagnostics;
using Xunit;

namespace Game.Tests;

/// <summary>How the game starts from a shell: its flags, and what it says and returns when it
/// cannot open a window. The process tests run the real program as a child.</summary>
public sealed class CommandLineAndDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees data that another one's
    /// child process saved.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("startup-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Splitting at spaces turns "--frames" alone into one argument, which tests a flag whose value
    /// is missing, while "--frames 99999999999" tests a number too large for an int. The last two
    /// rows expect the unknown word itself in quotes.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--size 100", "--size")]
    [InlineData("--size 100x", "--size")]
    [InlineData("--size x100", "--size")]
    [InlineData("--size 0x600", "--size")]
    [InlineData("--size 1280x720x3", "--size")]
    [InlineData("--size 99999x600", "--size")]
    [InlineData("--inspect", "--inspect")]
    [InlineData("--scene", "--scene")]
    [InlineData("--frame-log", "--frame-log")]
    [InlineData("--bake-art", "--bake-art")]
    [InlineData("--fullscreen", "'--fullscreen'")]
    [InlineData("stray", "'stray'")]
    public void Bad_flags_give_one_line_naming_the_flag_and_the_usage(string line, string named)
    {
        Assert.Null(CommandLine.Parse(line.Split(' '), out string error));
        Assert.Contains(named, error);
        Assert.EndsWith(CommandLine.Usage, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        var flags = CommandLine.Parse(["--size", "1024x768", "--frames", "30", "--inspect", "/tmp/i.json", "--scene", "UI/HomePanel", "--toolkit"], out _)!;

        // Separately built objects must compare equal, so this relies on value equality; a
        // property not set in the expected object is expected at its default.
        Assert.Equal(new CommandLine { Width = 1024, Height = 768, Frames = 30, Inspect = "/tmp/i.json", Scene = "UI/HomePanel", Toolkit = true }, flags);
        Assert.Equal(new CommandLine(), CommandLine.Parse([], out _));
        Assert.Equal(new CommandLine { FrameLog = "/tmp/f.csv", QuitAtFirstScreen = true },
            CommandLine.Parse(["--frame-log", "/tmp/f.csv", "--quit-at-first-screen"], out _));
        Assert.Equal(new CommandLine { BakeArt = "out/prebuilt/art" }, CommandLine.Parse(["--bake-art", "out/prebuilt/art"], out _));
    }

    sealed record Run(int ExitCode, string[] Lines);

    /// <summary>
    /// The callback gets the child's environment last, so it can override anything inherited or set
    /// here.
    /// </summary>
    Run RunGame(string[] args, Action<IDictionary<string, string?>> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = _data;
        env(psi.Environment);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody drains
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end");
        // Standard output comes first, then standard error, so the order of lines is not the order
        // in which they were written.
        string all = stdout.Result + stderr.Result;
        // Blank lines are dropped, so Assert.Single in the tests counts only lines with text.
        return new Run(p.ExitCode, all.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData("--frames abc")]
    [InlineData("--size 100")]
    [InlineData("--what")]
    public void A_bad_command_line_ends_the_program_with_one_line_and_code_2(string line)
    {
        var run = RunGame(line.Split(' '), _ => { });

        Assert.Equal(2, run.ExitCode);
        Assert.EndsWith(CommandLine.Usage, Assert.Single(run.Lines));
    }

    /// <summary>
    /// The rows are no display at all, an X display with no server behind it, and a Wayland display
    /// without an X one.
    /// </summary>
    [Theory]
    [InlineData(null, null, "xvfb-run")]
    [InlineData(":4711", null, "':4711' cannot be reached")]
    [InlineData(null, "wayland-9", "XWayland")]
    public void Without_a_display_the_game_says_so_in_one_line_and_ends_with_code_1(string? display, string? wayland, string expected)
    {
        var run = RunGame(["--frames", "1"], env =>
        {
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = wayland;
        });

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.Contains(expected, line);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>A virtual screen of our own; it picks a free display number itself.</summary>
    static (Process Server, string Display) StartXvfb(params string[] extra)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // "-displayfd 1" makes the server write its chosen number to its standard output, which is
        // redirected here.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1000x800x24", "-nolisten", "tcp" }.Concat(extra)) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi)!;
        // ReadLine blocks until the server has written its number, so the game is not started too
        // early; a written 99 becomes ":99".
        return (xvfb, ":" + xvfb.StandardOutput.ReadLine());
    }

    static void Stop(Process xvfb)
    {
        // A server started with "-terminate" may already have ended by itself.
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }

    [XvfbFact]
    public void A_display_that_refuses_OpenGL_is_named_in_one_line_and_the_game_ends_with_code_1()
    {
        // Without the GLX extension the display can still be reached, so the failure comes from
        // OpenGL and not from the connection.
        var (xvfb, display) = StartXvfb("-extension", "GLX");
        try
        {
            var run = RunGame(["--frames", "1"], env => env["DISPLAY"] = display);

            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.Lines);
            Assert.Contains($"'{display}' refuses OpenGL", line);
        }
        finally { Stop(xvfb); }
    }

    [XvfbFact]
    public void The_check_holds_the_display_until_the_window_has_it()
    {
        // The game is the screen's only client. An X server resets when its last client leaves
        // (this one, told to, ends): had the check let go before the window connected, there
        // would be no display for the window.
        var (xvfb, display) = StartXvfb("-terminate");
        try
        {
            var run = RunGame(["--frames", "3"], env => env["DISPLAY"] = display);

            Assert.Equal(0, run.ExitCode);
            // Other output is allowed here, unlike in the failing starts.
            Assert.DoesNotContain(run.Lines, l => l.Contains("desktop:", StringComparison.Ordinal));
        }
        finally { Stop(xvfb); }
    }
}

/// <summary>Needs the Xvfb program; skipped where it is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // An empty PATH entry is passed over, since combining it with the name would look in the
        // current directory.
        if (!path.Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb"))))
            Skip = "Xvfb is not installed";
    }
}
