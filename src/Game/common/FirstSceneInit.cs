using System.Collections;
using Engine;
using Nuvo;
using Nuvo.Platform;

namespace Nuvo.Common
{
    /// <summary>
    /// The first of the game's own code: fixes the frame rate, creates the persistent host,
    /// runs the designer's set-up callbacks, switches the engine's telemetry off, starts the
    /// analytics SDK's dependency check and waits for its answer, creates the analytics and
    /// push-messaging managers, then loads the game scene.
    /// </summary>
    public class FirstSceneInit : Component
    {
        public string nextScene = "";
        readonly UiEvent onSetup = new();
        volatile bool isDone;

        public UiEvent OnSetup => onSetup;
        public bool IsDone => isDone;

        protected override void OnStart()
        {
            World.TargetFrameRate = 60;
            DDOL.Instance.Preload();
            onSetup.Invoke();
            var t = World.Telemetry;
            t.InitializeOnStartup = false;
            t.AnalyticsEnabled = false;
            t.PerformanceReportingEnabled = false;
            t.LimitUserTracking = false;
            t.DeviceStatsEnabled = false;
            InitFirebase();
            this.StartRoutine(WaitInitDone());
        }

        /// <summary>Starts the SDK's asynchronous dependency check; its answer comes on a worker thread.</summary>
        public void InitFirebase()
        {
            var world = World;
            SandboxAnalytics.Current.CheckAndFixDependenciesAsync().ContinueWith(task =>
            {
                var status = task.IsCompletedSuccessfully ? task.CompletedResult() : DependencyStatus.UnavailableOther;
                world.Log.Info(string.Format("Init Firebase: {0}", status));
                if (status != DependencyStatus.Available)
                    world.Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", status));
                isDone = true;
                // Run on the SDK's answering thread: the answer is in as soon as the SDK gives it.
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        public IEnumerator WaitInitDone()
        {
            yield return Wait.Until(() => isDone);
            Nuvo.FirebaseLib.FA.GAManager.Instance?.Preload();
            Nuvo.FirebaseLib.FCM.FirebaseMessageManager.Instance?.Preload();
            if (nextScene != "") World.Scenes.Load(nextScene);
        }
    }
}
