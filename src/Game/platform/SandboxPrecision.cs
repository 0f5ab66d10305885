/*
 * Names four precision grades; a field left unset reads as Unknown.
 */
using Engine;

namespace Nuvo.Platform;

public enum SandboxPrecision { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }
