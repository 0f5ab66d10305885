namespace Engine;

/// <summary>What rubbing does to the mask of a <see cref="ScratchCard"/>.</summary>
public enum ScratchBrushMode
{
    /// <summary>Rubbing paints the picture in (reveals it).</summary>
    Restore,
    /// <summary>Rubbing hides the picture again.</summary>
    Erase,
}
