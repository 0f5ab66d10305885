/*
 * Names the window edge to which a banner strip is anchored.
 */
using Engine;

namespace Nuvo.Platform;

public enum SandboxAdPosition { Top, Bottom }
