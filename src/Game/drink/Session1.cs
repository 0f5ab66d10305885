using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>
/// The scene of three drink-mode steps: choosing a cup from a snapping carousel (PickCup),
/// pouring juice from a carousel of dispensers into the cup (PouringJuice), and filling the
/// chosen dispenser from the blender jar before pouring goes on (FillDispenser). Cups are
/// shuffled except the first; dispenser n is the child at position n. The controller is kept,
/// hidden, while the juice is being made, so the cup keeps its layers and the dispensers their
/// levels.
/// </summary>
public class Session1 : Component
{
    public Transform? contentCups;
    public Template? cupPre;
    public Image? BG;
    public Sprite? overBG;
    public Transform? contentJuiceDispensers;
    public HorizontalLayoutGroup? horizontalLayout;
    public Template? dispenserS1Pre;
    public Transform? blender;
    public Image? juiceBlender;
    public Transform? posBlender;
    public Transform? posPourDispenser;
    public SceneObject? stepPickCup, stepPouring;
    public SceneObject? lockAction;
    public Pimbo? pimbo;
    public GameDataSO? gameDataSO;
    public SceneObject? tutStep1, tutStep2;
    public List<CupItemS1> cupItemS1s = new();
    Sprite? baseBG;

    public const float ZoomFill = 1.5f;

