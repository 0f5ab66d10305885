using Engine;

namespace Nuvo.Common;

/// <summary>The scene object that lives for the whole run. It hosts the waiting routines of
/// managers that have no scene object of their own, and forwards the pause, quit and per-frame
/// hooks to whoever subscribes.</summary>
public class DDOL : Component
{
    sealed class Slot { public DDOL? instance; }

    public Action<bool>? OnApplicationPauseE;
    public Action? OnApplicationQuitE;
    public Action? OnUpdateE;

    static Slot S => World.Current.Statics.Box<Slot>();

    public static DDOL Instance
    {
        get
        {
            Setup();
            return S.instance!;
        }
    }

    public static void Setup()
    {
        var s = S;
        if (s.instance != null && s.instance.IsAlive) return;
        var o = new SceneObject("DDOL");
        s.instance = o.AddComponent<DDOL>();
        o.DontDestroyOnLoad();
    }

    public void Preload() { }

    protected override void OnUpdate() => OnUpdateE?.Invoke();
    protected override void OnApplicationPause(bool paused) => OnApplicationPauseE?.Invoke(paused);
    protected override void OnApplicationQuit() => OnApplicationQuitE?.Invoke();
}
