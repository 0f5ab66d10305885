/*
 * Moves one bottle through slide-in, pouring and slide-out. canPouring gates the pointer handlers:
 * it turns true when the slide-in ends and false once pouring completes or the slide-out begins. A
 * press tilts the bottle, shows the stream and, after a pause, reaches PouringWater, which
 * announces progress and runs the tray's animation. Release and OnCompletePouring both hide the
 * stream, then go through PauseWater and TurnUpright.
 */
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The water bottle: held, it tilts and pours; the tray's filling animation plays only
/// while water flows.</summary>
public class WaterBottle : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pause between the finished tilt and the start of the flow.</summary>
    public const float FlowDelay = 0.2f;

    public Animator? animIceTray;
    public SceneObject? waterPour;
    public Transform? water;
    public Transform? posOut;
    public Vector3 rotateBottle = new(0, 0, 70);
    public Vector3 rotateWater = new(0, 0, -40);
    public bool isPouring;
    public Tween tweenPouring, tweenWater;
    public bool canPouring;
    public Vector3 posIn;
    public int idTray;
    /// <summary>The delayed start of the flow after the tilt; a release cancels it.</summary>
    Tween pendingFlow;

    /// <summary>
    /// An idTray of 2 gives "isPouring2", so InitWaterPour has to set the id before a pour starts.
    /// </summary>
    public string PouringParameter => "isPouring" + idTray.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        canPouring = false;
        // The placed position is the slide-in's target, so it must be read before the bottle jumps
        // to posOut.
        posIn = Transform.Position;
        if (posOut != null) Transform.Position = posOut.Position;
        if (animIceTray != null) animIceTray.speed = 0;
        MoveInAnimation();
    }

    public void InitWaterPour(int idTray) => this.idTray = idTray;

    /// <summary>
    /// Clears the flag of the current idTray only; call it before InitWaterPour changes the id, or
    /// the previous tray's flag stays set.
    /// </summary>
    public void ResetWater() => animIceTray?.SetBool(PouringParameter, false);

    public void MoveInAnimation() =>
        Transform.TweenMove(posIn, 0.75f).SetEase(Ease.Flash).OnComplete(() => canPouring = true);

    public void MoveOutAnimation()
    {
        canPouring = false;
        if (posOut != null) Transform.TweenMove(posOut.Position, 0.75f).SetEase(Ease.Flash);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!canPouring) return;
        // Held without a release, the flow starts 0.7 s after the press: 0.5 s of tilt plus
        // FlowDelay.
        tweenPouring = Transform.TweenRotate(rotateBottle, 0.5f).SetEase(Ease.Flash)
            .OnStart(() => { if (water != null) tweenWater = water.TweenLocalRotate(rotateWater, 0.5f).SetEase(Ease.Linear); })
            .OnComplete(() =>
            {
                if (isPouring) return;
                isPouring = true;
                waterPour?.SetActive(true);
                pendingFlow = this.DelayedCall(FlowDelay, PouringWater);
            });
    }

    public void PouringWater()
    {
        pendingFlow = default;
        SoundManager.Instance.PlaySoundFX(SFXType.PourDispenser);
        EventDispatcher.Dispatch<EventKey.OnProgressPouring>();
        if (animIceTray == null) return;
        animIceTray.SetBool(PouringParameter, true);
        animIceTray.speed = 1;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!canPouring) return;
        // Both tilts must stop first, or they would compete with TurnUpright for the same
        // rotations.
        tweenPouring.Kill();
        tweenWater.Kill();
        // A release during the pause after the tilt must not let the flow start afterwards.
        pendingFlow.Kill();
        pendingFlow = default;
        isPouring = false;
        waterPour?.SetActive(false);
        PauseWater();
        TurnUpright();
    }

    public void PauseWater()
    {
        // Also sent when a release comes before any flow, so listeners can get a pause with no
        // progress before it.
        EventDispatcher.Dispatch<EventKey.OnPausePouring>();
        // Speed 0 freezes the animation at its current frame, so the next pour continues from
        // there.
        if (animIceTray != null) animIceTray.speed = 0;
    }

    Tween TurnUpright() =>
        Transform.TweenRotate(Vector3.Zero, 0.5f).SetEase(Ease.InBack)
            .OnStart(() => water?.TweenLocalRotate(Vector3.Zero, 0.5f).SetEase(Ease.InBack));

    public void OnCompletePouring()
    {
        // Cleared first so that lifting a finger still held down is ignored by OnPointerUp.
        canPouring = false;
        tweenPouring.Kill();
        tweenWater.Kill();
        isPouring = false;
        waterPour?.SetActive(false);
        PauseWater();
        if (animIceTray != null) EventDispatcher.Dispatch(new EventKey.EffectStar(animIceTray.Transform.Position));
        // The slide-out starts 0.7 s after completion: 0.5 s turning upright, then 0.2 s of rest.
        TurnUpright().OnComplete(() => this.DelayedCall(0.2f, MoveOutAnimation));
    }
}
