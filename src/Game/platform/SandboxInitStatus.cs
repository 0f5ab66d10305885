/*
 * Wraps the initialisation answer's adapter map and returns that same instance.
 */
using Engine;

namespace Nuvo.Platform;

public sealed class SandboxInitStatus(IReadOnlyDictionary<string, SandboxAdapterStatus> map)
{
    public IReadOnlyDictionary<string, SandboxAdapterStatus> GetAdapterStatusMap() => map;
}
