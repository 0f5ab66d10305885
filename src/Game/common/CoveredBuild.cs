using Engine;

/// <summary>
/// A scene built behind the white cover a few pieces a frame: the cover waits at full white
/// (<see cref="ResourcesData.HoldCover"/>) until the scene is switched on whole. The build takes
/// its frames, then the scene is switched on in a frame of its own (its creation and enable
/// hooks), and its start hooks come in the frame after that: several short frames instead of
/// one long one, and nothing of the scene is drawn or takes a finger before it is complete.
/// </summary>
public sealed class CoveredBuild
{
    readonly Component owner;
    readonly Template.SpreadBuild spread;

    CoveredBuild(Component owner, Template.SpreadBuild spread) { this.owner = owner; this.spread = spread; }

    /// <summary>Starts building <paramref name="template"/> under <paramref name="parent"/>;
    /// null when no cover hides this moment (the caller builds at once).</summary>
    public static CoveredBuild? Begin(Component owner, Template template, Transform parent)
    {
        var build = new CoveredBuild(owner, template.Spread(parent));
        if (!ResourcesData.Instance.HoldCover(() => build.Busy)) { build.spread.Cancel(); return null; }
        return build;
    }

    /// <summary>Neither switched on nor given up (its owner gone, cancelled).</summary>
    public bool Busy => owner.IsAlive && !done && (spread.IsBuilding || spread.IsBuilt);
    bool done;

    /// <summary>One frame of the build: pieces for up to <paramref name="budget"/>, or, in the
    /// frame after the last piece, the scene switched on and returned (once). Without the cover's
    /// wait (it gave up on the build) the rest is built and switched on at once.</summary>
    public SceneObject? Tick(TimeSpan budget)
    {
        if (!Busy) return null;
        if (!ResourcesData.Instance.CoverHeld) spread.Complete();
        else if (!spread.IsBuilt) { spread.Advance(budget); return null; }
        done = true;
        return spread.Activate();
    }

    public void Cancel()
    {
        done = true;
        spread.Cancel();
    }
}
