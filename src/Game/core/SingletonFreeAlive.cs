using Engine;

namespace Nuvo;

/// <summary><see cref="SingletonFree{T}"/> that survives scene loads.</summary>
public class SingletonFreeAlive<T> : SingletonFree<T> where T : SingletonFreeAlive<T>, new()
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        base.OnCreate();
    }
}
