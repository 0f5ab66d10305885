/*
 * Turns a drop near the pan into a pour. The bowl is carried over the pan and tipped, its images
 * go to CreamOnPan.OnPourItem, and half a second later it rights itself and returns to startPos. A
 * drop elsewhere, or with no pan set, slides back.
 */
using System.Numerics;
using Engine;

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
        // This class never sets canDrag back to true, so the bowl stays put after it has poured.
        canDrag = false;
        var t = Transform;
        var p = pan;
        t.TweenMove(p.Transform.Position + new Vector3(-3, 5, 0), 0.3f).SetEase(Ease.Linear)
            .OnStart(() => t.TweenScale(1.7f, 0.25f))
            .OnComplete(() => t.TweenLocalRotate(new Vector3(0, 0, -120), 0.3f).SetEase(Ease.InBack).OnComplete(() =>
            {
                // Runs only once the tilt has ended; the pan takes over this very list, not a
                // copy.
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
