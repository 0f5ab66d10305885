using Engine;

namespace Nuvo;

/// <summary>A component singleton found in the loaded scenes or, when there is none, created on a
/// new empty scene object named after the class (with a warning). Ends with its scene.</summary>
public class SingletonFree<T> : SingletonMono<T> where T : SingletonFree<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var live = LiveInstance(world);
            if (live != null) return live;
            var found = world.Scenes.FindObjectOfType<T>();
            if (found != null)
            {
                Register(world, found);
                return found;
            }
            world.Log.Warning(string.Format("[Singleton] Class {0} not found! Create empty instance", typeof(T).FullName));
            var made = new SceneObject(world, typeof(T).Name, false).AddComponent<T>();
            Register(world, made);
            return made;
        }
    }

    protected override void OnAwake() { }
}
