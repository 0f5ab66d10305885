/*
 * Runs the freezing step as a chain of tween callbacks. MoveInAnimation slides the fridge to its
 * place and leads into OnOpenDoor, which unlocks the tray. The chain then waits for the player:
 * IceTray calls OnCloseDoor once the tray has been dropped in, and that leads on to
 * CountTimeFrozen. The end of the count dispatches the star effect and then OnCompleteStep, on
 * which IngamePanel brings in its next-step button.
 */
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The fridge: slides in, opens, takes the tray, closes and freezes it in 7 s.</summary>
public class Fridge : Component
{
    public const float FreezeSeconds = 7f;

    public Transform? posOut;
    public Engine.Image? door;
    public Engine.Image? frozen;
    public Sprite? doorClose;
    public IceTray? iceTray;
    public Slider? sliderTime;
    public Vector3 posIn;
    Sprite? doorOwn;

    protected override void OnCreate()
    {
        // Read here because OnEnable moves the fridge to posOut; read after that, it would make
        // the slide in end at the wrong place.
        posIn = Transform.Position;
        doorOwn = door?.sprite;
    }

    protected override void OnEnable()
    {
        if (sliderTime != null)
        {
            sliderTime.value = 0;
            sliderTime.SceneObject.SetActive(false);
        }
        if (posOut != null) Transform.Position = posOut.Position;
        if (frozen != null) frozen.Alpha = 0;
    }

    public void MoveInAnimation() =>
        Transform.TweenMove(posIn, 1f).SetEase(Ease.Flash).OnComplete(OnOpenDoor);

    public void MoveOutAnimation()
    {
        if (posOut != null) Transform.TweenMove(posOut.Position, 1f).SetEase(Ease.Flash);
    }

    public void OnOpenDoor()
    {
        if (door == null) return;
        door.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Flash).OnComplete(() =>
        {
            // At 90 degrees the door is edge-on, so the sprite can change unseen between the two
            // half turns.
            door.sprite = doorClose;
            sliderTime?.SceneObject.SetActive(false);
            door.Transform.TweenLocalRotate(new Vector3(0, 180, 0), 0.2f).SetEase(Ease.Flash).OnComplete(() =>
            {
                SoundManager.Instance.PlaySoundFX(SFXType.FridgeCloseOpen);
                if (iceTray != null) iceTray.canDrag = true;
            });
        });
    }

    public void OnCloseDoor()
    {
        if (door == null) return;
        door.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Flash).OnComplete(() =>
        {
            door.sprite = doorOwn;
            sliderTime?.SceneObject.SetActive(true);
            door.Transform.TweenLocalRotate(Vector3.Zero, 0.2f).SetEase(Ease.Flash).OnComplete(() =>
            {
                SoundManager.Instance.PlaySoundFX(SFXType.FridgeCloseOpen);
                Transform.TweenPunchScale(new Vector3(0.05f), 0.1f, 3, 1);
                this.DelayedCall(0.5f, () =>
                {
                    SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
                    CountTimeFrozen();
                });
            });
        });
        // These two start together with the door's first turn, not after it.
        Transform.TweenMoveY(Transform.Position.Y - 2f, 0.1f);
        Transform.TweenScale(1.35f, 0.1f);
    }

    public void CountTimeFrozen()
    {
        // The shake waits 1 s and lasts 5.5 s, so it is over at 6.5 s, before the 7 s count ends
        // and the position is read for the star.
        Transform.TweenShakePosition(5.5f, 7, 30, 90, snapping: true, fadeOut: true).SetDelay(1f);
        if (sliderTime != null)
        {
            sliderTime.value = 0;
            sliderTime.SceneObject.SetActive(true);
        }
        frozen?.TweenAlpha(1, FreezeSeconds).SetEase(Ease.InFlash);
        SoundManager.Instance.PlaySoundFX(SFXType.Freeze);
        // Without a slider a plain 7 s delay takes its place, so the step still completes.
        Tween count = sliderTime != null
            ? sliderTime.TweenValue(1, FreezeSeconds).SetEase(Ease.Linear)
            : this.DelayedCall(FreezeSeconds, () => { }, ignoreTimeScale: false);
        count.OnComplete(() =>
        {
            EventDispatcher.Dispatch(new EventKey.EffectStar(Transform.Position));
            this.DelayedCall(0.5f, () => EventDispatcher.Dispatch<EventKey.OnCompleteStep>());
        });
    }
}
