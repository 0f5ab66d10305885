using Engine;

namespace Nuvo;

/// <summary>A component singleton instantiated, when missing, from the template at
/// <see cref="PrefabPath"/>; a missing template (or one without the component) logs an error
/// and the accessor returns none.</summary>
public class SingletonResources<T> : SingletonMono<T> where T : SingletonResources<T>
{
    public static string PrefabPath => string.Format("Prefabs/{0}/{1}", typeof(T).Name, typeof(T).Name);

    public static T? Instance
    {
        get
        {
            var world = World.Current;
            var live = LiveInstance(world);
            if (live != null) return live;
            var path = PrefabPath;
            var template = world.Resources.Load<Template>(path);
            var obj = template?.Instantiate();
            var component = obj?.GetComponent<T>();
            if (component == null)
            {
                // Nothing half-made is left behind.
                if (obj != null) SceneObject.DestroyImmediate(obj);
                world.Log.Error(string.Format("[{0}] Wrong resources path: {1}!", typeof(T).Name, path));
                return null;
            }
            Register(world, component);
            return component;
        }
    }

    protected override void OnAwake() { }
}
