using Engine;
using Nuvo.Observer;

namespace Nuvo
{
    /// <summary>Registrations live while the object is enabled: removed at each disable, made
    /// again at each enable.</summary>
    public class EvenDisableListener : EventListenerBase
    {
        protected override void OnEnable() => Toggle(true);
        protected override void OnDisable() => Toggle(false);
    }
}
