using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The panel of the ice-cream-roll mode: hosts one serving at a time and builds a fresh
/// one, under a white fade, whenever a customer has eaten or the mode is chosen again. Behind the
/// white cover a serving is built a few pieces a frame (<see cref="build"/>) while the
/// cover waits at full white; it is switched on whole, so nothing of it shows or takes a finger
/// before it is complete.</summary>
public class IngameCream : Panel
{
    public Template? sessionCreamPre;
    public ButtonBase? buttonBack;
    public SessionCream1? sessionCreamGO;
    public bool hasSpawn;
    /// <summary>The serving being built behind the cover.</summary>
    public readonly CoveredBuild build = new();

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

    protected override void OnDisable() => build.Cancel();

    protected override void OnUpdate()
    {
        if (build.Tick() is { } serving) Hosted(serving);
    }

    public void PlayCream()
    {
        hasSpawn = true;
        DestroyServing();
        if (sessionCreamPre == null) { World.Log.Error("IngameCream: no serving template"); return; }
        // No cover to build behind (a test, the scene browser): the serving is built at once.
        if (!build.Begin(this, sessionCreamPre, Transform)) Hosted(sessionCreamPre.Instantiate(Transform));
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

    void DestroyServing()
    {
        build.Cancel();
        if (sessionCreamGO != null && sessionCreamGO.IsAlive) SceneObject.DestroyImmediate(sessionCreamGO.SceneObject);
        sessionCreamGO = null;
    }
}
