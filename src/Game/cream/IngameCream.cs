using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The panel of the ice-cream-roll mode: hosts one serving at a time and builds a fresh
/// one, under a white fade, whenever a customer has eaten or the mode is chosen again.</summary>
public class IngameCream : Panel
{
    public Template? sessionCreamPre;
    public ButtonBase? buttonBack;
    public SessionCream1? sessionCreamGO;
    public bool hasSpawn;

    protected override void Start()
    {
        PlayCream();
        buttonBack?.onClick.AddListener(OnBack);
        EventDispatcher.RegisterListener<EventKey.ReplayCream>(ReplayCream);
    }

    protected override void OnEnable()
    {
        if (hasSpawn) ReplayCream();
    }

    protected override void OnDestroy() => EventDispatcher.RemoveListener<EventKey.ReplayCream>(ReplayCream);

    public void PlayCream()
    {
        hasSpawn = true;
        DestroyServing();
        if (sessionCreamPre == null) { World.Log.Error("IngameCream: no serving template"); return; }
        var o = sessionCreamPre.Instantiate(Transform);
        o.Transform.SetAsFirstSibling();
        sessionCreamGO = o.GetComponent<SessionCream1>();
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
        if (sessionCreamGO != null && sessionCreamGO.IsAlive) SceneObject.DestroyImmediate(sessionCreamGO.SceneObject);
        sessionCreamGO = null;
    }
}
