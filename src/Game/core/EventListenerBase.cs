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
