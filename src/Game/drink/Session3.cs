using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The scene controller of four steps: cut the fruit, pour fruit and ice into the
/// blender, choose the blender's look, and blend. The fruit and the blender announce the end of
/// their steps with <c>OnCompleteStep</c>; the blender switches the mode to filling the dispenser
/// when the juice is blended.</summary>
public class Session3 : Component
{
    public Transform? trail;
    public SceneObject? StepCutFruit, StepPourFruit, StepBlendJuice;
    public Blender? blender;
    public SceneObject?[] fruitCuts = Array.Empty<SceneObject?>();
    public StateGame stateGame;
    public SceneObject? tutStep1, tutStep2, tutStep3, tutStep4;
    public Transform? posRightBlender;

    public void OnActiveState(StateGame stateGame_)
    {
        IdleHint.Withdraw(tutStep1);
        IdleHint.Withdraw(tutStep2);
        IdleHint.Withdraw(tutStep3);
        IdleHint.Withdraw(tutStep4);
        stateGame = stateGame_;
        switch (stateGame_)
        {
            case StateGame.CutFruit:
                StepPourFruit?.SetActive(false);
                StepBlendJuice?.SetActive(false);
                ActiveStepCutFruit(true);
                IdleHint.Offer(tutStep1, PlayerData.IsTut);
                break;
            case StateGame.PourFruit:
                AdsManager.Instance.ShowInterstitial(_ =>
                {
                    if (!IsAlive) return;
                    FirebaseManager.Instance?.LogEventReward("PourFruit");
                    IdleHint.Offer(tutStep2, PlayerData.IsTut);
                    blender?.SceneObject.SetActive(true);
                    ActiveStepCutFruit(false);
                    StepBlendJuice?.SetActive(false);
                    StepPourFruit?.SetActive(true);
                    blender?.ResetBlend();
                });
                break;
            case StateGame.PickBlend:
                if (blender != null && posRightBlender != null)
                    blender.Transform.TweenMove(posRightBlender.Position, 0.2f).SetEase(Ease.Flash);
                IdleHint.Offer(tutStep3, PlayerData.IsTut);
                ActiveStepCutFruit(false);
                StepPourFruit?.SetActive(false);
                StepBlendJuice?.SetActive(true);
                break;
            case StateGame.BlendJuice:
                IdleHint.Offer(tutStep4, PlayerData.IsTut);
                ActiveStepCutFruit(false);
                StepBlendJuice?.SetActive(false);
                StepPourFruit?.SetActive(false);
                blender?.AnimMoveToSoles();
                break;
        }
    }

    public void ActiveStepCutFruit(bool isActive)
    {
        int id = PlayerData.idJuiceMaker;
        if (!PlayerData.isSpecial)
        {
            if (id >= 0 && id < fruitCuts.Length && fruitCuts[id] is { } fruit) fruit.SetActive(true);
            else World.Log.Error($"No fruit to cut for juice {id}");
        }
        StepCutFruit?.SetActive(isActive);
    }

    public void ActiveStepPourFruit(bool isActive) => StepPourFruit?.SetActive(isActive);
    public void ActiveStepBlendJuice(bool isActive) => StepBlendJuice?.SetActive(isActive);

    protected override void OnUpdate()
    {
        if (stateGame != StateGame.CutFruit || trail == null) return;
        var pointer = World.Pointer;
        if (!pointer.IsHeld) return;
        var p = World.Camera.ScreenToWorldPoint(pointer.Position);
        trail.Position = new Vector3(p.X, p.Y, 0);
        if (pointer.WentDown) trail.SceneObject.GetComponent<Trail>()?.Clear();
    }
}

/// <summary>A fruit in four vertical parts, cut by moving the finger across it: two cuts for
/// juices 2, 10 and 11, three for the others. Only the parts next to the coming cut take the
/// pointer.</summary>
public class FruitS3 : Component, IPointerEnterHandler
{
    public Engine.Image?[] partFruits = new Engine.Image?[4];
    public SceneObject?[] lineCuts = Array.Empty<SceneObject?>();
    public bool canCut;
    public bool isCutting;
    public int curStep;

    public static bool TakesTwoCuts(int juice) => juice is 2 or 10 or 11;
    public static bool IsSmallFruit(int juice) => juice is 5 or 6 or 12 or 13;

    protected override void OnStart()
    {
        curStep = TakesTwoCuts(PlayerData.idJuiceMaker) ? 1 : 0;
        UpdateUICut();
        React(false, true, true, false);
        canCut = true;
    }

    void React(params bool[] on)
    {
        for (int i = 0; i < partFruits.Length && i < on.Length; i++)
            if (partFruits[i] is { } p) p.raycastTarget = on[i];
    }

    public void UpdateUICut()
    {
        for (int i = 0; i < lineCuts.Length; i++) lineCuts[i]?.SetActive(i == curStep);
    }

    public void OnPointerEnter(PointerEventData e) => OnCut();

    Tween? MovePart(int i, float dx) =>
        partFruits[i] is { } p ? p.Transform.TweenLocalMoveX(p.Transform.LocalPosition.X + dx, 0.2f).SetEase(Ease.Flash) : null;

