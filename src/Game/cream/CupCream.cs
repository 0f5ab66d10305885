/*
 * Follows one cup through the serving. A tap announces it with OnPickCupCream, AnimCreamRoll lands
 * the rolls in their slots, OnPourCream adds the sauce and SpawnDecor the toppings, and AssignDrag
 * finally lets it be dragged to a customer. The sixth roll, the sauce and the third topping each
 * lead to the next ActiveStateCream event. OnStart must run before any roll arrives, because it
 * records the slot layout the rolls fly back to.
 */
using System.Numerics;
using Engine;
using Nuvo.Common;
using Nuvo;
using Nuvo.Ads;

/// <summary>A serving cup: picked with a tap, receives the six rolls, the sauce and the
/// decorations, and is finally dragged to the customer.</summary>
public class CupCream : DragTool
{
    /// <summary>World units between cup and customer below which a drop serves.</summary>
    public const float MatchDistance = 7f;

    public ButtonBase? buttonCup;
    public Engine.Image? toppingPre;
    public List<Engine.Image> creamRolls = new();
    public Engine.Image? creamDecor;
    /// <summary>
    /// Resting position and angle of each roll slot, in the same order as creamRolls; AnimCreamRoll
    /// moves the slots and needs these to put them back.
    /// </summary>
    public List<Vector3> rollStartPos = new();
    public List<Vector3> angle = new();
    public int countDecor;
    public GameDataSO? gameDataSO;
    public CharacterAnim? target;
    /// <summary>A sauce has matched this cup: it takes one sauce per serving.</summary>
    public bool SauceTaken { get; set; }

    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        foreach (var slot in creamRolls)
        {
            rollStartPos.Add(slot.Transform.LocalPosition);
            angle.Add(slot.Transform.LocalEulerAngles);
        }
        buttonCup?.onClick.AddListener(OnPickCup);
    }

    public void OnPickCup()
    {
        // Removed before the event goes out, so a cup can be picked only once.
        buttonCup?.onClick.RemoveListener(OnPickCup);
        EventDispatcher.Dispatch(new EventKey.OnPickCupCream(this));
    }

    /// <summary>
    /// Borrows the slot's own image: it is placed at posStartAnim, then jumps home. An index
    /// without a slot or a recorded position returns without calling onComplete_, so a caller
    /// waiting for the landing hears nothing.
    /// </summary>
    public void AnimCreamRoll(Vector3 posStartAnim, int index, Action? onComplete_)
    {
        if (index < 0 || index >= creamRolls.Count || index >= rollStartPos.Count) return;
        var slot = creamRolls[index];
        var data = gameDataSO ?? ResourcesData.Instance.GameDataSO;
        if (data != null && PlayerData.idCreamRoll >= 0 && PlayerData.idCreamRoll < data.CreamRolls.Count)
            slot.sprite = data.CreamRolls[PlayerData.idCreamRoll].creamDone;
        var t = slot.Transform;
        t.Position = posStartAnim;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        slot.SceneObject.SetActive(true);
        var turnTo = angle[index];
        t.TweenLocalJump(rollStartPos[index], 200f, 1, 0.5f).SetEase(Ease.Flash)
            .OnStart(() => t.TweenRotate(turnTo, 0.5f))
            .OnComplete(() =>
            {
                // Index 5 is the sixth roll. The sauce stage is announced before onComplete_ runs,
                // and IceCreamRoll.OnRollCream then finds no further slider to enable.
                if (index == 5) EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.PourCream));
                onComplete_?.Invoke();
            });
    }

    public void OnPourCream(int idCream)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.DestroyFruit);
        if (creamDecor == null) return;
        var data = gameDataSO ?? ResourcesData.Instance.GameDataSO;
        if (data != null && idCream >= 0 && idCream < data.CreamPour.Count) creamDecor.sprite = data.CreamPour[idCream];
        // Height starts at zero and grows to 0.7, so the sauce appears to spread; the next stage
        // waits for the end of that growth.
        creamDecor.Transform.LocalScale = new Vector3(0.7f, 0, 1);
        creamDecor.SceneObject.SetActive(true);
        creamDecor.Transform.TweenScaleY(0.7f, 0.35f).SetEase(Ease.Flash)
            .OnComplete(() => EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.DecorCream)));
    }

    public void SpawnDecor(Sprite? spr)
    {
        if (toppingPre == null) return;
        // The template itself is never changed; each topping is a copy placed under the cup, so it
        // moves and scales with it.
        var copy = SceneObject.Instantiate(toppingPre.SceneObject, Transform);
        var img = copy?.GetComponent<Engine.Image>();
        if (copy == null || img == null) return;
        copy.SetActive(true);
        var rnd = World.Random;
        var t = copy.Transform;
        TweenManager.TweenScale(t, 0f, 1f, 0.25f).SetEase(Ease.OutBack);
        t.LocalEulerAngles = new Vector3(0, 0, rnd.Range(-25f, 25f));
        t.LocalPosition = new Vector3(rnd.Range(-150f, 150f), rnd.Range(150f, 300f), 0);
        img.sprite = spr;
        img.SetNativeSize();
        t.SetSiblingIndex(rnd.Range(3, 6));
        countDecor++;
        // The first two toppings stop here; the third reports DoneDecor and, after half a second,
        // asks for the ad that leads to feeding.
        if (countDecor < 3) return;
        EventDispatcher.Dispatch<EventKey.DoneDecor>();
        this.DelayedCall(0.5f, () => AdsManager.Instance.ShowInterstitial(_ =>
        {
            // The ad answers outside this serving's lifetime: a serving left meanwhile stays left.
            if (!IsAlive) return;
            FirebaseManager.Instance?.LogEventReward("Cream");
            ResourcesData.Instance.FadeWhite(() =>
            {
                // Checked again because the cup may be destroyed while the fade is still running.
                if (IsAlive) EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.FeedCream));
            });
        }));
    }

    // Only a picked cup, assigned to a customer, can be dragged.
    public CupCream() => canDrag = false;

    /// <summary>
    /// Taken at each drag rather than in OnStart, so it holds wherever the cup stands when the
    /// finger takes it.
    /// </summary>
    protected override void BeganDrag() => startPos = Transform.Position;

    protected override void Dropped()
    {
        // Without a live customer there is nothing to measure against, so the cup goes back
        // without the error sound.
        if (target == null || !target.IsAlive) { SlideBack(); return; }
        isMatch = DistanceTo(target.Transform) < MatchDistance;
        if (isMatch) { OnMatch(); return; }
        SoundManager.Instance.PlaySoundFX(SFXType.Incorrect);
        SlideBack();
    }

    /// <summary>
    /// Lifts the drag lock set by the constructor; the target is set first, so a draggable cup has
    /// its customer.
    /// </summary>
    public void AssignDrag(CharacterAnim charAnim_)
    {
        target = charAnim_;
        canDrag = true;
    }

    /// <summary>The cup has gone to the customer (the feeding hint goes with it).</summary>
    public event Action? Served;

    public void OnMatch()
    {
        // Kept locally so the landing below concerns this customer even if target is reassigned
        // during the move.
        var who = target;
        if (who == null) return;
        canDrag = false;
        Served?.Invoke();
        Transform.TweenScale(0f, 0.1f).SetEase(Ease.Linear);
        Transform.TweenMove(who.Transform.Position + new Vector3(0, 3, 0), 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            SoundManager.Instance.PlaySoundFX(SFXType.Eat);
            EventDispatcher.Dispatch(new EventKey.EffectStar(who.Transform.Position));
            PlayerData.CountCreamComplete++;
            FirebaseManager.Instance?.TrackingCusCream();
            // The serving is counted even when the customer has gone; only the eating animation
            // needs a live one.
            if (who.IsAlive) who.PlayEat();
        });
    }
}
