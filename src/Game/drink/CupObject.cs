using System.Numerics;
using Engine;
using Nuvo.Common;
using Nuvo;
using Nuvo.Ads;

/// <summary>
/// The cup of the drink mode, used twice: in the pouring scene juice fills it in coloured
/// layers (each pour tick adds 0.04 in single precision, so 25 ticks fill it), and in the
/// topping scene it takes over the full cup's layers, grows decor and a straw, and is drunk
/// empty by holding it (25 sips). The layers live under a mask of the cup's interior, the newest
/// layer first (behind), each scaled vertically to the level reached at the end of its pour, so
/// the older, shorter ones show as bands on top of it.
/// </summary>
public class CupObject : Component
{
    public const float Step = 0.04f;
    public const float RestingScale = 1.3f;

    public ButtonHold? buttonCup;
    public Image? frontCup;
    public Transform? lidCup;
    public List<Image> juices = new();
    public Image? toppingPre;
    public Transform? maskFroster;
    public Image? straw;
    public int id;
    public GameDataSO? gameDataSO;
    public float percentageFull;
    public float lastIdPour;
    public int currentIndexJuice = -1;
    public bool hasJuice;
    public bool hasPour;
    public Image? imagePour;
    bool hasStraw;
    bool canDrink;
    public Tween tweenCup;
    Tween tweenMask;

    public bool HasStraw { get => hasStraw; set => hasStraw = value; }
    public bool CanDrink { get => canDrink; set => canDrink = value; }

