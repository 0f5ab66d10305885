/*
 * Holds one adapter's read-only entry in the initialisation status map, with its latency in
 * milliseconds.
 */
using Engine;

namespace Nuvo.Platform;

public sealed class SandboxAdapterStatus(SandboxAdapterState state, string description, int latencyMillis)
{
    public SandboxAdapterState InitializationState { get; } = state;
    public string Description { get; } = description;
    public int Latency { get; } = latencyMillis;
}
