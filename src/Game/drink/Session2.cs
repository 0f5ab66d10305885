using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The scene controller of the make-ice step: choose a tray, pour 2 s of water into it
/// from the bottle, drag it into the fridge and let it freeze. The fridge announces the end of
/// the step with <c>OnCompleteStep</c>.</summary>
public class Session2 : Component
{
    public const float PouringSeconds = 2f;

    public WaterBottle? waterBottle;
    public Fridge? fridge;
    public IceTray? iceTray;
    public SceneObject? groupPickTray, groupMakeIce;
    public Transform? contentTrays;
    public ItemIceTrayPick? itemTrayPre;
    public bool isPouring;
    public float curWater;
    public SceneObject? tutStep1, tutStep2;
    /// <summary>Shown only to a quiet child: the tutorial has no hand for choosing a tray.</summary>
    public SceneObject? tutPickTray;
    public GameDataSO? gameDataSO;

    protected override void OnStart()
    {
        curWater = 0;
        EventDispatcher.RegisterListener<EventKey.OnProgressPouring>(OnProgressPouring);
        EventDispatcher.RegisterListener<EventKey.OnPausePouring>(OnPausePouring);
        EventDispatcher.RegisterListener<EventKey.OnPickTray>(OnPickTray);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.OnProgressPouring>(OnProgressPouring);
        EventDispatcher.RemoveListener<EventKey.OnPausePouring>(OnPausePouring);
        EventDispatcher.RemoveListener<EventKey.OnPickTray>(OnPickTray);
    }

    public void OnActiveState(StateGame stateGame_)
    {
        if (stateGame_ == StateGame.MakeIce) SpawnItemTrays();
    }

    public void SpawnItemTrays()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        groupMakeIce?.SetActive(false);
        if (itemTrayPre != null && contentTrays != null)
        {
            var trays = gameDataSO.IceTrays.tray;
            for (int i = 0; i < trays.Count; i++)
            {
                var copy = SceneObject.Instantiate(itemTrayPre.SceneObject, contentTrays);
                if (copy == null) continue;
                copy.Name = "ItemTray_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.SetActive(true);
                copy.GetComponent<ItemIceTrayPick>()?.InitIteamTrays(trays[i], i + 1);
            }
            contentTrays.SceneObject.GetComponent<HorizontalLayoutGroup>()?.Layout();
        }
        groupPickTray?.SetActive(true);
        IdleHint.Offer(tutPickTray, tutorial: false);
    }

    public void OnPickTray(EventKey.OnPickTray data)
    {
        gameDataSO ??= ResourcesData.Instance.GameDataSO;
        IdleHint.Withdraw(tutPickTray);
        PlayerData.idTray = data.idTray - 1;
        var trays = gameDataSO.IceTrays.tray;
        int index = data.idTray - 1;
        if (index >= 0 && index < trays.Count) iceTray?.InitTray(trays[index]);
        else World.Log.Error($"No ice tray numbered {data.idTray}");
        if (waterBottle != null) waterBottle.idTray = data.idTray;
        groupMakeIce?.SetActive(true);
        IdleHint.Offer(tutStep1, PlayerData.IsTut);
        curWater = 0;
        groupPickTray?.SetActive(false);
    }

    public void OnProgressPouring()
    {
        tutStep1?.SetActive(false);
        isPouring = true;
    }

    public void OnPausePouring()
    {
        IdleHint.Offer(tutStep1, PlayerData.IsTut);
        isPouring = false;
    }

    protected override void OnUpdate()
    {
        if (!isPouring) return;
        curWater += Time.DeltaTime;
        if (curWater >= PouringSeconds) OnStepFridge();
    }

    public void OnStepFridge()
    {
        isPouring = false;
        waterBottle?.OnCompletePouring();
        this.DelayedCall(1f, () =>
        {
            IdleHint.Withdraw(tutStep1);
            fridge?.MoveInAnimation();
            this.DelayedCall(1f, () =>
            {
                // the tray waits for the child from here: a quiet child sees the hand again
                IdleHint.Offer(tutStep2, PlayerData.IsTut);
                if (PlayerData.IsTut) this.DelayedCall(2f, () => tutStep2?.SetActive(false));
            });
        });
    }
}

/// <summary>One tray of the tray carousel. Tapping the centred tray chooses it; tapping another
/// one brings it to the centre.</summary>
public class ItemIceTrayPick : ItemSwiftInterface
{
    public ButtonBase? btnItem;
    public Engine.Image? imageTray;
    public SceneObject? lockGroup;
    public int idTray;

