using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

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
