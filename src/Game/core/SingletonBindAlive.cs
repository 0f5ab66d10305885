using Engine;

namespace Nuvo;

/// <summary><see cref="SingletonBind{T}"/> that survives scene loads.</summary>
public class SingletonBindAlive<T> : SingletonBind<T> where T : SingletonBindAlive<T>
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        base.OnCreate();
    }
}
