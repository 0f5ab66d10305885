using System.Collections;
using Engine;

namespace AnimationSheet
{
    /// <summary>The frame-by-frame characters: entry n of <see cref="Characters"/> is the
    /// character numbered n in <see cref="Character"/>; each holds its animations in order.</summary>
    public sealed class SpriteSheetData
    {
        public List<CharacterEntry> Characters = new();

        public sealed class CharacterEntry
        {
            public string name = "";
            public AnimSpr[] anim = Array.Empty<AnimSpr>();
        }

        public sealed class AnimSpr
        {
            public string name = "";
            public Sprite[] sprites = Array.Empty<Sprite>();
        }
    }
}
