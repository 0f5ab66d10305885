using System.Numerics;
using Engine;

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
