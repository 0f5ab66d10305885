/*
 * Registering finds or adds a listener component on the caller's scene object, and that component
 * registers the callback with EventDispatcher at once and keeps a toggle for it. Dispatching goes
 * straight to EventDispatcher and ignores the calling component, so listeners on other objects are
 * reached too.
 */
using Engine;
using Nuvo.Observer;

namespace Nuvo
{
    /// <summary>One-call registration and dispatch on any component; the registration is removed
    /// when the component's object is disabled (<c>untilDisable</c>, the default) or destroyed.</summary>
    public static class EventDispatcherExtension
    {
        /// <summary>
        /// Reusing a component already on the object lets repeated registrations share one toggle
        /// list.
        /// </summary>
        public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
            component.SceneObject.GetComponent<T>() ?? component.SceneObject.AddComponent<T>();

        /// <summary>
        /// With true, EvenDisableListener also registers the callback again at each enable; with
        /// false, it stays registered while the object is disabled.
        /// </summary>
        static EventListenerBase ListenerOf(Component component, bool untilDisable) =>
            untilDisable ? component.GetOrAddComponent<EvenDisableListener>() : component.GetOrAddComponent<EventDestroyListener>();

        public static void RegisterListener(this Component component, int key, Action<object?> action, bool untilDisable = true) =>
            ListenerOf(component, untilDisable).SetListener(key, action);

        public static void RegisterListener(this Component component, int key, Action action, bool untilDisable = true) =>
            ListenerOf(component, untilDisable).SetListener(key, action);

        public static void RegisterListener<T>(this Component component, Action<T> action, bool untilDisable = true) where T : struct, IEventParams =>
            ListenerOf(component, untilDisable).SetListener(action);

        /// <summary>
        /// T appears in no parameter, so callers must name the event type explicitly.
        /// </summary>
        public static void RegisterListener<T>(this Component component, Action action, bool untilDisable = true) where T : struct, IEventParams =>
            ListenerOf(component, untilDisable).SetListener<T>(action);

        public static void Dispatch(this Component component, int key) => EventDispatcher.Dispatch(key, null);
        public static void Dispatch(this Component component, int key, object? param) => EventDispatcher.Dispatch(key, param);
        /// <summary>
        /// Callbacks that take a T receive its default value here.
        /// </summary>
        public static void Dispatch<T>(this Component component) where T : struct, IEventParams => EventDispatcher.Dispatch<T>();
        public static void Dispatch<T>(this Component component, T para) where T : struct, IEventParams => EventDispatcher.Dispatch(para);
    }
}
