using Engine;
using Nuvo;

/// <summary>
/// A hint for a child who is lost: while a step waits for the child it offers its hint hand here
/// (shown at once during the tutorial, as before). When nothing has touched the screen for
/// <see cref="IdleSeconds"/>, every offered hand that is not showing shows until the next touch,
/// also after the tutorial has ended. Never while a popup, the fade between screens or an ad
/// covers the step. Steps withdraw their hand when they move on.
/// </summary>
public class IdleHint : SingletonFreeAlive<IdleHint>
{
    public const float IdleSeconds = 6f;

    readonly List<SceneObject> offered = new();
    readonly List<SceneObject> shown = new();
    float idle;
    int lastFrame = -1;

    /// <summary>The step waits for the child: <paramref name="hint"/> shows now when
    /// <paramref name="tutorial"/>, and after a quiet while in any case.</summary>
    public static void Offer(SceneObject? hint, bool tutorial)
    {
        if (hint == null || !hint.IsAlive) return;
        hint.SetActive(tutorial);
        var me = Instance;
        if (!me.offered.Contains(hint)) me.offered.Add(hint);
        me.shown.Remove(hint);
        me.idle = 0; // a new wait: the child gets the full quiet while first
    }

    /// <summary>The step moved on: its hint hides and is no longer offered.</summary>
    public static void Withdraw(SceneObject? hint)
    {
        if (hint == null) return;
        if (hint.IsAlive) hint.SetActive(false);
        var me = LiveInstance(World.Current);
        if (me == null) return;
        me.offered.Remove(hint);
        me.shown.Remove(hint);
    }

    /// <summary>Hints showing because the child was quiet (tests read it).</summary>
    public IReadOnlyList<SceneObject> Shown => shown;

    protected override void OnUpdate()
    {
        offered.RemoveAll(static o => !o.IsAlive);
        shown.RemoveAll(static o => !o.IsAlive);
        var pointer = World.Pointer;
        // frames with no update in between: a full-screen ad covered the game and was closed by a
        // touch this component never saw
        bool afterAd = lastFrame >= 0 && Time.FrameCount - lastFrame > 1;
        lastFrame = Time.FrameCount;
        if (afterAd || pointer.IsHeld || pointer.WentDown || pointer.WentUp)
        {
            idle = 0;
            HideShown();
            return;
        }
        if (offered.Count == 0) { idle = 0; return; }
        idle += Time.UnscaledDeltaTime;
        if (idle < IdleSeconds) return;
        for (int i = 0; i < offered.Count; i++)
        {
            var h = offered[i];
            bool covered = Covered(h);
            if (shown.Contains(h))
            {
                if (covered) { h.SetActive(false); shown.Remove(h); }
                continue;
            }
            if (h.ActiveSelf || covered) continue;
            h.SetActive(true);
            shown.Add(h);
        }
    }

    static bool Showing(Component? c) => c != null && c.IsAlive && c.SceneObject.ActiveInHierarchy;

    void HideShown()
    {
        foreach (var h in shown) if (h.IsAlive) h.SetActive(false);
        shown.Clear();
    }

    /// <summary>Whether something is drawn over the hint's screen: a panel shown above the one the
    /// hint belongs to (a popup), the fade between screens, or an ad's count-down.</summary>
    bool Covered(SceneObject hint)
    {
        if (World.Frozen) return true;
        var rd = Find(ref resources);
        if (rd != null && (Showing(rd.whiteFade) || Showing(rd.crossFade))) return true;
        if (Nuvo.Ads.RewardInterstitialPopup.Existing is { IsOpen: true }) return true;
        var hud = Find(ref panels);
        if (hud == null) return false;
        var owner = hint.GetComponentInParent<Panel>();
        int ownerPlace = owner != null && owner.Transform.Parent == hud.Transform ? owner.Transform.GetSiblingIndex() : -1;
        foreach (var p in hud.activing)
            if (p != owner && p.IsAlive && p.SceneObject.ActiveInHierarchy && p.Transform.Parent == hud.Transform
                && p.Transform.GetSiblingIndex() > ownerPlace) return true;
        return false;
    }

    ResourcesData? resources;
    HUDSystem? panels;
    double lastSearch = double.NegativeInfinity;

    /// <summary>The live object kept from an earlier search; searched for again at most once a
    /// second while missing (a search walks every scene).</summary>
    T? Find<T>(ref T? kept) where T : Component
    {
        if (kept != null && kept.IsAlive) return kept;
        kept = null;
        double now = World.Time.UnscaledTime;
        if (now - lastSearch < 1.0) return null;
        lastSearch = now;
        resources = World.Scenes.FindObjectOfType<ResourcesData>();
        panels = World.Scenes.FindObjectOfType<HUDSystem>();
        return kept;
    }
}
