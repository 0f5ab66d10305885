/*
 * Tells the sandbox network which kind of ad is requested.
 */
using Engine;

namespace Nuvo.Platform;

public enum SandboxAdFormat { Banner, Interstitial, Rewarded, AppOpen }
