using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>A menu character: idles, hops sideways, turns to face the other way, forever.</summary>
public class CharacterIntro : Component
{
    public Engine.Image? anim;
    public int indexChar = 1;
    public SpriteSheetData? spritesData;
    public Routine? imageCorou;
    public bool isJumpLeft = true;

    Vector3 homePosition;
    bool startsLeft;

    protected override void OnStart()
    {
        homePosition = Transform.LocalPosition;
        startsLeft = isJumpLeft;
        spritesData = ResourcesData.Instance.SpriteSheetData;
        PlayAnim();
    }

    /// <summary>Hiding its screen ends the running animation (routines end with their host); when
    /// the screen comes back (the mode selection after every mode) the cycle starts again from the
    /// character's home place and first direction, so no number of visits walks it off screen.</summary>
    protected override void OnEnable()
    {
        if (spritesData == null) return;
        Transform.LocalPosition = homePosition;
        isJumpLeft = startsLeft;
        PlayAnim();
    }

    // Tweens run on inactive targets too: a hop left running behind a hidden screen would move on.
    protected override void OnDisable() => Transform.KillTweens();

    Sprite[] Frames(int entry)
    {
        if (spritesData == null || indexChar >= spritesData.Characters.Count) return Array.Empty<Sprite>();
        var anims = spritesData.Characters[indexChar].anim;
        return entry < anims.Length ? anims[entry].sprites : Array.Empty<Sprite>();
    }

    public void PlayAnim()
    {
        Transform.LocalEulerAngles = isJumpLeft ? Vector3.Zero : new Vector3(0, 180, 0);
        PlayAnimStep1(true, 2, () => PlayAnimStep2(true, 2, () => PlayAnimStep3(false, 1, () =>
        {
            isJumpLeft = !isJumpLeft;
            PlayAnim();
        })));
    }

    Routine? Play(int entry, bool isLoop, int countLoop, Action? onComplete)
    {
        AnimationSheetManager.StopAnimation(this, imageCorou);
        if (anim == null) return null;
        var frames = Frames(entry);
        if (frames.Length == 0)
        {
            // Without frames the cycle still goes on, a little later.
            this.DelayedCall(1f, () => onComplete?.Invoke(), ignoreTimeScale: false);
            return null;
        }
        return AnimationSheetManager.PlayAnimationFPS(anim, frames, 20, isLoop, this, null, onComplete, false, countLoop, AnimationSheet.LoopType.Restart);
    }

    public void PlayAnimStep1(bool isLoop, int countLoop, Action onComplete) => imageCorou = Play(0, isLoop, countLoop, onComplete);

    public void PlayAnimStep2(bool isLoop, int countLoop, Action onComplete)
    {
        var target = Transform.Position + (isJumpLeft ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0));
        Transform.TweenJump(target, 0.2f, 2, 0.5f).SetEase(Ease.Linear);
        imageCorou = Play(1, isLoop, countLoop, onComplete);
    }

    public void PlayAnimStep3(bool isLoop, int countLoop, Action onComplete) => imageCorou = Play(2, isLoop, countLoop, onComplete);
}
