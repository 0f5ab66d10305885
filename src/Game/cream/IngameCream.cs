using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The panel of the ice-cream-roll mode: hosts one serving at a time and builds a fresh
/// one, under a white fade, whenever a customer has eaten or the mode is chosen again. Behind the
/// white cover a serving is built a few pieces a frame (<see cref="buildBudget"/>) while the
/// cover waits at full white; it is switched on whole, so nothing of it shows or takes a finger
/// before it is complete.</summary>
public class IngameCream : Panel
{
    public Template? sessionCreamPre;
    public ButtonBase? buttonBack;
    public SessionCream1? sessionCreamGO;
    public bool hasSpawn;
    CoveredBuild? building;

    /// <summary>The build time a frame may spend on a serving behind the cover (at least one
    /// piece a frame: zero builds a piece a frame).</summary>
    public TimeSpan buildBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>A serving is being built behind the cover (for tests and the inspector).</summary>
    public bool Building => building is { Busy: true };

    protected override void Start()
    {
        buttonBack?.onClick.AddListener(OnBack);
        EventDispatcher.RegisterListener<EventKey.ReplayCream>(ReplayCream);
    }

    // The first serving is begun as the panel first shows (at full white, when the mode is
    // chosen), so that its build has the cover to itself.
    protected override void OnEnable()
    {
        if (hasSpawn) ReplayCream();
        else PlayCream();
    }

    protected override void OnDisable() => CancelBuild();

    protected override void OnUpdate()
    {
        if (building?.Tick(buildBudget) is { } serving) Hosted(serving);
        if (building is { Busy: false }) building = null;
    }

    public void PlayCream()
    {
        hasSpawn = true;
        DestroyServing();
        if (sessionCreamPre == null) { World.Log.Error("IngameCream: no serving template"); return; }
        building = CoveredBuild.Begin(this, sessionCreamPre, Transform);
        // No cover to build behind (a test, the scene browser): the serving is built at once.
        if (building == null) Hosted(sessionCreamPre.Instantiate(Transform));
    }

    void Hosted(SceneObject serving)
    {
        serving.Transform.SetAsFirstSibling();
        sessionCreamGO = serving.GetComponent<SessionCream1>();
    }

    /// <summary>Builds the next serving under full white, unless the player has left the mode
    /// meanwhile (back during the fade): a hidden panel builds nothing, and its next showing
    /// builds a fresh serving of its own.</summary>
    public void ReplayCream() => ResourcesData.Instance.FadeWhite(() =>
    {
        if (!IsAlive || !SceneObject.ActiveInHierarchy) return;
        PlayCream();
        // The last serving is gone and the next one waits for the child: the heaps settle now.
        World.Heaps.Request();
    });

    public void OnBack()
    {
        AdsManager.Instance.ShowInterstitial(_ =>
        {
            Hide();
            HUDSystem.Instance.Show<SelectModePanel>(null, HUDSystem.ShowType.KeepCurrent);
        });
        DestroyServing();
    }

    void CancelBuild()
    {
        building?.Cancel();
        building = null;
    }

    void DestroyServing()
    {
        CancelBuild();
        if (sessionCreamGO != null && sessionCreamGO.IsAlive) SceneObject.DestroyImmediate(sessionCreamGO.SceneObject);
        sessionCreamGO = null;
    }
}
