using System.Collections;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// Waiting routines for later calls. Each returns a routine body that the caller starts on a
/// host of its choice (<c>host.StartRoutine(...)</c>); it ends, without calling, when the host is
/// destroyed or deactivated. <c>isUsingUnscaleTime</c> counts real time instead of game time.
/// An absent callback is skipped.
/// </summary>
public static class DelayCallMaster
{
    static Wait Delay(float seconds, bool real) => real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);

    /// <summary>Waits <paramref name="time"/> seconds, then calls <paramref name="OnComplete"/>.</summary>
    public static IEnumerator WaitAndDoIE(float time, Action? OnComplete, bool isUsingUnscaleTime = false)
    {
        yield return Delay(time, isUsingUnscaleTime);
        OnComplete?.Invoke();
    }

    /// <summary>Calls <c>action(0)</c> at once, then <c>action(1)</c>, <c>action(2)</c> … every
    /// <paramref name="timeRate"/> seconds until the routine is stopped.</summary>
    public static IEnumerator RepeatCall(float timeRate, Action<int>? action, bool isUsingUnscaleTime = false)
    {
        for (int i = 0; ; i++)
        {
            action?.Invoke(i);
            yield return Delay(timeRate, isUsingUnscaleTime);
        }
    }

    /// <summary>Calls <paramref name="action"/> at once and then every <paramref name="timeRate"/>
    /// seconds until the routine is stopped.</summary>
    public static IEnumerator RepeatCall(float timeRate, Action? action, bool isUsingUnscaleTime = false)
    {
        while (true)
        {
            action?.Invoke();
            yield return Delay(timeRate, isUsingUnscaleTime);
        }
    }

    /// <summary>Calls <c>action(0)</c> … <c>action(callTimes − 1)</c> <paramref name="timeRate"/>
    /// seconds apart, waits one more <paramref name="timeRate"/> and ends; nothing for
    /// <paramref name="callTimes"/> 0 or less.</summary>
    public static IEnumerator RepeatCall(float timeRate, int callTimes, Action<int>? action, bool isUsingUnscaleTime = false)
    {
        for (int i = 0; i < callTimes; i++)
        {
            action?.Invoke(i);
            yield return Delay(timeRate, isUsingUnscaleTime);
        }
    }

    /// <summary>Calls <paramref name="action"/> at the end of the current frame, after drawing.</summary>
    public static IEnumerator WaitForEndOfFrame(Action? action)
    {
        yield return Wait.EndOfFrame;
        action?.Invoke();
    }

    /// <summary>Lets <paramref name="frame"/> frames pass, then calls <paramref name="action"/>;
    /// with 0 or less it calls at once when the routine is started.</summary>
    public static IEnumerator WaitForFrame(Action? action, int frame = 1)
    {
        if (frame > 0) yield return Wait.Frames(frame);
        action?.Invoke();
    }
}
