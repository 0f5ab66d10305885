/*
 * Integer keys carry an untyped payload; storage and dispatch come from EventObserver.
 */
using Engine;

namespace Nuvo.Observer;

/// <summary>Integer-keyed channel of <see cref="EventDispatcher"/>.</summary>
public class IntEventObserver : EventObserver<int, object?>
{
    public void SetLogPrefix(string prefix) => LogPrefix = prefix;
    /// <summary>
    /// Invariant culture keeps labels independent of regional settings.
    /// </summary>
    protected override string FormatLabel(int key) => key.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
