/*
 * Marks the object to survive scene loads before the base class registers it or destroys it as a
 * duplicate.
 */
using Engine;

namespace Nuvo;

/// <summary><see cref="SingletonResources{T}"/> that survives scene loads.</summary>
public class SingletonResourcesAlive<T> : SingletonResources<T> where T : SingletonResourcesAlive<T>
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        base.OnCreate();
    }
}
