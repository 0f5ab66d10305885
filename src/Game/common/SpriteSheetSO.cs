using System.Collections;
using Engine;

namespace AnimationSheet
{
    /// <summary>A flat list of sprites (used by the demonstration component).</summary>
    public sealed class SpriteSheetSO
    {
        public Sprite[] listSprites = Array.Empty<Sprite>();
    }
}
