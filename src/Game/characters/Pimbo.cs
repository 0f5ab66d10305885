/*
 * Moves the mascot with tweens while sprite routines animate it. OnEnable picks a direction and
 * starting end, then PlayAnimMove runs one crossing: walk to a random x, cheer, walk to the far
 * end, flip moveToLeft and call itself again. A tap cuts that crossing short with its own cheer
 * and exit, which rejoins the same loop. The current movement and animation are kept in tweenMove
 * and imageCorou so that a switch can stop them.
 */
using System.Numerics;
using AnimationSheet;
using Engine;
using Helper;
using Nuvo;

/// <summary>The mascot: walks back and forth between its two end points at 3 units per second,
/// cheers at a random place on the way in, and cheers and leaves when tapped.</summary>
public class Pimbo : Component, IPointerDownHandler
{
    /// <summary>
    /// Index 0 is the goal while moveToLeft is true, index 1 otherwise; OnEnable starts the mascot
    /// at the opposite one.
    /// </summary>
    public Transform[] transTarget = new Transform[2];
    public Engine.Image? anim;
    public SpriteSheetData? spritesData;
    public Routine? imageCorou;
    public int indexChar;
    public Tween tweenMove;
    public bool moveToLeft;
    public bool isAnimHappy;

    const float Speed = 3f;
    /// <summary>The mascot walks to a world x within this distance of the centre.</summary>
    public const float WalkRange = 4f;

    SpriteSheetData.AnimSpr[] Anims => spritesData != null && indexChar < spritesData.Characters.Count
        ? spritesData.Characters[indexChar].anim : Array.Empty<SpriteSheetData.AnimSpr>();

    protected override void OnEnable()
    {
        spritesData = ResourcesData.Instance.SpriteSheetData;
        moveToLeft = World.Random.Range(0, 2) == 0;
        var from = moveToLeft ? transTarget[1] : transTarget[0];
        if (from != null) Transform.Position = from.Position;
        PlayAnimMove();
    }

    void Kill() { tweenMove.Kill(); }

    /// <summary>
    /// A missing end point yields the mascot's own position, so that walk covers no distance.
    /// </summary>
    Vector3 Destination => (moveToLeft ? transTarget[0] : transTarget[1])?.Position ?? Transform.Position;

    public void PlayAnimMove()
    {
        Kill();
        isAnimHappy = false;
        // A world x between -4 and 4. The tween is speed based, so a walk of 6 units at Speed 3
        // takes 2 seconds.
        float x = World.Random.Range(-WalkRange, WalkRange);
        Transform.LocalEulerAngles = moveToLeft ? Vector3.Zero : new Vector3(0, 180, 0);
        var destination = Destination;
        PlayAnimRun(true, -1, null);
        tweenMove = Transform.TweenMoveX(x, Speed).SetSpeedBased().SetEase(Ease.Flash).OnComplete(() =>
        {
            PlayAnimHappy(false, 1, () =>
            {
                PlayAnimRun(true, -1, null);
                tweenMove = Transform.TweenMove(destination, Speed).SetSpeedBased().SetEase(Ease.Flash).OnComplete(() =>
                {
                    moveToLeft = !moveToLeft;
                    PlayAnimMove();
                });
            });
        });
    }

    public void PlayAnimRun(bool isLoop, int countLoop, Action? onComplete)
    {
        AnimationSheetManager.StopAnimation(this, imageCorou);
        var anims = Anims;
        if (anim == null || anims.Length < 2) return;
        int r = World.Random.Range(0, 2);
        imageCorou = AnimationSheetManager.PlayAnimationFPS(anim, anims[r].sprites, 25, isLoop, this, null, null, false, -1, AnimationSheet.LoopType.Restart);
    }

    public void PlayAnimHappy(bool isLoop, int countLoop, Action? onComplete)
    {
        AnimationSheetManager.StopAnimation(this, imageCorou);
        var anims = Anims;
        // With fewer than three sequences there is no cheer to play; completing at once lets the
        // walk go on, since the callers start the next tween in this callback.
        if (anim == null || anims.Length < 3) { onComplete?.Invoke(); return; }
        // Sequences from index 2 up are cheers, so the mascot's four give 2 or 3.
        int r = World.Random.Range(2, anims.Length);
        imageCorou = AnimationSheetManager.PlayAnimationFPS(anim, anims[r].sprites, 20, isLoop, this, null, onComplete, false, countLoop, AnimationSheet.LoopType.Yoyo);
    }

    public void OnPointerDown(PointerEventData e)
    {
        // Further taps are ignored until PlayAnimMove clears the flag for the next crossing;
        // otherwise each would restart the cheer.
        if (isAnimHappy) return;
        isAnimHappy = true;
        Kill();
        PlayAnimHappy(false, 1, () =>
        {
            PlayAnimRun(true, -1, null);
            tweenMove = Transform.TweenMove(Destination, Speed).SetSpeedBased().SetEase(Ease.Flash).OnComplete(() =>
            {
                moveToLeft = !moveToLeft;
                PlayAnimMove();
            });
        });
    }

    public void StopAnim()
    {
        AnimationSheetManager.StopAnimation(this, imageCorou);
        imageCorou = null;
        Kill();
        var from = moveToLeft ? transTarget[1] : transTarget[0];
        if (from != null) Transform.Position = from.Position;
    }
}
