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

/// <summary>A cup of the pick-cup carousel. A tap on a cup away from the centre scrolls to it;
/// a tap on the centred cup chooses it, or, for a locked premium cup, offers a rewarded video
/// that unlocks it for good.</summary>
public class CupItemS1 : ItemSwiftInterface
{
    public ButtonBase? buttonCup;
    public Image? frontCup;
    public Transform? lidCup;
    public SceneObject? lockGr;
    public int id;
    public int index;
    public bool isPremiumCup;
    public bool isOwned;

    protected override void OnStart() => buttonCup?.onClick.AddListener(OnButtonCup);

    public void InitCup(Sprite sprFront, int id_, bool isPremiumCup_)
    {
        id = id_;
        isPremiumCup = isPremiumCup_;
        if (frontCup != null) frontCup.sprite = sprFront;
        if (isPremiumCup)
        {
            isOwned = PlayerData.IsOwnedPremiumCup(id);
            lockGr?.SetActive(!isOwned);
        }
    }

    public void OnButtonCup()
    {
        if (!isHighLight)
        {
            EventDispatcher.Dispatch(new EventKey.MoveScrollPos(index));
            return;
        }
        if (!isPremiumCup || isOwned)
        {
            PlayerData.idCup = id;
            EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.PouringJuice));
            return;
        }
        int cupId = id;
        AdsManager.Instance.ShowRewardVideo(() =>
        {
            FirebaseManager.Instance?.LogEventReward("Cup_" + cupId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PlayerData.UnlockPremiumCup(cupId);
            // The video may end after the player has left the scene: the unlock is kept, the
            // gone item is not touched.
            if (!IsAlive) return;
            isOwned = PlayerData.IsOwnedPremiumCup(cupId);
            lockGr?.SetActive(!isOwned);
        }, null);
    }
}

/// <summary>
/// A juice dispenser of the pouring carousel. Holding the centred one pours (a tick every 0.2 s
/// adds 0.04 to the cup) and lowers its tank; letting go spends one of its 5 portions, saved at
/// once. Tapping an empty one chooses its juice for making (after the carousel has scrolled to
/// it, when it was not centred). In the fill step the blender pours into it and refills it.
/// </summary>
public class JuiceDispenserS1 : ItemSwiftInterface
{
    public const int Portions = 5;

    public Image? bottom, front, lid, valve;
    public Image? juice;
    public Image? waterPour;
    public Image? waterPourCup;
    public ButtonHold? buttonHold;
    public int canBePour;
    public int id;
    public bool hasPour;
    public GameDataSO? gameDataSO;
    public bool isFull;
    public bool isSpecial;
    Tween juiceTween;
    // A pour tick came during the current hold and its release has not been counted yet.
    bool holdUncounted;

    protected override void OnEnable() => isFull = false;

    protected override void OnStart()
    {
        EventDispatcher.RegisterListener<EventKey.StopPourWater>(StopPourWater);
        EventDispatcher.RegisterListener<EventKey.FullCup>(FullCup);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.StopPourWater>(StopPourWater);
        EventDispatcher.RemoveListener<EventKey.FullCup>(FullCup);
        // A hold that filled the cup and outlasted its scene (the mode moves on half a second
        // after the cup is full) still spent its portion: the release never reaches a gone
        // dispenser.
        if (holdUncounted && isFull) PlayerData.SetCountDispenser(id, canBePour - 1);
    }