    public void OnCut()
    {
        if (!canCut || isCutting) return;
        SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
        canCut = false;
        isCutting = true;
        int n = curStep;
        curStep++;
        switch (n)
        {
            case 0:
            {
                var first = MovePart(1, -50);
                MovePart(2, 50);
                if (!IsSmallFruit(PlayerData.idJuiceMaker))
                {
                    MovePart(0, -50);
                    MovePart(3, 50);
                }
                After(first, () =>
                {
                    canCut = true;
                    isCutting = false;
                    React(true, true, false, false);
                });
                break;
            }
            case 1:
                SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
                After(MovePart(0, -100), () =>
                {
                    canCut = true;
                    isCutting = false;
                    React(false, false, true, true);
                });
                break;
            case 2:
                After(MovePart(3, 100), () =>
                {
                    canCut = false;
                    isCutting = false;
                    EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
                });
                break;
        }
        UpdateUICut();
    }

    void After(Tween? move, Action then)
    {
        if (move is { } m) m.OnComplete(then);
        else this.DelayedCall(0.2f, then, ignoreTimeScale: false);
    }
}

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

/// <summary>The bowl of fruit pieces (or, for special juices, their candies).</summary>
public class FruitBowl : BowlBase
{
    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        startPos = Transform.Position;
        InitItem();
        EventDispatcher.RegisterListener<EventKey.DonePourFruit>(DonePourFruit);
    }

    protected override void OnDestroy() => EventDispatcher.RemoveListener<EventKey.DonePourFruit>(DonePourFruit);

    public void DonePourFruit() => canDrag = false;

    public void InitItem()
    {
        var frosters = gameDataSO?.Frosters;
        int id = PlayerData.idJuiceMaker;
        if (frosters == null || id < 0 || id >= frosters.Count) { World.Log.Error($"No juice {id} for the fruit bowl"); return; }
        var juice = frosters[id];
        Scatter(() => juice.candys is { Count: > 0 } c ? c[Rng.Range(0, c.Count)] : juice.fruitSpr,
            FruitS3.IsSmallFruit(id) ? 0.2f : 0.4f);
    }

    public override void OnMatch()
    {
        if (!canDrag) return;
        canDrag = false;
        EventDispatcher.Dispatch<EventKey.DonePourFruit>();
        PourInto(new Vector3(-1, 5, 0), -120);
    }
}

/// <summary>The bowl of ice cubes from the tray chosen in the make-ice step.</summary>
public class IceBowl : BowlBase
{
    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        startPos = Transform.Position;
        var ice = gameDataSO.IceTrays.ice;
        int id = PlayerData.idTray;
        if (id >= 0 && id < ice.Count) InitItem(ice[id]);
        else World.Log.Error($"No ice cube for tray {id}");
    }

    public void InitItem(Sprite itemSprite) => Scatter(() => itemSprite, null);

    public override void OnMatch()
    {
        canDrag = false;
        PourInto(new Vector3(1, 5, 0), 120);
    }
}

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
                t.SetParent(itemHolder);
                t.TweenLocalMove(new Vector3(rng.Range(-100f, 100f), rng.Range(10f, 200f), 0), 0.2f).SetEase(Ease.Flash);
                t.LocalEulerAngles = new Vector3(0, 0, rng.Range(-45f, 45f));
            }
            var all = new List<Transform>();
            Collect(itemHolder, all);
            Shuffle(all.ToArray());
        }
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
            int a = ts[i].GetSiblingIndex(), b = ts[r].GetSiblingIndex();
            ts[i].SetSiblingIndex(b);
            ts[r].SetSiblingIndex(a);
        }
    }

    public void AnimMoveToSoles()
    {
        var juices = gameDataSO?.Frosters;
        int id = PlayerData.idJuiceMaker;
        if (juices != null && id >= 0 && id < juices.Count)
        {
            if (froster != null) froster.sprite = juices[id].frosterSpr;
            if (mixImg != null) mixImg.sprite = juices[id].blendSpr;
        }
        if (soles == null) return;
        var s = soles;
        s.SceneObject.SetActive(true);
        Transform.TweenScale(1.1f, 0.2f);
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
        mix.Transform.TweenMoveX(mix.Transform.Position.X - 10f / Camera.CanvasUnitsPerWorldUnit, 30f / Camera.CanvasUnitsPerWorldUnit)
            .SetSpeedBased().SetEase(Ease.Flash)
            .OnComplete(() => mix.Alpha = MathF.Min(1f, curProgress / 1.3f));
        if (curProgress < ProgressDone || froster == null) return;
        var f = froster;
        f.Alpha = 0;
        f.TweenAlpha(1, 0.3f).SetEase(Ease.Linear).OnStart(() =>
        {
            this.DelayedCall(1f, () => EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.FillDispenser)));
            EventDispatcher.Dispatch(new EventKey.EffectStar(Transform.Position + new Vector3(0, SpaceTable.StarAbove, 0)));
            f.SceneObject.SetActive(true);
        });
    }
}
