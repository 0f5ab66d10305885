using Engine;

namespace Nuvo.Observer;

/// <summary>String-keyed observer for code that wants its own hub.</summary>
public class StringEventObserver : EventObserver<string, object?>
{
    public void SetLogPrefix(string prefix) => LogPrefix = prefix;
}