    public void InitIteamTrays(Sprite sprTray, int idTray)
    {
        this.idTray = idTray;
        if (imageTray != null) imageTray.sprite = sprTray;
        btnItem?.onClick.AddListener(OnItemClick);
    }

    public void OnItemClick()
    {
        if (isHighLight) EventDispatcher.Dispatch(new EventKey.OnPickTray(idTray));
        else EventDispatcher.Dispatch(new EventKey.MoveScrollPos(idTray - 1));
    }
}

/// <summary>The water bottle: held, it tilts and pours; the tray's filling animation plays only
/// while water flows.</summary>
public class WaterBottle : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The pause between the finished tilt and the start of the flow.</summary>
    public const float FlowDelay = 0.2f;

    public Animator? animIceTray;
    public SceneObject? waterPour;
    public Transform? water;
    public Transform? posOut;
    public Vector3 rotateBottle = new(0, 0, 70);
    public Vector3 rotateWater = new(0, 0, -40);
    public bool isPouring;
    public Tween tweenPouring, tweenWater;
    public bool canPouring;
    public Vector3 posIn;
    public int idTray;
    /// <summary>The delayed start of the flow after the tilt; a release cancels it.</summary>
    Tween pendingFlow;

    public string PouringParameter => "isPouring" + idTray.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        canPouring = false;
        posIn = Transform.Position;
        if (posOut != null) Transform.Position = posOut.Position;
        if (animIceTray != null) animIceTray.speed = 0;
        MoveInAnimation();
    }

    public void InitWaterPour(int idTray) => this.idTray = idTray;

    public void ResetWater() => animIceTray?.SetBool(PouringParameter, false);

    public void MoveInAnimation() =>
        Transform.TweenMove(posIn, 0.75f).SetEase(Ease.Flash).OnComplete(() => canPouring = true);

    public void MoveOutAnimation()
    {
        canPouring = false;
        if (posOut != null) Transform.TweenMove(posOut.Position, 0.75f).SetEase(Ease.Flash);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!canPouring) return;
        tweenPouring = Transform.TweenRotate(rotateBottle, 0.5f).SetEase(Ease.Flash)
            .OnStart(() => { if (water != null) tweenWater = water.TweenLocalRotate(rotateWater, 0.5f).SetEase(Ease.Linear); })
            .OnComplete(() =>
            {
                if (isPouring) return;
                isPouring = true;
                waterPour?.SetActive(true);
                pendingFlow = this.DelayedCall(FlowDelay, PouringWater);
            });
    }

    public void PouringWater()
    {
        pendingFlow = default;
        SoundManager.Instance.PlaySoundFX(SFXType.PourDispenser);
        EventDispatcher.Dispatch<EventKey.OnProgressPouring>();
        if (animIceTray == null) return;
        animIceTray.SetBool(PouringParameter, true);
        animIceTray.speed = 1;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!canPouring) return;
        tweenPouring.Kill();
        tweenWater.Kill();
        // A release during the pause after the tilt must not let the flow start afterwards.
        pendingFlow.Kill();
        pendingFlow = default;
        isPouring = false;
        waterPour?.SetActive(false);
        PauseWater();
        TurnUpright();
    }

    public void PauseWater()
    {
        EventDispatcher.Dispatch<EventKey.OnPausePouring>();
        if (animIceTray != null) animIceTray.speed = 0;
    }

    Tween TurnUpright() =>
        Transform.TweenRotate(Vector3.Zero, 0.5f).SetEase(Ease.InBack)
            .OnStart(() => water?.TweenLocalRotate(Vector3.Zero, 0.5f).SetEase(Ease.InBack));

    public void OnCompletePouring()
    {
        canPouring = false;
        tweenPouring.Kill();
        tweenWater.Kill();
        isPouring = false;
        waterPour?.SetActive(false);
        PauseWater();
        if (animIceTray != null) EventDispatcher.Dispatch(new EventKey.EffectStar(animIceTray.Transform.Position));
        TurnUpright().OnComplete(() => this.DelayedCall(0.2f, MoveOutAnimation));
    }
}

/// <summary>The fridge: slides in, opens, takes the tray, closes and freezes it in 7 s.</summary>
public class Fridge : Component
{
    public const float FreezeSeconds = 7f;

    public Transform? posOut;
    public Engine.Image? door;
    public Engine.Image? frozen;
    public Sprite? doorClose;
    public IceTray? iceTray;
    public Slider? sliderTime;
    public Vector3 posIn;
    Sprite? doorOwn;

    protected override void OnCreate()
    {
        posIn = Transform.Position;
        doorOwn = door?.sprite;
    }

