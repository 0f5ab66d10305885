using System.Collections;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// A whole-second countdown run as a routine on a host component. <see cref="OnTimeChange"/>
/// reports the remaining seconds at the start and after every tick; <see cref="OnDone"/> comes
/// with the report of 0. While <see cref="PauseClock"/> is set the count does not advance: a
/// tick that falls due during a pause waits for the resume and then one more full second (the
/// partial second before the pause is not counted). Destroying or deactivating the host ends the
/// countdown silently.
/// </summary>
[Serializable]
public class Timer
{
    public Action? OnStart;
    public Action<int>? OnTimeChange;
    public Action? OnDone;
    public bool PauseClock;
    public bool IsRunning;

    readonly Component _mono;
    Routine? _corou;
    int currentTime;
    // Bumped by every Stop, so a countdown that was stopped (or replaced) from inside one of its
    // own callbacks does nothing more.
    int run;

    public Timer(Component mono)
    {
        _mono = mono;
        PauseClock = false;
        IsRunning = false;
    }

    public int CurrentTime => currentTime;

    public void Start(int _time, bool isUsingUnScaleTime)
    {
        Stop(false);
        // An inactive or destroyed host gets one error line from the routine scheduler.
        _corou = _mono.StartRoutine(CountDown(_time, isUsingUnScaleTime, run));
    }

    public void Stop(bool callDone = false)
    {
        run++;
        IsRunning = false;
        currentTime = 0;
        if (_corou != null && _mono.IsAlive) _mono.StopRoutine(_corou);
        _corou = null;
        if (callDone) OnDone?.Invoke();
    }

    IEnumerator CountDown(int seconds, bool real, int myRun)
    {
        PauseClock = false;
        IsRunning = true;
        OnStart?.Invoke();
        if (myRun != run) yield break;
        currentTime = seconds;
        OnTimeChange?.Invoke(currentTime);
        while (myRun == run)
        {
            if (currentTime <= 0)
            {
                IsRunning = false;
                OnDone?.Invoke();
                yield break;
            }
            yield return real ? Wait.RealSeconds(1f) : Wait.Seconds(1f);
            if (PauseClock)
            {
                while (PauseClock) yield return null;
                yield return real ? Wait.RealSeconds(1f) : Wait.Seconds(1f);
            }
            if (myRun != run) yield break;
            currentTime--;
            OnTimeChange?.Invoke(currentTime);
        }
    }
}
