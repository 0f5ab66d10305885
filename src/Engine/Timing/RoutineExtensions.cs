using System.Collections;

namespace Engine;

public static class RoutineExtensions
{
    /// <summary>Starts a routine hosted by this component; it runs at once up to its first wait.</summary>
    public static Routine StartRoutine(this Component host, IEnumerator body) => host.World.Routines.Start(host, body);
    public static void StopRoutine(this Component host, Routine? routine) => host.World.Routines.Stop(routine);
    public static void StopAllRoutines(this Component host) => host.World.Routines.StopAllOn(host);
}
