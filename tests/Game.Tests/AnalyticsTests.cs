/*
 * Checks what the analytics and push managers send and log, using a headless host whose sandbox
 * SDKs answer as its frames pass. Events are read back from SandboxAnalytics.Current and messages
 * from the LogRecorder sink, so the tests see the output and not only the managers' state. A test
 * that needs settings puts them into host.World.Resources before it first uses the manager, and
 * the online field switches the network through InternetManager.Reachability.
 */
using Engine;
using Nuvo.Common;
using Nuvo.FirebaseLib.FA;
using Nuvo.FirebaseLib.FCM;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

[Collection(WorkerThreads.Name)]
public sealed class AnalyticsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LogRecorder log = new();
    bool online = true;

    public AnalyticsTests()
    {
        host.World.Log.AddSink(log.Sink);
        InternetManager.Reachability = () => online;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// User properties are records without a name, so they are dropped here but still count in
    /// ReadAll.
    /// </summary>
    static List<string> Names() => SandboxAnalytics.Current.ReadAll().Select(o => (string?)o["name"] ?? "").Where(n => n.Length > 0).ToList();

    // The SDK stand-ins answer in the frame their time has come (the world's clock, not the machine's).
    bool SpinUntil(Func<bool> condition) => host.Until(condition, 1f);

    [Fact]
    public void FirebaseManager_sends_nothing_before_its_check_or_offline_and_one_parameter_events_after()
    {
        var fm = new SceneObject("Firebase").AddComponent<FirebaseManager>();
        Assert.Same(fm, FirebaseManager.Instance);
        // Sent before the dependency check is done, this event is lost and not queued: after
        // IsInit the list holds level_start alone.
        fm.PlayStep("MakeIce");
        host.Step();
        Assert.False(host.World.Telemetry.AnalyticsEnabled);
        Assert.True(host.World.Telemetry.LimitUserTracking);
        Assert.True(SpinUntil(() => fm.IsInit));
        Assert.Equal(new[] { SandboxAnalytics.EventLevelStart }, Names());

        online = false;
        PlayerData.CountCupComplete = 3;
        fm.TrackingEvent();
        // The offline event is dropped too. Cup_Complete3 turns up once later, from the second
        // TrackingEvent call.
        Assert.Equal(new[] { SandboxAnalytics.EventLevelStart }, Names());

        online = true;
        fm.TrackingEvent();
        PlayerData.idJuiceMaker = 4;
        fm.PlayStep("CutFruit_ID_" + PlayerData.idJuiceMaker);
        fm.LogEventReward("Cup_" + 11);
        var events = SandboxAnalytics.Current.ReadAll();
        Assert.Equal(new[] { "level_start", "Cup_Complete3", "Play_StepCutFruit_ID_4", "Watch_Reward_Cup_11" }, Names());
        // The count goes into the event's name: CountCupComplete = 3 gives Cup_Complete3, and the
        // single parameter repeats that name with the value 1.
        var cup = events[1]["parameters"]!.AsObject();
        Assert.Equal(1, (int)cup["Cup_Complete3"]!);
        Assert.Single(cup);
        Assert.NotNull(events[1]["time"]);

        // Destroying the manager's object is what brings level_end; the step lets the destruction
        // take effect before the list is read.
        SceneObject.Destroy(fm.SceneObject);
        host.Step();
        Assert.Equal("level_end", Names()[^1]);
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_once_and_disables_the_manager()
    {
        var file = Path.Combine(host.World.DataFolder, "ga.json");
        Directory.CreateDirectory(host.World.DataFolder);
        // Both switches are on, so they cannot be what keeps events away. The file is registered
        // before the manager is created, so that its check meets the failing status.
        File.WriteAllText(file, """{ "debug": true, "sendTracking": true, "dependencyStatus": "UnavailableMissing" }""");
        host.World.Resources.AddSettingsFile(GAManager.AssetName, file);
        var fm = new SceneObject("Firebase").AddComponent<FirebaseManager>();
        host.Step();
        Assert.True(SpinUntil(() => log.Errors.Any()));
        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: UnavailableMissing" }, log.Errors);
        fm.CompleteTutorial();
        Assert.False(fm.IsInit);
        Assert.Empty(Names());
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, true)]
    public void GAManager_echoes_with_its_yellow_prefix_and_sends_only_when_asked(bool debug, bool send, bool echoed, bool sent)
    {
        host.World.Resources.Register(GAManager.AssetName, new GAManager { debug = debug, sendTracking = send });
        GAManager.Instance.TrackShowInterAds("", "zelk_ads");
        GAManager.Instance.SetUserProperties("stars", "5");
        Assert.Equal(echoed, log.Infos.Contains("<color=yellow>GA log:</color> inter_show_zelk_ads_"));
        Assert.Equal(echoed, log.Infos.Contains("<color=blue>GA properties:</color> stars_5"));
        Assert.Equal(sent ? new[] { "inter_show_zelk_ads_" } : Array.Empty<string>(), Names());
        // With sending on there are two records, the event and the user property, but one name.
        Assert.Equal(sent ? 2 : 0, SandboxAnalytics.Current.ReadAll().Count);
    }

    [Fact]
    public void Missing_settings_are_reported_once_and_their_managers_do_nothing()
    {
        GAManager.Instance.TrackClickIcons();
        GAManager.Instance.TrackShowNative();
        // Two calls, one error. The exact list is compared before the push manager is used, since
        // that adds an error of its own.
        Assert.Equal(new[] { "Missing GA setting SO in Resources folder" }, log.Errors);
        Assert.True(SandboxAnalytics.Current.CollectionEnabled);
        Assert.DoesNotContain(log.Infos, l => l.Contains("GA log", StringComparison.Ordinal));
        Assert.Empty(Names());

        // Without its asset the push manager never gets a token and never calls back.
        int answers = 0;
        FirebaseMessageManager.Instance.CheckAndGetToken(_ => answers++);
        host.Step(20);
        Assert.Equal(0, answers);
        Assert.Contains("Missing FCM setting SO in Resources folder", log.Errors);
    }

    [Fact]
    public async Task The_push_token_answers_every_waiter_once_with_the_same_token_kept_for_the_install_and_never_logged()
    {
        host.World.Resources.Register(FirebaseMessageManager.AssetName, new FirebaseMessageManager());
        var fcm = FirebaseMessageManager.Instance;
        var got = new List<string>();
        fcm.CheckAndGetToken(got.Add);
        Assert.False(fcm.IsTokenReady);
        Assert.True(host.Until(() => fcm.IsTokenReady, 1f));
        Assert.True(fcm.IsTokenReady);
        host.Step();
        // This waiter asks when the token is already there, while the first asked before it was;
        // each gets one answer, so the list ends at 2.
        fcm.CheckAndGetToken(got.Add);
        host.Step(3);
        Assert.Equal(2, got.Count);
        Assert.All(got, t => Assert.Equal(fcm.UserToken, t));
        Assert.True(fcm.UserToken.Length > 20);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(fcm.UserToken, StringComparison.Ordinal));
        var again = SandboxMessaging.Current.GetTokenAsync();
        // The clock moves only as the host steps, so the task must be finished before the await;
        // otherwise nothing would step the host and the test would hang.
        Assert.True(host.Until(() => again.IsCompleted, 1f)); // answered in frame time
        Assert.Equal(fcm.UserToken, await again);
        Assert.Equal(1, host.World.Scenes.Persistent.Roots.Count(r => r.Name == "DDOL"));
    }
}
