using System.Globalization;
using Engine;
using Nuvo.Common;
using Nuvo.Platform;

/// <summary>
/// Reports play progress (steps, tutorial, finished drinks and cups, watched ads) to the
/// analytics SDK. Nothing is sent before the SDK's dependency check has succeeded or while the
/// device has no network; such events are dropped, not queued. Each event carries one integer
/// parameter named like the event, with the value 1.
/// </summary>
public class FirebaseManager : Component
{
    sealed class Slot { public FirebaseManager? instance; }

    // Written by the check's continuation on a worker thread, read on the main thread.
    int isInit;

    public static FirebaseManager? Instance
    {
        get
        {
            var i = World.Current.Statics.Box<Slot>().instance;
            return i != null && i.IsAlive ? i : null;
        }
    }

    public bool IsInit => Volatile.Read(ref isInit) == 1;

    protected override void OnCreate()
    {
        var slot = World.Statics.Box<Slot>();
        if (slot.instance == null || !slot.instance.IsAlive) slot.instance = this;
    }

    protected override void OnStart()
    {
        var t = World.Telemetry;
        t.InitializeOnStartup = false;
        t.AnalyticsEnabled = false;
        t.PerformanceReportingEnabled = false;
        t.LimitUserTracking = true;
        t.DeviceStatsEnabled = false;

        var sdk = SandboxAnalytics.Current;
        var log = World.Log;
        sdk.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.CompletedResult() : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
                return;
            }
            sdk.LogEvent(SandboxAnalytics.EventLevelStart);
            Volatile.Write(ref isInit, 1);
            // Run on the SDK's answering thread: the answer is in as soon as the SDK gives it.
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        SandboxAnalytics.Current.LogEvent(SandboxAnalytics.EventLevelEnd);
        var slot = World.Statics.Box<Slot>();
        if (ReferenceEquals(slot.instance, this)) slot.instance = null;
    }

    void Send(string name)
    {
        if (!InternetManager.IsInternetAvailable || !IsInit) return;
        SandboxAnalytics.Current.LogEvent(name, new AnalyticsParameter(name, 1));
    }

    public void PlayStep(string stepName) => Send("Play_Step" + stepName);
    public void CompleteTutorial() => Send("Complete_Tutorial");
    public void TrackingEvent() => Send("Cup_Complete" + PlayerData.CountCupComplete.ToString(CultureInfo.InvariantCulture));
    public void TrackingCusCream() => Send("Cream_Complete" + PlayerData.CountCreamComplete.ToString(CultureInfo.InvariantCulture));
    public void LogEventReward(string positionReward) => Send("Watch_Reward_" + positionReward);
    public void LogEventInter(string positionInter) => Send("Watch_Inter_" + positionInter);
}
