using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>Shared dragging of the two bowls: they follow the finger with the grab offset and,
/// dropped near the blender, pour; otherwise they slide back.</summary>
public abstract class BowlBase : DragToTarget
{
    /// <summary>World units between bowl and blender below which a drop pours.</summary>
    public const float MatchDistance = 4.5f;

    public Blender? blender;
    public List<Engine.Image> listItem = new();
    public GameDataSO? gameDataSO;

    protected RandomSource Rng => World.Random;

    protected override void Dragged() =>
        isMatch = blender != null && Vector3.Distance(Transform.Position, blender.Transform.Position) < MatchDistance;

    protected override void Dropped()
    {
        if (isMatch) OnMatch();
        else SlideBack();
    }

    public abstract void OnMatch();

    /// <summary>Over the jar, tip, pour, and come back.</summary>
    protected void PourInto(Vector3 over, float tip)
    {
        if (blender == null) return;
        var b = blender;
        Transform.TweenMove(b.Transform.Position + over, 0.3f).SetEase(Ease.Linear).OnComplete(() =>
            Transform.TweenLocalRotate(new Vector3(0, 0, tip), 0.3f).SetEase(Ease.InBack).OnComplete(() =>
            {
                b.OnPourItem(listItem);
                this.DelayedCall(0.5f, () =>
                {
                    Transform.TweenLocalRotate(Vector3.Zero, 0.3f).SetEase(Ease.Linear);
                    Transform.TweenMove(startPos, 0.5f).SetEase(Ease.Linear);
                });
            }));
    }

    /// <summary>Scatters the pieces over the bowl.</summary>
    protected void Scatter(Func<Sprite?> pick, float? scale)
    {
        foreach (var item in listItem)
        {
            item.sprite = pick();
            var t = item.Transform;
            t.LocalPosition = new Vector3(Rng.Range(-100f, 100f), Rng.Range(-100, 50), 0);
            t.LocalEulerAngles = new Vector3(0, 0, Rng.Range(-45f, 45f));
            if (scale is { } s) t.LocalScale = new Vector3(s);
            item.SetNativeSize();
        }
    }
}