    protected override void OnEnable()
    {
        if (sliderTime != null)
        {
            sliderTime.value = 0;
            sliderTime.SceneObject.SetActive(false);
        }
        if (posOut != null) Transform.Position = posOut.Position;
        if (frozen != null) frozen.Alpha = 0;
    }

    public void MoveInAnimation() =>
        Transform.TweenMove(posIn, 1f).SetEase(Ease.Flash).OnComplete(OnOpenDoor);

    public void MoveOutAnimation()
    {
        if (posOut != null) Transform.TweenMove(posOut.Position, 1f).SetEase(Ease.Flash);
    }

    public void OnOpenDoor()
    {
        if (door == null) return;
        door.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Flash).OnComplete(() =>
        {
            door.sprite = doorClose;
            sliderTime?.SceneObject.SetActive(false);
            door.Transform.TweenLocalRotate(new Vector3(0, 180, 0), 0.2f).SetEase(Ease.Flash).OnComplete(() =>
            {
                SoundManager.Instance.PlaySoundFX(SFXType.FridgeCloseOpen);
                if (iceTray != null) iceTray.canDrag = true;
            });
        });
    }

    public void OnCloseDoor()
    {
        if (door == null) return;
        door.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.2f).SetEase(Ease.Flash).OnComplete(() =>
        {
            door.sprite = doorOwn;
            sliderTime?.SceneObject.SetActive(true);
            door.Transform.TweenLocalRotate(Vector3.Zero, 0.2f).SetEase(Ease.Flash).OnComplete(() =>
            {
                SoundManager.Instance.PlaySoundFX(SFXType.FridgeCloseOpen);
                Transform.TweenPunchScale(new Vector3(0.05f), 0.1f, 3, 1);
                this.DelayedCall(0.5f, () =>
                {
                    SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
                    CountTimeFrozen();
                });
            });
        });
        Transform.TweenMoveY(Transform.Position.Y - 2f, 0.1f);
        Transform.TweenScale(1.35f, 0.1f);
    }

    public void CountTimeFrozen()
    {
        Transform.TweenShakePosition(5.5f, 7, 30, 90, snapping: true, fadeOut: true).SetDelay(1f);
        if (sliderTime != null)
        {
            sliderTime.value = 0;
            sliderTime.SceneObject.SetActive(true);
        }
        frozen?.TweenAlpha(1, FreezeSeconds).SetEase(Ease.InFlash);
        SoundManager.Instance.PlaySoundFX(SFXType.Freeze);
        Tween count = sliderTime != null
            ? sliderTime.TweenValue(1, FreezeSeconds).SetEase(Ease.Linear)
            : this.DelayedCall(FreezeSeconds, () => { }, ignoreTimeScale: false);
        count.OnComplete(() =>
        {
            EventDispatcher.Dispatch(new EventKey.EffectStar(Transform.Position));
            this.DelayedCall(0.5f, () => EventDispatcher.Dispatch<EventKey.OnCompleteStep>());
        });
    }
}

/// <summary>The ice tray: once the fridge is open it can be dragged; dropped close enough to the
/// fridge it goes in, otherwise it slides back.</summary>
public class IceTray : DragToTarget
{
    /// <summary>World units between tray and fridge below which a drop goes in.</summary>
    public const float MatchDistance = 1.1f;

    public Fridge? frige;
    public Engine.Image? image;
    /// <summary>The step's hint hand, withdrawn once the tray is in the fridge.</summary>
    public SceneObject? hint;

    // Draggable only once the fridge is open.
    public IceTray() => canDrag = false;

    protected override void OnCreate() => startPos = Transform.Position;

    public void InitTray(Sprite sprTray)
    {
        var img = image ?? GetComponent<Engine.Image>();
        if (img != null) img.sprite = sprTray;
    }


    protected override void Dragged() =>
        isMatch = frige != null && Vector3.Distance(Transform.Position, frige.Transform.Position) < MatchDistance;

    protected override void Dropped()
    {
        if (!isMatch || frige == null)
        {
            SlideBack();
            return;
        }
        var f = frige;
        IdleHint.Withdraw(hint);
        // In the fridge for good: the door closes on it and the freeze needs it there.
        canDrag = false;
        Transform.SetParent(f.Transform);
        Transform.SetAsFirstSibling();
        Transform.TweenLocalMove(new Vector3(0, -50, 0), 0.3f).SetEase(Ease.Linear)
            .OnComplete(() => f.Transform.TweenPunchScale(new Vector3(0.05f), 0.1f, 3, 1));
        Transform.TweenScale(0.8f, 0.3f).SetEase(Ease.Linear).OnComplete(() => this.DelayedCall(0.2f, () =>
        {
            SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
            f.OnCloseDoor();
        }));
    }
}
