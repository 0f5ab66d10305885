using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The ice tray: once the fridge is open it can be dragged; dropped close enough to the
/// fridge it goes in, otherwise it slides back.</summary>
public class IceTray : DragToTarget
{
    /// <summary>World units between tray and fridge below which a drop goes in.</summary>
    public const float MatchDistance = 1.1f;

    public Fridge? frige;
    public Engine.Image? image;
    /// <summary>The step's hint hand, withdrawn once the tray is in the fridge.</summary>
    public SceneObject? hint;

    // Draggable only once the fridge is open.
    public IceTray() => canDrag = false;

    protected override void OnCreate() => startPos = Transform.Position;

    public void InitTray(Sprite sprTray)
    {
        var img = image ?? GetComponent<Engine.Image>();
        if (img != null) img.sprite = sprTray;
    }


    protected override void Dragged() =>
        isMatch = frige != null && Vector3.Distance(Transform.Position, frige.Transform.Position) < MatchDistance;

    protected override void Dropped()
    {
        if (!isMatch || frige == null)
        {
            SlideBack();
            return;
        }
        var f = frige;
        IdleHint.Withdraw(hint);
        // In the fridge for good: the door closes on it and the freeze needs it there.
        canDrag = false;
        Transform.SetParent(f.Transform);
        Transform.SetAsFirstSibling();
        Transform.TweenLocalMove(new Vector3(0, -50, 0), 0.3f).SetEase(Ease.Linear)
            .OnComplete(() => f.Transform.TweenPunchScale(new Vector3(0.05f), 0.1f, 3, 1));
        Transform.TweenScale(0.8f, 0.3f).SetEase(Ease.Linear).OnComplete(() => this.DelayedCall(0.2f, () =>
        {
            SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
            f.OnCloseDoor();
        }));
    }
}
