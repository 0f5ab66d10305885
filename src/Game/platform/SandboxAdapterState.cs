/*
 * Tells whether an adapter listed in the initialisation answer is ready.
 */
using Engine;

namespace Nuvo.Platform;

public enum SandboxAdapterState { NotReady, Ready }