    public void InitDispenser(GameDataSO.JuiceDispenser juiceDispenser, int id_)
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        id = id_;
        Sprite? froster = gameDataSO != null && id >= 0 && id < gameDataSO.Frosters.Count ? gameDataSO.Frosters[id].frosterSpr : null;
        if (juice != null) juice.sprite = froster;
        if (waterPour != null) waterPour.sprite = froster;
        if (waterPourCup != null) waterPourCup.sprite = froster;
        if (bottom != null) bottom.sprite = juiceDispenser.Bottom;
        if (front != null) front.sprite = juiceDispenser.Front;
        if (lid != null) lid.sprite = juiceDispenser.Lid;
        if (valve != null) valve.sprite = juiceDispenser.Valve;
        isSpecial = juiceDispenser.special;
        if (buttonHold != null)
        {
            buttonHold.onProgess.AddListener(OnProgressPour);
            buttonHold.onClick.AddListener(OnDispenserClick);
            buttonHold.Init(0.2f, 5f, id);
        }
        canBePour = PlayerData.GetCountDispenser(id);
        UpdateUIDispenser();
    }

    void TweenJuice(float to, float speed)
    {
        if (juice == null) return;
        juiceTween.Kill();
        juiceTween = juice.Transform.TweenScaleY(to, speed).SetSpeedBased().SetEase(Ease.Linear);
    }

    public void UpdateUIDispenser() => TweenJuice(canBePour / (float)Portions, 1f);

    public void OnProgressPour()
    {
        if (isFull) return;
        if (!isHighLight)
        {
            EventDispatcher.Dispatch(new EventKey.MoveScrollPos(id));
            return;
        }
        if (canBePour <= 0) return;
        waterPourCup?.Transform.TweenScaleY(1f, 0.1f).SetEase(Ease.Flash);
        hasPour = true;
        holdUncounted = true;
        TweenJuice((canBePour - 1) / (float)Portions, 0.1f);
        EventDispatcher.Dispatch(new EventKey.PourWater(id));
    }

    public void StopPourWater(EventKey.StopPourWater data)
    {
        // Only the hold that poured counts: the stream takes 0.1 s to stop after a release, and a
        // finger back on the dispenser meanwhile must not spend a portion it never poured.
        if (data.id != id || !holdUncounted) return;
        holdUncounted = false;
        canBePour -= 1;
        PlayerData.SetCountDispenser(id, canBePour);
        if (waterPourCup == null) { hasPour = false; return; }
        waterPourCup.Transform.TweenScaleY(0f, 0.1f).SetEase(Ease.Flash).OnComplete(() => hasPour = false);
    }

    public void OnDispenserClick()
    {
        if (isHighLight)
        {
            if (canBePour > 0 || hasPour) return;
            ChooseForMaking();
            return;
        }
        EventDispatcher.Dispatch(new EventKey.MoveScrollPos(id));
        if (canBePour <= 0)
            this.DelayedCall(0.5f, () =>
            {
                // The scene may have been put away meanwhile (another dispenser was chosen).
                if (SceneObject.ActiveInHierarchy) ChooseForMaking();
            });
    }

    void ChooseForMaking()
    {
        PlayerData.idJuiceMaker = id;
        PlayerData.isSpecial = isSpecial;
        EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.MakeIce));
    }

    public void OnPouring(Action? onComplete)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.PourDispenser);
        juiceTween.Kill();
        if (juice != null) juice.Transform.LocalScale = new Vector3(1, 0, 1);
        lid?.Transform.TweenLocalRotate(new Vector3(0, 0, -90), 0.2f).SetEase(Ease.Linear);
        this.DelayedCall(0.75f, () =>
        {
            waterPour?.Transform.TweenScaleY(1f, 0.5f).SetEase(Ease.Linear);
            if (juice == null) { Filled(onComplete); return; }
            juiceTween = juice.Transform.TweenScaleY(1f, 2f).SetEase(Ease.Linear).OnComplete(() => Filled(onComplete));
        });
    }

    void Filled(Action? onComplete)
    {
        canBePour = Portions;
        PlayerData.SetCountDispenser(id, Portions);
        waterPour?.Transform.TweenScaleY(0f, 0.3f).SetEase(Ease.Linear);
        onComplete?.Invoke();
        var at = (juice != null ? juice.Transform.Position : Transform.Position) + new Vector3(0, SpaceTable.StarAbove, 0);
        EventDispatcher.Dispatch(new EventKey.EffectStar(at));
        lid?.Transform.TweenLocalRotate(Vector3.Zero, 0.2f).SetEase(Ease.Linear);
    }

    public void FullCup()
    {
        isFull = true;
        waterPourCup?.Transform.TweenScaleY(0f, 0.1f).SetEase(Ease.Flash);
    }
}
