using System.Collections;

namespace Engine;

/// <summary>A running routine: an iterator hosted by a component.</summary>
public sealed class Routine
{
    internal readonly IEnumerator body;
    internal readonly Component host;
    internal object? waitingOn;
    internal double resumeAt;
    internal int resumeFrame;
    internal bool finished;

    internal Routine(Component host, IEnumerator body) { this.host = host; this.body = body; }

    /// <summary>True until the routine has ended or was stopped.</summary>
    public bool IsRunning => !finished;
    public Component Host => host;
}
