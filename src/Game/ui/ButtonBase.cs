/*
 * Turns pointer events into a press animation and an onClick event. Pointer down starts the Press
 * routine, which grows the button frame by frame; pointer up stops it and restores baseScale, the
 * scale read in OnStart. The click handler plays the sound and invokes onClick, and the invoked
 * flag it sets is cleared on enabling or by ResetInvokeState.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The game's button: grows while pressed, plays the click sound, and can lock itself
/// after one click until it is enabled again.</summary>
public class ButtonBase : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float ZoomInTime = 0.1f, ZoomOutTime = 0.1f;

    public bool invokeOnce;
    public float activeScale = 1.05f;
    public bool interactable = true;
    public bool playSoundClick = true;
    public bool isClickScale = true;
    public UiEvent onClick { get; } = new();
    bool invoked;
    protected Vector3 baseScale = Vector3.One;
    Routine? press;

    /// <summary>Whether the press animation scales the button.</summary>
    protected virtual bool ScalesOnPress => isClickScale;
    protected virtual bool ClickSound => playSoundClick;

    protected override void OnStart() { if (ScalesOnPress) baseScale = Transform.LocalScale; }
    protected override void OnEnable() => invoked = false;

    public void ResetInvokeState() => invoked = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        // A new press replaces the running one, so two routines never write the scale together.
        if (press != null) this.StopRoutine(press);
        press = this.StartRoutine(Press());
    }

    IEnumerator Press()
    {
        float t = 0;
        while (t < ZoomInTime)
        {
            t += Time.DeltaTime;
            // Grows linearly: with activeScale 1.05, 0.05 s into the press gives 1.025 times
            // baseScale, and the clamp stops a long frame from overshooting.
            if (ScalesOnPress)
                Transform.LocalScale = baseScale + (baseScale * activeScale - baseScale) * Math.Clamp(t / ZoomInTime, 0f, 1f);
            yield return null;
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (press != null) { this.StopRoutine(press); press = null; }
        if (interactable && ScalesOnPress) Transform.LocalScale = baseScale;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || (invokeOnce && invoked)) return;
        if (ClickSound) SoundManager.Instance.PlaySoundFX(SFXType.ButtonClick);
        onClick.Invoke();
        // Set on every accepted click, though it blocks the next one only with invokeOnce.
        invoked = true;
    }
}
