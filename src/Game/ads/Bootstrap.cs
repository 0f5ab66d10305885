using Engine;

namespace Nuvo.Ads;

/// <summary>Put on a scene object of the first game scene: creates the ads facade at start and
/// keeps it under this object, which survives scene loads.</summary>
public class Bootstrap : Component
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        AdsManager.Instance.Preload(Transform);
    }
}
