/*
 * Choices names the picture groups, and the theory runs once for each. A picture name becomes an
 * SVG path through Art, Shape removes the colours from the file's text, and the remaining texts
 * are compared pair by pair. Two pictures count as one drawing when those texts are identical.
 */
using System.Text.RegularExpressions;
using Game.Content;
using Xunit;

namespace Game.Tests.Comfort;

/// <summary>Colour is never the only cue: among the pictures a child chooses from, no two are the
/// same drawing in other colours. Each group's SVGs are compared with every colour taken out.</summary>
public sealed class ColourCueTests
{
    /// <summary>
    /// Removes hex colours, rgb and rgba calls and opacity attributes: fill="#FF8800" and
    /// fill="#0a0" both become fill="".
    /// </summary>
    static readonly Regex Colour = new(@"#[0-9A-Fa-f]{3,8}\b|rgba?\([^)]*\)|(stop-)?opacity=""[^""]*""", RegexOptions.Compiled);

    static string Shape(string file) => Colour.Replace(File.ReadAllText(file), "");

    static string Art(string path) => Path.Combine(GameBoot.AssetsFolder(), "art", path + ".svg");

    public static TheoryData<string, string[]> Choices()
    {
        // Read from the folders, so a new juice joins the check by itself; ordinal sorting keeps
        // the order the same on every machine.
        var juices = Directory.GetDirectories(Path.Combine(GameBoot.AssetsFolder(), "art", "catalogue", "juice")).Order(StringComparer.Ordinal)
            .Select(d => "catalogue/juice/" + Path.GetFileName(d) + "/dispenser_front").ToArray();
        var flavours = Directory.GetDirectories(Path.Combine(GameBoot.AssetsFolder(), "art", "catalogue", "cream")).Order(StringComparer.Ordinal)
            .Select(d => "catalogue/cream/" + Path.GetFileName(d) + "/fruit").ToArray();
        // Numbers run from 0: a stem with n = 3 gives endings 0, 1 and 2.
        static string[] N(string stem, int n) => Enumerable.Range(0, n).Select(i => stem + i).ToArray();
        return new TheoryData<string, string[]>
        {
            { "juice dispensers", juices },
            { "ice trays", N("catalogue/trays/tray_", 3) },
            { "cream flavours", flavours },
            { "sauce bottles", N("scene/sauce_bottle_", 3) },
            { "cream cups", N("scene/cream_cup_", 3) },
            { "blender look buttons", N("ui/btn_blender_look_", 3) },
            { "blender looks", N("scene/blender_base_", 3) },
        };
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void No_two_choices_differ_by_colour_alone(string group, string[] pictures)
    {
        // Without this, an empty group would pass, since the loops below would compare nothing.
        Assert.True(pictures.Length >= 3, group);
        var shapes = pictures.Select(p => Shape(Art(p))).ToArray();
        // Starting k after i compares each pair once: three pictures give 0-1, 0-2 and 1-2.
        for (int i = 0; i < shapes.Length; i++)
            for (int k = i + 1; k < shapes.Length; k++)
                Assert.False(shapes[i] == shapes[k], $"{group}: {pictures[i]} and {pictures[k]} differ only in colour");
    }
}
