/*
 * Carries the child-directed tag, where null means no choice was made.
 */
using Engine;

namespace Nuvo.Platform;

public sealed class SandboxRequestConfiguration
{
    public bool? TagForChildDirectedTreatment { get; set; }
}
