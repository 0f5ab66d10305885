using Engine;

namespace Nuvo;

/// <summary>A component singleton that must be in a loaded scene; without one the accessor logs
/// an error and returns none, so callers test the result.</summary>
public class SingletonBind<T> : SingletonMono<T> where T : SingletonBind<T>
{
    public static T? Instance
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
            world.Log.Error(string.Format("[Singleton] Class {0} must be added to scene before run!", typeof(T).FullName));
            return null;
        }
    }

    protected override void OnAwake() { }
}
