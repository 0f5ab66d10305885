namespace Engine;

/// <summary>The fonts of a world: a default (the game's rounded typeface, or the built-in
/// fallback) and any loaded by path.</summary>
public sealed class FontLibrary
{
    public Font Default { get; set; } = Font.Metrics();
}
