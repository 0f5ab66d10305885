using Engine;

/// <summary>
/// A scene built behind the white cover a few pieces a frame: the cover waits at full white
/// (<see cref="ResourcesData.HoldCover"/>) until the scene is switched on whole. The build takes
/// its frames, then the scene is switched on in a frame of its own (its creation and enable
/// hooks), and its start hooks come in the frame after that: several short frames instead of
/// one long one, and nothing of the scene is drawn or takes a finger before it is complete.
/// A panel owns one and ticks it each frame; a new build replaces one still running.
/// </summary>
public sealed class CoveredBuild
{
    Component? owner;
    Template.SpreadBuild? spread;
    bool done = true;

    /// <summary>The build time a frame may spend behind the cover (at least one piece a frame:
    /// zero builds a piece a frame).</summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>Starts building <paramref name="template"/> under <paramref name="parent"/> for
    /// <paramref name="owner"/>; false when no cover hides this moment (the caller builds at once).</summary>
    public bool Begin(Component owner, Template template, Transform parent)
    {
        Cancel();
        var build = template.Spread(parent);
        (this.owner, spread, done) = (owner, build, false);
        if (ResourcesData.Instance.HoldCover(() => Busy && spread == build)) return true;
        Cancel();
        return false;
    }

    /// <summary>Begun and neither switched on nor given up (its owner gone, cancelled).</summary>
    public bool Busy => !done && owner!.IsAlive && (spread!.IsBuilding || spread.IsBuilt);

    /// <summary>One frame of the build: pieces for up to <see cref="Budget"/>, or, in the frame
    /// after the last piece, the scene switched on and returned (once). Without the cover's wait
    /// (it gave up on the build) the rest is built and switched on at once.</summary>
    public SceneObject? Tick()
    {
        if (!Busy) return null;
        if (!ResourcesData.Instance.CoverHeld) spread!.Complete();
        else if (!spread!.IsBuilt) { spread.Advance(Budget); return null; }
        done = true;
        return spread.Activate();
    }

    public void Cancel()
    {
        done = true;
        spread?.Cancel();
        spread = null;
    }
}
