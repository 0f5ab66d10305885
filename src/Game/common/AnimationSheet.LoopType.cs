/*
 * Tells AnimationSheetManager whether to replay from the first frame or reverse direction.
 */
using System.Collections;
using Engine;

namespace AnimationSheet
{
    public enum LoopType { Restart = 0, Yoyo = 1 }
}