    protected override void OnCreate()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        baseBG = BG?.sprite;
    }

    protected override void OnStart()
    {
        EventDispatcher.RegisterListener<EventKey.FullCup>(FullCup);
        SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
        SpawnJuiceCups();
        SpawnJuiceDispensers();
    }

    protected override void OnDestroy() => EventDispatcher.RemoveListener<EventKey.FullCup>(FullCup);

    public void OnActiveState(StateGame stateGame_)
    {
        stepPickCup?.SetActive(false);
        stepPouring?.SetActive(false);
        bool tut = PlayerData.IsTut;
        IdleHint.Offer(tutStep1, tut);
        IdleHint.Offer(tutStep2, tut);
        switch (stateGame_)
        {
            case StateGame.FillDispenser:
                ShowPouring();
                // The scene takes no finger from the start of the zoom: a tap on the still empty
                // dispenser would choose its juice again and hide the scene mid-fill, and a pour
                // would stop the fill's own tween, leaving the scene locked for good.
                lockAction?.SetActive(true);
                Transform.TweenScale(ZoomFill, 0.5f).SetEase(Ease.Linear).OnComplete(PouringJuiceToDispenser);
                break;
            case StateGame.PouringJuice:
                ShowPouring();
                break;
            case StateGame.PickCup:
                if (BG != null) BG.sprite = baseBG;
                stepPickCup?.SetActive(true);
                break;
        }
    }

    void ShowPouring()
    {
        if (BG != null && overBG != null) BG.sprite = overBG;
        stepPouring?.SetActive(true);
    }

    public void StopAnim()
    {
        if (pimbo == null) return;
        pimbo.StopAnim();
        pimbo.SceneObject.SetActive(false);
    }

    public void FullCup()
    {
        lockAction?.SetActive(true);
        this.DelayedCall(0.5f, () => lockAction?.SetActive(false));
    }

    public void SpawnJuiceCups()
    {
        cupItemS1s = new List<CupItemS1>();
        if (contentCups == null || cupPre == null || gameDataSO == null) return;
        for (int id = 0; id < gameDataSO.Cups.Count; id++)
        {
            var item = cupPre.Instantiate<CupItemS1>(contentCups);
            if (item == null) { World.Log.Error("Session1: the cup template has no CupItemS1"); return; }
            item.SceneObject.Name = ItemName("CupItemS1", id);
            item.InitCup(gameDataSO.Cups[id], id, id > 9);
            cupItemS1s.Add(item);
        }
        Shuffle(CupsInOrder().ToArray());
        this.DelayedCall(0.1f, () =>
        {
            int index = 0;
            foreach (var item in CupsInOrder()) item.index = index++;
        });
    }

    IEnumerable<CupItemS1> CupsInOrder()
    {
        if (contentCups == null) yield break;
        foreach (var child in contentCups.Children)
        {
            var item = child.SceneObject.GetComponent<CupItemS1>();
            if (item != null) yield return item;
        }
    }

    /// <summary>Exchanges the places of siblings; the first entry never moves.</summary>
    public void Shuffle(CupItemS1[] ts)
    {
        if (ts.Length < 3) return;
        for (int i = 1; i < ts.Length - 1; i++)
        {
            int r = World.Random.Range(i, ts.Length);
            SwapSiblings(ts[i].Transform, ts[r].Transform);
        }
    }

    static void SwapSiblings(Transform a, Transform b)
    {
        int ia = a.GetSiblingIndex(), ib = b.GetSiblingIndex();
        if (ia == ib) return;
        if (ia > ib) { (a, b) = (b, a); (ia, ib) = (ib, ia); }
        a.SetSiblingIndex(ib);
        b.SetSiblingIndex(ia);
    }

    public void SpawnJuiceDispensers()
    {
        if (contentJuiceDispensers == null || dispenserS1Pre == null || gameDataSO == null) return;
        for (int index = 0; index < gameDataSO.JuiceDispensers.Count; index++)
        {
            var d = dispenserS1Pre.Instantiate<JuiceDispenserS1>(contentJuiceDispensers);
            if (d == null) { World.Log.Error("Session1: the dispenser template has no JuiceDispenserS1"); return; }
            d.SceneObject.Name = ItemName("JuiceDispenserS1", index);
            d.InitDispenser(gameDataSO.JuiceDispensers[index], index);
        }
    }

    /// <summary>Carousel items are named by their id (CupItemS1_03, JuiceDispenserS1_07), so
    /// tests and scripted play find the cup or the juice they mean.</summary>
    public static string ItemName(string kind, int id) => kind + "_" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    public void PouringJuiceToDispenser()
    {
        lockAction?.SetActive(true);
        int juiceId = PlayerData.idJuiceMaker;
        if (juiceBlender != null)
        {
            juiceBlender.Transform.LocalScale = Vector3.One;
            juiceBlender.Transform.LocalEulerAngles = Vector3.Zero;
            if (gameDataSO != null && juiceId >= 0 && juiceId < gameDataSO.Frosters.Count)
                juiceBlender.sprite = gameDataSO.Frosters[juiceId].frosterSpr;
        }
        // The jar and its two places share a parent, so their local places stand for the world
        // ones while the scene zooms.
        if (blender != null && posPourDispenser != null)
        {
            blender.TweenLocalMove(posPourDispenser.LocalPosition, 0.75f).SetEase(Ease.Linear);
            blender.TweenLocalRotate(new Vector3(0, 0, -90), 0.75f).SetEase(Ease.Linear);
        }
        SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
        var dispenser = contentJuiceDispensers != null && juiceId >= 0 && juiceId < contentJuiceDispensers.ChildCount
            ? contentJuiceDispensers.GetChild(juiceId).SceneObject.GetComponent<JuiceDispenserS1>() : null;
        if (dispenser == null)
        {
            World.Log.Error($"Session1: no dispenser for the juice {juiceId}");
            OnCompletePouringJuiceDispenser();
            Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear);
        }
        else dispenser.OnPouring(() =>
        {
            OnCompletePouringJuiceDispenser();
            Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear);
        });
        if (juiceBlender != null)
        {
            var jt = juiceBlender.Transform;
            jt.TweenLocalRotate(new Vector3(0, 0, 40), 0.75f).SetEase(Ease.Linear).OnComplete(() =>
            {
                jt.TweenLocalRotate(new Vector3(0, 0, 66), 2f).SetEase(Ease.Linear);
                jt.TweenScaleY(0f, 2f).SetEase(Ease.Linear);
            });
        }
    }

    public void OnCompletePouringJuiceDispenser()
    {
        if (blender != null && posBlender != null)
        {
            blender.TweenLocalMove(posBlender.LocalPosition, 0.75f).SetEase(Ease.Linear);
            blender.TweenLocalRotate(Vector3.Zero, 0.75f).SetEase(Ease.Linear);
        }
        lockAction?.SetActive(false);
    }
}
