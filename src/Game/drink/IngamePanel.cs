using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>
/// The panel that drives the drink mode through its nine steps. Scenes report through the event
/// hub (a finished step, a forced step, a full cup); the panel alone changes the step, creates,
/// hides, reuses and destroys the four scene controllers, and brings in the next-step button.
/// A shown controller is always made the panel's first child, so the panel's buttons draw over
/// it. The first showing starts at the first step from the start hook; every later showing
/// starts over.
/// </summary>
public class IngamePanel : Panel
{
    public Session1? session1;
    public Session2? session2;
    public Session3? session3;
    public Session4? session4;
    public ButtonBase? buttonNextState, buttonSetting, buttonBack;
    public StateGame stateGame = StateGame.PickCup;
    public Template? templateS1, templateS2, templateS3, templateS4;
    public bool hasSpawn;
    public Vector3 startPosButtonNext;
    Vector3 startScaleButtonNext = Vector3.One;
    public List<Image> listFroster = new();
    Tween fullCupDelay;
    /// <summary>Back was pressed and the panel waits for the ad that leaving asks for: a step change
    /// that lands meanwhile (a dispenser's delayed choice, a fill finishing in the same frame)
    /// builds nothing on a screen that is going, so nothing of it stays behind the hidden panel.</summary>
    bool leaving;

    public const float NextButtonDrop = 5f;

    protected override void Start()
    {
        EventDispatcher.RegisterListener<EventKey.OnCompleteStep>(OnCompleteStep);
        EventDispatcher.RegisterListener<EventKey.ForceActiveState>(ForceActiveState);
        EventDispatcher.RegisterListener<EventKey.FullCup>(FullCup);
        buttonNextState?.onClick.AddListener(OnNextState);
        buttonSetting?.onClick.AddListener(OnSetting);
        buttonBack?.onClick.AddListener(OnBack);
        if (buttonNextState != null)
        {
            startPosButtonNext = buttonNextState.Transform.Position;
            startScaleButtonNext = buttonNextState.Transform.LocalScale;
            buttonNextState.SceneObject.SetActive(false);
        }
        ActiveState();
    }

    protected override void OnEnable()
    {
        leaving = false;
        if (!hasSpawn) return;
        ResetControls();
        stateGame = StateGame.PickCup;
        ActiveState();
    }

    /// <summary>A new start of the mode finds its buttons as the first start did: the next-step
    /// button hidden at its resting place (a visit left while it showed, or while it flew in,
    /// would otherwise let it skip the new drink's first step).</summary>
    void ResetControls()
    {
        if (buttonNextState != null)
        {
            var t = buttonNextState.Transform;
            t.KillTweens();
            t.Position = startPosButtonNext;
            t.LocalScale = startScaleButtonNext;
            buttonNextState.SceneObject.SetActive(false);
        }
    }

    // Hidden (back, or the panel manager's own back), the panel keeps no pending step change for
    // a later visit.
    protected override void OnDisable()
    {
        KillFullCupDelay();
        build.Cancel();
    }

    /// <summary>The first scene of a drink (the cups) being built behind the white cover.</summary>
    public readonly CoveredBuild build = new();

    protected override void OnUpdate()
    {
        var root = build.Tick();
        if (root == null) return;
        if (leaving || stateGame != StateGame.PickCup) { SceneObject.Destroy(root); return; }
        session1 = root.GetComponent<Session1>();
        if (session1 == null) { World.Log.Error($"IngamePanel: the template {templateS1?.Name} carries no Session1"); return; }
        ShowController(session1);
        session1.OnActiveState(stateGame);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.OnCompleteStep>(OnCompleteStep);
        EventDispatcher.RemoveListener<EventKey.ForceActiveState>(ForceActiveState);
        EventDispatcher.RemoveListener<EventKey.FullCup>(FullCup);
    }

    void KillFullCupDelay()
    {
        fullCupDelay.Kill();
        fullCupDelay = default;
    }

    T? Spawn<T>(Template? template) where T : Component
    {
        if (template == null) { World.Log.Error($"IngamePanel: no template for {typeof(T).Name}"); return null; }
        var c = template.Instantiate<T>(Transform);
        if (c == null) World.Log.Error($"IngamePanel: the template {template.Name} carries no {typeof(T).Name}");
        return c;
    }

    /// <summary>Activates the controller and puts it behind the panel's own children.</summary>
    void ShowController(Component? c)
    {
        if (c == null || !c.IsAlive) return;
        c.SceneObject.SetActive(true);
        c.Transform.SetAsFirstSibling();
    }

    static bool Live(Component? c) => c != null && c.IsAlive;

    static void Destroy(Component? c)
    {
        if (Live(c)) SceneObject.Destroy(c!.SceneObject);
    }

