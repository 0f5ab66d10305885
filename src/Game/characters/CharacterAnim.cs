/*
 * Drives a skeleton's clips through animState, which each Play method checks first, so asking for
 * the state already shown does not restart the clip or its sound. PlayEat chains the others with
 * delayed calls, each waiting for the current clip's length plus a 0.1 second margin, and finally
 * dispatches ReplayCream one second after idling begins.
 */
using System.Numerics;
using AnimationSheet;
using Engine;
using Helper;
using Nuvo;

/// <summary>Plays a rigged character's animations; eating runs eat, special, happy and idle in
/// turn and then asks the ice-cream mode to start over.</summary>
public class CharacterAnim : Component
{
    public enum AnimState { None = 0, Idle = 1, Happy = 2, Special = 3, Eat = 4 }

    public SkeletonGraphic? skeletonAnim;
    public string idleAnim = "idle", eatAnim = "eat", specialAnim = "special", happyAnim = "happy";
    public AnimState animState;
    public bool isPimbo;

    public SkeletonGraphic? SkeletonAnim => skeletonAnim;
    SkeletonState? State => skeletonAnim?.AnimationState;

    public void PlayIdle()
    {
        if (animState == AnimState.Idle) return;
        animState = AnimState.Idle;
        AnimationHelper.PlayAnimation(State, idleAnim, true, 0);
    }

    public void PlayHappy()
    {
        if (animState == AnimState.Happy) return;
        SoundManager.Instance.PlaySoundFX(SFXType.Laugh);
        animState = AnimState.Happy;
        AnimationHelper.PlayAnimation(State, happyAnim, false, 0);
    }

    public void PlaySpecial()
    {
        if (animState == AnimState.Special) return;
        if (isPimbo) SoundManager.Instance.PlaySoundFX(SFXType.Howl);
        animState = AnimState.Special;
        AnimationHelper.PlayAnimation(State, specialAnim, false, 0);
    }

    public float GetTimeAnimation(AnimState state)
    {
        // Idle and None fall into the default arm and get the happy clip's length.
        var name = state switch { AnimState.Eat => eatAnim, AnimState.Special => specialAnim, _ => happyAnim };
        // Without a skeleton this is 0, so PlayEat's three waits shrink to 0.1 s each and
        // ReplayCream follows about 1.3 s after the start.
        return State?.Duration(name) ?? 0;
    }

    public void PlayEat()
    {
        if (animState == AnimState.Eat) return;
        animState = AnimState.Eat;
        AnimationHelper.PlayAnimation(State, eatAnim, false, 0);
        // The delayed calls are not stored, so another Play call made meanwhile does not cancel
        // the chain.
        this.DelayedCall(GetTimeAnimation(AnimState.Eat) + 0.1f, () =>
        {
            PlaySpecial();
            this.DelayedCall(GetTimeAnimation(AnimState.Special) + 0.1f, () =>
            {
                PlayHappy();
                this.DelayedCall(GetTimeAnimation(AnimState.Happy) + 0.1f, () =>
                {
                    PlayIdle();
                    this.DelayedCall(1f, () => EventDispatcher.Dispatch<EventKey.ReplayCream>());
                });
            });
        });
    }
}
