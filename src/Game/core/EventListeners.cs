using Engine;
using Nuvo.Observer;

namespace Nuvo.Observer
{
    /// <summary>
    /// A component that ties registrations on <see cref="EventDispatcher"/> to the lifetime of its
    /// scene object. Each <c>SetListener</c> builds a toggle (true registers the callback, false
    /// removes it), keeps it in <see cref="listener"/> and calls it at once with true. Every toggle
    /// made through the component is kept, so an earlier registration is still switched off with
    /// the object even after a later one replaced <see cref="listener"/>.
    /// </summary>
    public abstract class EventListenerBase : Component
    {
        /// <summary>The toggle of the latest registration made through this component.</summary>
        public Action<bool>? listener;

        readonly List<Action<bool>> toggles = new();

        public void SetListener(int key, Action<object?> callback) => Keep(active =>
        {
            if (active) EventDispatcher.RegisterListener(key, callback);
            else EventDispatcher.RemoveListener(key, callback);
        });

        public void SetListener(int key, Action callback) => Keep(active =>
        {
            if (active) EventDispatcher.RegisterListener(key, callback);
            else EventDispatcher.RemoveListener(key, callback);
        });

        public void SetListener<T>(Action<T> callback) where T : struct, IEventParams => Keep(active =>
        {
            if (active) EventDispatcher.RegisterListener(callback);
            else EventDispatcher.RemoveListener(callback);
        });

        public void SetListener<T>(Action callback) where T : struct, IEventParams => Keep(active =>
        {
            if (active) EventDispatcher.RegisterListener<T>(callback);
            else EventDispatcher.RemoveListener<T>(callback);
        });

        void Keep(Action<bool> toggle)
        {
            listener = toggle;
            toggles.Add(toggle);
            toggle(true);
        }

        /// <summary>Switches every registration made through this component.</summary>
        protected void Toggle(bool active)
        {
            if (listener == null) return;
            foreach (var t in toggles.ToArray()) t(active);
        }
    }
}

namespace Nuvo
{
    /// <summary>Registrations live while the object is enabled: removed at each disable, made
    /// again at each enable.</summary>
    public class EvenDisableListener : EventListenerBase
    {
        protected override void OnEnable() => Toggle(true);
        protected override void OnDisable() => Toggle(false);
    }

    /// <summary>Registrations live until the object is destroyed.</summary>
    public class EventDestroyListener : EventListenerBase
    {
        protected override void OnCreate() => Toggle(true);
        protected override void OnDestroy() => Toggle(false);
    }

    /// <summary>One-call registration and dispatch on any component; the registration is removed
    /// when the component's object is disabled (<c>untilDisable</c>, the default) or destroyed.</summary>
    public static class EventDispatcherExtension
    {
        public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
            component.SceneObject.GetComponent<T>() ?? component.SceneObject.AddComponent<T>();

        static EventListenerBase ListenerOf(Component component, bool untilDisable) =>
            untilDisable ? component.GetOrAddComponent<EvenDisableListener>() : component.GetOrAddComponent<EventDestroyListener>();

        public static void RegisterListener(this Component component, int key, Action<object?> action, bool untilDisable = true) =>
            ListenerOf(component, untilDisable).SetListener(key, action);

        public static void RegisterListener(this Component component, int key, Action action, bool untilDisable = true) =>
            ListenerOf(component, untilDisable).SetListener(key, action);

        public static void RegisterListener<T>(this Component component, Action<T> action, bool untilDisable = true) where T : struct, IEventParams =>
            ListenerOf(component, untilDisable).SetListener(action);

        public static void RegisterListener<T>(this Component component, Action action, bool untilDisable = true) where T : struct, IEventParams =>
            ListenerOf(component, untilDisable).SetListener<T>(action);

        public static void Dispatch(this Component component, int key) => EventDispatcher.Dispatch(key, null);
        public static void Dispatch(this Component component, int key, object? param) => EventDispatcher.Dispatch(key, param);
        public static void Dispatch<T>(this Component component) where T : struct, IEventParams => EventDispatcher.Dispatch<T>();
        public static void Dispatch<T>(this Component component, T para) where T : struct, IEventParams => EventDispatcher.Dispatch(para);
    }
}
