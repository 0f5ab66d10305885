using Engine;

/// <summary>The game's panel manager. Its creation hook is empty, so it is registered by the
/// first <see cref="UIPanels{T}.Instance"/> read and ends with its scene.</summary>
public class HUDSystem : UIPanels<HUDSystem>
{
    static readonly bool isLock = false;
    public static bool IsLock => isLock;

    protected override void OnCreate() { }

    /// <summary>Set before the manager starts to begin without the intro (tests, the scene browser).</summary>
    public bool skipIntro;

    protected override void OnStart()
    {
        if (!skipIntro) Instance.Show<IntroPanel>(null, ShowType.KeepCurrent);
    }
}