    protected override void OnCreate()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        EventDispatcher.RegisterListener<EventKey.PourWater>(PourWater);
        EventDispatcher.RegisterListener<EventKey.StopPourWater>(StopPourWater);
        EventDispatcher.RegisterListener<EventKey.StartPourWater>(StartPourWater);
        hasJuice = false;
    }

    protected override void OnEnable() => InitCup();

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.PourWater>(PourWater);
        EventDispatcher.RemoveListener<EventKey.StopPourWater>(StopPourWater);
        EventDispatcher.RemoveListener<EventKey.StartPourWater>(StartPourWater);
    }

    public void InitCup()
    {
        id = PlayerData.idCup;
        var cups = gameDataSO?.Cups;
        if (cups == null || id < 0 || id >= cups.Count)
        {
            World.Log.Error($"CupObject: no cup picture for the cup id {id}");
            return;
        }
        if (frontCup != null) frontCup.sprite = cups[id];
    }

    Sprite? FrosterSprite(int juiceId)
    {
        var list = gameDataSO?.Frosters;
        if (list == null || juiceId < 0 || juiceId >= list.Count)
        {
            World.Log.Error($"CupObject: no juice with the id {juiceId}");
            return null;
        }
        return list[juiceId].frosterSpr;
    }

    public void PourWater(EventKey.PourWater data)
    {
        if (percentageFull >= 1f || juices.Count == 0) return;
        if (!hasJuice)
        {
            currentIndexJuice = 0;
            lastIdPour = data.id;
            imagePour = juices[0];
        }
        hasJuice = true;
        hasPour = true;
        var layer = imagePour!;
        layer.SceneObject.SetActive(true);
        layer.Transform.SetAsFirstSibling();
        layer.sprite = FrosterSprite(data.id);
        if (lastIdPour != data.id)
        {
            var s = layer.Transform.LocalScale;
            layer.Transform.LocalScale = new Vector3(s.X, percentageFull, s.Z);
        }
        SoundManager.Instance.PlaySoundFX(SFXType.Pouring);
        percentageFull += Step;
        layer.Transform.TweenScaleY(percentageFull, Step).SetEase(Ease.Linear);
        lastIdPour = data.id;
        if (percentageFull >= 1f)
        {
            if (lidCup != null) EventDispatcher.Dispatch(new EventKey.EffectStar(lidCup.Position));
            var list = new List<Image>();
            for (int i = 0; i <= currentIndexJuice && i < juices.Count; i++) list.Add(juices[i]);
            EventDispatcher.Dispatch(new EventKey.FullCup(list));
        }
    }

    public void StopPourWater(EventKey.StopPourWater data)
    {
        if (!hasPour) return;
        hasPour = false;
        if (currentIndexJuice < juices.Count - 1) currentIndexJuice++;
        imagePour = juices[currentIndexJuice];
    }

    public void StartPourWater(EventKey.StartPourWater data)
    {
        if (canDrink) AnimationDrink();
    }

    /// <summary>Takes over the layers of another cup: pictures and scales, the last one behind.</summary>
    public void ActiveListFroster(List<Image>? listFroster)
    {
        if (listFroster == null) return;
        if (listFroster.Count > juices.Count)
            World.Log.Error($"CupObject: {listFroster.Count} juice layers handed over, the cup has room for {juices.Count}");
        for (int i = 0; i < listFroster.Count && i < juices.Count; i++)
        {
            var mine = juices[i];
            mine.SceneObject.SetActive(true);
            mine.Transform.SetAsFirstSibling();
            mine.Transform.LocalScale = listFroster[i].Transform.LocalScale;
            mine.sprite = listFroster[i].sprite;
        }
    }

    public void InitButtonDrinkCup()
    {
        canDrink = true;
        percentageFull = 1f;
        if (buttonCup == null) return;
        buttonCup.Enabled = true;
        buttonCup.onProgess.AddListener(OnDrink);
        buttonCup.onClick.AddListener(OnDrink);
        buttonCup.Init(0.2f, 5f, -1);
    }

    public void OnDrink()
    {
        if (percentageFull <= 0f) return;
        percentageFull -= Step;
        if (maskFroster != null)
        {
            tweenMask.Kill();
            tweenMask = maskFroster.TweenScaleY(MathF.Max(0f, percentageFull), 0.25f).SetSpeedBased().SetEase(Ease.Linear);
        }
        AnimationDrink();
        SoundManager.Instance.PlaySoundFX(SFXType.Drinking);
        if (percentageFull > 0f) return;

        if (PlayerData.IsTut) FirebaseManager.Instance?.CompleteTutorial();
        PlayerData.IsTut = false;
        EventDispatcher.Dispatch(new EventKey.EffectStar(Transform.Position + new Vector3(0, SpaceTable.StarAbove, 0)));
        PlayerData.CountCupComplete += 1;
        int count = PlayerData.CountCupComplete;
        RateUsPopup? rateUs = null;
        if ((count == 2 || count == 15 || count == 30) && !PlayerData.HasRateUS) rateUs = Menu.Popup<RateUsPopup>();
        FirebaseManager.Instance?.TrackingEvent();
        this.DelayedCall(1.5f, () => this.StartRoutine(AfterTheCup(rateUs)));
    }

    /// <summary>On to the next cup, through an interstitial when one is ready. The ad never covers
    /// an open rating question: it waits until the question is answered or closed (the cup choice
    /// alone may come up under the question at once).</summary>
    System.Collections.IEnumerator AfterTheCup(RateUsPopup? rateUs)
    {
        var ads = AdsManager.Instance;
        if (ads.HasInters && rateUs != null)
            yield return Wait.Until(() => !rateUs.IsAlive || !rateUs.SceneObject.ActiveInHierarchy);
        if (!ads.HasInters)
        {
            EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.PickCup));
            yield break;
        }
        ads.ShowInterstitial(_ =>
        {
            FirebaseManager.Instance?.LogEventReward("Slushy_Complete");
            // The ad answers later; a cup whose scene has gone by then sends nobody anywhere.
            if (IsAlive) EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.PickCup));
        });
    }

    /// <summary>A quick squash and stretch, ending on the resting scale.</summary>
    public void AnimationDrink()
    {
        tweenCup.Kill();
        tweenCup = Transform.TweenScale(new Vector3(1.35f, 1.25f, 0f), 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            tweenCup = Transform.TweenScale(new Vector3(1.25f, 1.35f, 0f), 0.1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                tweenCup.Kill();
                Transform.LocalScale = new Vector3(RestingScale);
            });
        });
    }

    /// <summary>Decor items the cup keeps at most: past that, each new one lets the oldest shrink
    /// away (a child who keeps dropping would otherwise pile up hundreds, each drawn every frame).</summary>
    public const int MaxDecor = 120;
    readonly Queue<SceneObject> decors = new();

    public void SpawnDecor(Sprite? spr, Vector3 pos, ToppingType toppingType_)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
        Image? img;
        if (toppingType_ == ToppingType.Straws)
        {
            img = straw;
            if (img == null) return;
            img.SceneObject.SetActive(true);
            TweenManager.TweenScale(img.Transform, 0f, 1f, 0.25f).SetEase(Ease.OutBack);
            img.sprite = spr;
        }
        else
        {
            if (toppingPre == null || maskFroster == null) return;
            var o = SceneObject.Instantiate(toppingPre.SceneObject, maskFroster);
            img = o?.GetComponent<Image>();
            if (img == null) return;
            o!.SetActive(true);
            TweenManager.TweenScale(img.Transform, 0f, DecorScale, 0.25f).SetEase(Ease.OutBack);
            img.Transform.Position = pos;
            img.sprite = spr;
            img.Transform.SetAsLastSibling();
            img.SetNativeSize();
            img.Transform.LocalPosition = OnTheDrink(img.Transform.LocalPosition, img.Rect.SizeDelta * DecorScale);
            decors.Enqueue(o);
            while (decors.Count > MaxDecor)
            {
                var oldest = decors.Dequeue();
                if (oldest.IsAlive) oldest.Transform.TweenScale(0f, 0.2f).SetEase(Ease.Linear).OnComplete(() => SceneObject.Destroy(oldest));
            }
            return;
        }
        img.SetNativeSize();
    }

    /// <summary>Grown decor is this share of its picture's native size.</summary>
    public const float DecorScale = 0.5f;

    /// <summary>A drop lands where it was made, moved in as far as needed for the whole grown
    /// picture to lie on the drink (a drop near the cup's edge grows on the cup, not beside it).</summary>
    Vector3 OnTheDrink(Vector3 local, Vector2 grownSize)
    {
        if (maskFroster is not RectTransform drink) return local with { Z = 0 };
        var r = drink.Rect;
        float hx = MathF.Min(grownSize.X / 2, r.Width / 2), hy = MathF.Min(grownSize.Y / 2, r.Height / 2);
        return new Vector3(Math.Clamp(local.X, r.X + hx, r.XMax - hx), Math.Clamp(local.Y, r.Y + hy, r.YMax - hy), 0);
    }
}
