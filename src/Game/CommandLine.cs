/*
 * Turns the argument list into an immutable set of start-up options, or into an error text when an
 * argument is refused. Parse walks the list once from left to right, replacing the record with a
 * changed copy for each accepted flag, so a repeated flag keeps its last value. The first problem
 * ends the walk and discards what was gathered. Program.Main calls it before anything else and
 * exits with code 2 on null.
 */
using System.Globalization;

namespace Game;

/// <summary>The game's command-line flags, read strictly: a bad value or an unknown flag is one
/// line naming it plus the usage, never an exception or a silent default.</summary>
public sealed record CommandLine
{
    public const string Usage = "usage: Game [--size WxH] [--frames N] [--inspect PATH] [--frame-log PATH] [--scene NAME] [--toolkit] [--quit-at-first-screen] [--bake-art FOLDER]";
    public const int MaxSide = 16384;

    public string? Inspect { get; init; }
    public string? FrameLog { get; init; }
    public bool QuitAtFirstScreen { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Stays 0 when the flag is absent; Parse accepts only numbers above 0, so 0 can only mean that
    /// no count was given.
    /// </summary>
    public int Frames { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Toolkit { get; init; }
    public bool Help { get; init; }
    /// <summary>Makes the pictures into this folder for the build to ship (no window is opened).</summary>
    public string? BakeArt { get; init; }

    /// <summary>The flags, or null and <paramref name="error"/> (one line, with the usage).</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? problem = null;
            // Advances the loop's own index, so the value is not read again as a flag. Whatever
            // follows is taken, even another flag: "--scene --toolkit" asks for a scene named
            // "--toolkit". At the end of the list it gives null and leaves the index alone.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (flag)
            {
                case "--inspect":
                    if (Value() is { Length: > 0 } path) result = result with { Inspect = path };
                    else problem = "--inspect needs a file path";
                    break;
                case "--frame-log":
                    if (Value() is { Length: > 0 } log) result = result with { FrameLog = log };
                    else problem = "--frame-log needs a file path";
                    break;
                case "--quit-at-first-screen": result = result with { QuitAtFirstScreen = true }; break;
                case "--scene":
                    if (Value() is { Length: > 0 } scene) result = result with { Scene = scene };
                    else problem = "--scene needs a template name";
                    break;
                case "--frames":
                    string? n = Value();
                    // NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" are
                    // refused, as are a missing value and a number too large for int.
                    if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0) result = result with { Frames = frames };
                    else problem = $"--frames needs a whole number of frames above 0, not {Quote(n)}";
                    break;
                case "--size":
                    string? size = Value();
                    if (ParseSize(size) is { } wh) result = result with { Width = wh.W, Height = wh.H };
                    else problem = $"--size needs WIDTHxHEIGHT in pixels (1 to {MaxSide} each), not {Quote(size)}";
                    break;
                case "--toolkit": result = result with { Toolkit = true }; break;
                case "--bake-art":
                    if (Value() is { Length: > 0 } folder) result = result with { BakeArt = folder };
                    else problem = "--bake-art needs a folder";
                    break;
                // Parsing goes on after this flag, so a bad argument later in the list still
                // yields the error instead of the help.
                case "--help" or "-h": result = result with { Help = true }; break;
                default: problem = $"unknown option {Quote(flag)}"; break;
            }
            if (problem != null)
            {
                error = $"{problem}; {Usage}";
                return null;
            }
        }
        return result;
    }

    static (int W, int H)? ParseSize(string? s)
    {
        var parts = s?.Split('x');
        if (parts is not { Length: 2 }) return null;
        // The single & runs both parses even when the first fails, which the compiler needs to
        // count h as assigned below. "1280x720" gives (1280, 720); "1280X720" has already been
        // refused, since the split is on a lowercase x.
        bool ok = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                  & int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h);
        return ok && w is >= 1 and <= MaxSide && h is >= 1 and <= MaxSide ? (w, h) : null;
    }

    static string Quote(string? s) => s == null ? "nothing" : "'" + s + "'";
}
