using System.Numerics;
using Engine;

/// <summary>The drag pattern of the mode's drag-to-target tools: drawn above its siblings while
/// dragged, and each drop's distance to its target is logged.</summary>
public abstract class DragTool : DragToTarget
{
    protected override bool RaiseWhileDragged => true;
    protected override bool PressStaysOnHit => true;

    /// <summary>The 3-D world distance to a target, logged as a bare number.</summary>
    protected float DistanceTo(Transform target)
    {
        float d = Vector3.Distance(Transform.Position, target.Position);
        CreamOnPan.LogDistance(World, d);
        return d;
    }
}

/// <summary>A bowl of one fruit flavour, dragged onto the pan to pour its pieces.</summary>
public class BowlFruitCream : DragTool
{
    /// <summary>World units between bowl and pan below which a drop pours.</summary>
    public const float MatchDistance = 5f;

    public CreamOnPan? pan;
    public List<Engine.Image> listItem = new();
    public int idFlavor;

    protected override void OnStart()
    {
        startPos = Transform.Position;
        foreach (var item in listItem)
        {
            item.Transform.LocalEulerAngles = new Vector3(0, 0, World.Random.Range(-90f, 90f));
            item.SetNativeSize();
        }
    }

    protected override void Dropped()
    {
        isMatch = pan != null && DistanceTo(pan.Transform) < MatchDistance;
        if (isMatch) OnMatch();
        else SlideBack();
    }

    public void OnMatch()
    {
        if (pan == null) return;
        canDrag = false;
        var t = Transform;
        var p = pan;
        t.TweenMove(p.Transform.Position + new Vector3(-3, 5, 0), 0.3f).SetEase(Ease.Linear)
            .OnStart(() => t.TweenScale(1.7f, 0.25f))
            .OnComplete(() => t.TweenLocalRotate(new Vector3(0, 0, -120), 0.3f).SetEase(Ease.InBack).OnComplete(() =>
            {
                p.OnPourItem(listItem, idFlavor);
                this.DelayedCall(0.5f, () =>
                {
                    t.TweenScale(1f, 0.25f);
                    t.TweenLocalRotate(Vector3.Zero, 0.3f).SetEase(Ease.Linear);
                    t.TweenMove(startPos, 0.5f).SetEase(Ease.Linear);
                });
            }));
    }
}

/// <summary>A sauce container, dragged over the serving cup to pour its sauce.</summary>
public class CreamPour : DragTool
{
    /// <summary>World units between sauce and cup below which a drop pours.</summary>
    public const float MatchDistance = 4.5f;

    public CupCream? cupCream;
    public int idFlavor;

    public CupCream? CupCream { get => cupCream; set => cupCream = value; }

    protected override void OnStart() => startPos = Transform.Position;

    // A cup whose sauce is already on its way takes no second one.
    protected override void Dragged() =>
        isMatch = cupCream != null && cupCream.IsAlive && !cupCream.SauceTaken
            && Vector3.Distance(Transform.Position, cupCream.Transform.Position) < MatchDistance;

    protected override void Dropped()
    {
        if (cupCream != null && cupCream.IsAlive) CreamOnPan.LogDistance(World, Vector3.Distance(Transform.Position, cupCream.Transform.Position));
        if (isMatch) { OnMatch(); return; }
        SoundManager.Instance.PlaySoundFX(SFXType.Incorrect);
        SlideBack();
    }

    public void OnMatch()
    {
        var cup = cupCream;
        if (cup == null || cup.SauceTaken) return;
        cup.SauceTaken = true;
        canDrag = false;
        var t = Transform;
        t.TweenMove(cup.Transform.Position + new Vector3(0, 2, 0), 0.3f).SetEase(Ease.Linear).OnComplete(() =>
            t.TweenMove(cup.Transform.Position + new Vector3(0, 5, 0), 0.35f).SetEase(Ease.Linear).OnComplete(() =>
            {
                SoundManager.Instance.PlaySoundFX(SFXType.Pouring);
                if (cup.IsAlive) cup.OnPourCream(idFlavor);
                this.DelayedCall(0.5f, () =>
                {
                    t.TweenScale(1f, 0.25f);
                    t.TweenMove(startPos, 0.5f).SetEase(Ease.Linear);
                });
            }));
    }
}
