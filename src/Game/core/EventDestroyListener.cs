using Engine;
using Nuvo.Observer;

namespace Nuvo
{
    /// <summary>Registrations live until the object is destroyed.</summary>
    public class EventDestroyListener : EventListenerBase
    {
        protected override void OnCreate() => Toggle(true);
        protected override void OnDestroy() => Toggle(false);
    }
}
