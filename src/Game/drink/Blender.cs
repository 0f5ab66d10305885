/*
 * Runs the blender through filling, moving and blending. BowlBase calls OnPourItem for each tipped
 * bowl; it takes over the pieces, mixes their draw order and, from the second pour on, schedules
 * the lid, whose closing dispatches OnCompleteStep. AnimMoveToSoles then loads the chosen juice's
 * pictures and carries the blender to its base, where the hold button drives OnProgressBlend. That
 * method adds up curProgress, and reaching ProgressDone fades in the froster and asks for the
 * FillDispenser state.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The blender: its lid opens for the bowls and closes when both have poured; its look
/// can be changed; on its base, each blend step swirls the mix until the juice is done.</summary>
public class Blender : Component
{
    /// <summary>Blend steps add 0.1; the juice is done at 2 (the 20th step, in single precision).</summary>
    public const float ProgressStep = 0.1f, ProgressDone = 2f;

    public Transform? lidBlender;
    public Transform? lidOpenPos;
    public Transform? itemHolder;
    public Engine.Image? soles;
    public Engine.Image? lid, ear;
    public ButtonHold? buttonHold;
    public Engine.Image? mixImg;
    public Engine.Image? froster;
    public Sprite?[] solesSpr = Array.Empty<Sprite?>(), lidSpr = Array.Empty<Sprite?>(), earSpr = Array.Empty<Sprite?>();
    public List<ButtonBase> buttonBlendPick = new();
    /// <summary>
    /// World position of the lid, read in OnCreate before any opening; closing returns the lid to
    /// this point, not to a place relative to the blender.
    /// </summary>
    public Vector3 startPosLid;
    public int cResources;
    public float curProgress;
    public GameDataSO? gameDataSO;

    protected override void OnCreate()
    {
        if (lidBlender != null) startPosLid = lidBlender.Position;
        gameDataSO = ResourcesData.Instance.GameDataSO;
    }

    protected override void OnStart()
    {
        cResources = 0;
        if (buttonHold != null)
        {
            // Holding and clicking share one handler, so a single tap also counts as a blend step.
            buttonHold.onProgess.AddListener(OnProgressBlend);
            buttonHold.onClick.AddListener(OnProgressBlend);
            buttonHold.Init(0.25f, 5f, -1);
        }
        foreach (var b in buttonBlendPick)
        {
            var button = b;
            button.onClick.AddListener(() => OnBlendChange(button));
        }
    }

    public void OnBlendChange(ButtonBase buttonClick)
    {
        // One index picks from all three sprite arrays; a part whose array is too short keeps its
        // present picture.
        int i = buttonBlendPick.IndexOf(buttonClick);
        if (i < 0) return;
        if (soles != null && i < solesSpr.Length) soles.sprite = solesSpr[i];
        if (lid != null && i < lidSpr.Length) lid.sprite = lidSpr[i];
        if (ear != null && i < earSpr.Length) ear.sprite = earSpr[i];
    }

    public void ResetBlend()
    {
        froster?.SceneObject.SetActive(false);
        AnimOpenLid();
        if (mixImg != null) mixImg.Alpha = 0;
    }

    public void AnimOpenLid()
    {
        if (lidBlender != null && lidOpenPos != null) lidBlender.TweenMove(lidOpenPos.Position, 0.5f).SetEase(Ease.Flash);
    }

    public void AnimCloseLid()
    {
        // Without a lid there is no tween to wait for, so the step is reported at once and
        // listeners still get their event.
        if (lidBlender == null) { EventDispatcher.Dispatch<EventKey.OnCompleteStep>(); return; }
        lidBlender.TweenMove(startPosLid, 0.5f).SetEase(Ease.Flash)
            .OnComplete(() => EventDispatcher.Dispatch<EventKey.OnCompleteStep>());
    }

    public void OnPourItem(List<Engine.Image> items)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
        cResources++;
        var rng = World.Random;
        if (itemHolder != null)
        {
            foreach (var item in items)
            {
                var t = item.Transform;
                // The new parent comes first because the target below is local to the holder.
                t.SetParent(itemHolder);
                t.TweenLocalMove(new Vector3(rng.Range(-100f, 100f), rng.Range(10f, 200f), 0), 0.2f).SetEase(Ease.Flash);
                t.LocalEulerAngles = new Vector3(0, 0, rng.Range(-45f, 45f));
            }
            // Collect walks depth first and adds the holder itself as entry 0, the one Shuffle
            // leaves in place.
            var all = new List<Transform>();
            Collect(itemHolder, all);
            Shuffle(all.ToArray());
        }
        // The delay outlasts the 0.2 s flight of the pieces, so the lid starts down after they
        // have landed.
        if (cResources >= 2) this.DelayedCall(0.75f, AnimCloseLid);
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Mixes the draw order: entries 1 to length - 2 each swap sibling places with a
    /// uniformly drawn entry at or after them (the first entry, the holder, never moves).</summary>
    public void Shuffle(Transform[] ts)
    {
        var rng = World.Random;
        for (int i = 1; i < ts.Length - 1; i++)
        {
            int r = rng.Range(i, ts.Length);
            // Only sibling indices change, never the array's order, so both are read afresh on
            // each pass.
            int a = ts[i].GetSiblingIndex(), b = ts[r].GetSiblingIndex();
            ts[i].SetSiblingIndex(b);
            ts[r].SetSiblingIndex(a);
        }
    }

    public void AnimMoveToSoles()
    {
        var juices = gameDataSO?.Frosters;
        int id = PlayerData.idJuiceMaker;
        // An id outside the list leaves the current pictures in place.
        if (juices != null && id >= 0 && id < juices.Count)
        {
            if (froster != null) froster.sprite = juices[id].frosterSpr;
            if (mixImg != null) mixImg.sprite = juices[id].blendSpr;
        }
        if (soles == null) return;
        var s = soles;
        s.SceneObject.SetActive(true);
        Transform.TweenScale(1.1f, 0.2f);
        // Parenting waits for the move to end; from then on the blender follows its base,
        // including the shake in OnProgressBlend.
        Transform.TweenMove(s.Transform.Position, 0.5f).SetEase(Ease.Flash).OnComplete(() => Transform.SetParent(s.Transform));
    }

    public void OnProgressBlend()
    {
        SoundManager.Instance.PlaySoundFX(SFXType.BlendSound);
        soles?.Transform.TweenShakePosition(0.2f, 7, 30, 90, snapping: true, fadeOut: true);
        if (mixImg == null) return;
        var mix = mixImg;
        mix.Transform.SetAsLastSibling();
        curProgress += ProgressStep;
        // Ten canvas units at a speed of 30 take about a third of a second. The alpha is worked
        // out when that ends, from curProgress at that moment: 0.65 gives 0.5, and 1.3 or more
        // gives full opacity.
        mix.Transform.TweenMoveX(mix.Transform.Position.X - 10f / Camera.CanvasUnitsPerWorldUnit, 30f / Camera.CanvasUnitsPerWorldUnit)
            .SetSpeedBased().SetEase(Ease.Flash)
            .OnComplete(() => mix.Alpha = MathF.Min(1f, curProgress / 1.3f));
        if (curProgress < ProgressDone || froster == null) return;
        var f = froster;
        // Alpha drops to 0 before the tween's start activates the object, so the froster doesn't
        // flash up opaque. The state change follows 1 s after that start, about 0.7 s after the
        // fade ends.
        f.Alpha = 0;
        f.TweenAlpha(1, 0.3f).SetEase(Ease.Linear).OnStart(() =>
        {
            this.DelayedCall(1f, () => EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.FillDispenser)));
            EventDispatcher.Dispatch(new EventKey.EffectStar(Transform.Position + new Vector3(0, SpaceTable.StarAbove, 0)));
            f.SceneObject.SetActive(true);
        });
    }
}