    public void ActiveState()
    {
        if (leaving) return;
        hasSpawn = true;
        if (stateGame < StateGame.PickCup || stateGame > StateGame.ToppingAndDrink) return;
        switch (stateGame)
        {
            case StateGame.PickCup:
                if (Live(session4))
                {
                    session4!.pimbo?.StopAnim();
                    Destroy(session4);
                    // A serving is done and the cups wait for the child: the heaps settle now.
                    World.Heaps.Request();
                }
                session4 = null;
                Destroy(session1);
                session1 = null;
                build.Cancel();
                // Behind the cover the cups' scene is built over a few frames.
                if (templateS1 != null && build.Begin(this, templateS1, Transform)) break;
                session1 = Spawn<Session1>(templateS1);
                ShowController(session1);
                session1?.OnActiveState(stateGame);
                break;
            case StateGame.PouringJuice:
                if (!Live(session1)) break;
                session1!.StopAnim();
                ShowController(session1);
                session1.OnActiveState(stateGame);
                break;
            case StateGame.MakeIce:
                if (Live(session1)) session1!.SceneObject.SetActive(false);
                Destroy(session2);
                session2 = Spawn<Session2>(templateS2);
                ShowController(session2);
                session2?.OnActiveState(stateGame);
                FirebaseManager.Instance?.PlayStep("MakeIce");
                break;
            case StateGame.CutFruit:
                if (Live(session2)) session2!.SceneObject.SetActive(false);
                Destroy(session3);
                session3 = Spawn<Session3>(templateS3);
                ShowController(session3);
                session3?.OnActiveState(stateGame);
                FirebaseManager.Instance?.PlayStep("CutFruit_ID_" + PlayerData.idJuiceMaker.ToString(CultureInfo.InvariantCulture));
                break;
            case StateGame.PourFruit:
                if (Live(session2)) session2!.SceneObject.SetActive(false);
                if (!Live(session3)) session3 = Spawn<Session3>(templateS3);
                ShowController(session3);
                session3?.OnActiveState(stateGame);
                break;
            case StateGame.PickBlend:
            case StateGame.BlendJuice:
                if (!Live(session3)) break;
                ShowController(session3);
                session3!.OnActiveState(stateGame);
                break;
            case StateGame.FillDispenser:
                Destroy(session3);
                session3 = null;
                if (!Live(session1)) session1 = Spawn<Session1>(templateS1);
                ShowController(session1);
                session1?.OnActiveState(stateGame);
                break;
            case StateGame.ToppingAndDrink:
                Destroy(session1);
                session1 = null;
                Destroy(session4);
                session4 = Spawn<Session4>(templateS4);
                if (session4 != null)
                {
                    session4.SceneObject.SetActive(true);
                    session4.Transform.SetAsFirstSibling();
                    session4.cupObj?.ActiveListFroster(listFroster);
                }
                FirebaseManager.Instance?.PlayStep("ToppingAndDrink");
                break;
        }
    }

    public void OnNextState()
    {
        if (leaving) return;
        buttonNextState?.SceneObject.SetActive(false);
        var before = stateGame;
        stateGame += 1;
        if (before == StateGame.MakeIce && PlayerData.isSpecial) stateGame = StateGame.PourFruit;
        ActiveState();
        if (stateGame == StateGame.PickBlend) buttonNextState?.SceneObject.SetActive(true);
    }

    public void OnSetting() => Menu.Popup<SettingPopup>();

    public void ForceActiveState(EventKey.ForceActiveState data)
    {
        if (leaving) return;
        stateGame = data.stateGame;
        ActiveState();
    }

    public void OnCompleteStep()
    {
        if (buttonNextState == null) return;
        var t = buttonNextState.Transform;
        t.Position = t.Position + new Vector3(0, NextButtonDrop, 0);
        buttonNextState.SceneObject.SetActive(true);
        t.TweenMove(startPosButtonNext, 0.75f).SetEase(Ease.Linear).OnComplete(() =>
            t.TweenPunchScale(new Vector3(0.2f), 0.5f, 20, 3f).SetEase(Ease.Linear).SetDelay(0.2f));
    }

    public void FullCup(EventKey.FullCup data)
    {
        if (leaving) return;
        KillFullCupDelay();
        fullCupDelay = this.DelayedCall(0.5f, () =>
        {
            fullCupDelay = default;
            stateGame = StateGame.ToppingAndDrink;
            listFroster = data.listFroster ?? new List<Image>();
            ActiveState();
        });
    }

    public void OnBack()
    {
        if (leaving) return;
        leaving = true;
        KillFullCupDelay();
        var ads = AdsManager.Instance;
        if (ads.HasInters)
            ads.ShowInterstitial(_ =>
            {
                Hide();
                Menu.Show<SelectModePanel>();
            });
        else
        {
            Hide();
            Menu.Show<SelectModePanel>();
        }
        build.Cancel();
        Destroy(session1); session1 = null;
        Destroy(session2); session2 = null;
        Destroy(session3); session3 = null;
        Destroy(session4); session4 = null;
    }
}
