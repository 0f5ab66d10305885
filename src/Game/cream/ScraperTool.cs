/*
 * Steps through four strokes using curStep, which also picks the start pose, the hint hand and the
 * cream's look. OnStepScraper prepares a step and reopens tapping; OnPointerDown closes it, plays
 * the stroke and calls OnScraper on the pan. When the tween ends, curStep rises and the cycle
 * repeats until step 4 opens the spreading stage.
 */
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The scraper: four taps make four strokes (right, left, down, up) that work the cream;
/// taps while it moves are ignored. Its hint hands follow the drink mode's tutorial flag.</summary>
public class ScraperTool : Component, IPointerDownHandler
{
    public Vector3[] posStart = Array.Empty<Vector3>();
    public Vector3[] rotateAnle = Array.Empty<Vector3>();
    public SceneObject[] handTut = Array.Empty<SceneObject>();
    public CreamOnPan? cream;
    public int curStep;
    public bool canTap = true, doneMove = true;

    /// <summary>
    /// Local offsets added to the current pose, indexed by curStep, which the canTap lock keeps
    /// below 4 for taps.
    /// </summary>
    static readonly Vector3[] Strokes = { new(250, 0, 0), new(-250, 0, 0), new(0, -250, 0), new(0, 250, 0) };

    protected override void OnStart() => OnStepScraper();

    public void OnStepScraper()
    {
        doneMove = true;
        if (curStep < 4)
        {
            // Only the hand of the current step is offered; the others are withdrawn.
            bool tut = PlayerData.IsTut;
            for (int i = 0; i < handTut.Length; i++)
                if (i == curStep) IdleHint.Offer(handTut[i], tut); else IdleHint.Withdraw(handTut[i]);
            Pose(curStep);
            return;
        }
        foreach (var h in handTut) IdleHint.Withdraw(h);
        if (GetComponent<Graphic>() is { } g) g.raycastTarget = false;
        // Needed because doneMove is true again here, and a fifth tap would index past Strokes.
        canTap = false;
        this.DelayedCall(0.5f, () =>
        {
            Pose(1);
            EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.ScratchCream));
        });
    }

    /// <summary>
    /// An index beyond either array leaves that part of the pose as it is.
    /// </summary>
    void Pose(int i)
    {
        if (i < posStart.Length) Transform.LocalPosition = posStart[i];
        if (i < rotateAnle.Length) Transform.LocalEulerAngles = rotateAnle[i];
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!canTap || !doneMove) return;
        doneMove = false;
        SoundManager.Instance.PlaySoundFX(SFXType.ButtonClick);
        SoundManager.Instance.PlaySoundFX(SFXType.Scrap);
        int step = curStep;
        Transform.TweenLocalMove(Transform.LocalPosition + Strokes[step], 0.5f).SetEase(Ease.OutQuad)
            .OnStart(() => cream?.OnScraper(step))
            .OnComplete(() =>
            {
                curStep++;
                OnStepScraper();
            });
    }
}
