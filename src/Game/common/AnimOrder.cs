/*
 * Gives seven animations fixed numbers, from Idle 0 to Happy 6.
 */
using System.Collections;
using Engine;

namespace AnimationSheet
{
    public enum AnimOrder { Idle = 0, Run = 1, RunHappy = 2, Howl = 3, Laugh = 4, HappyJump = 5, Happy = 6 }
}
