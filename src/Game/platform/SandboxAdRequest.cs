using Engine;

namespace Nuvo.Platform;

/// <summary>A request for one ad; the default one carries nothing.</summary>
public sealed class SandboxAdRequest { }
