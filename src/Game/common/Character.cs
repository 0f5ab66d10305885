/*
 * Numbers the characters; each value is that character's index in SpriteSheetData.Characters.
 */
using System.Collections;
using Engine;

namespace AnimationSheet
{
    public enum Character { Pimbo = 0, Tobik = 1, Nessa = 2 }
}
