using Engine;
using Nuvo.Common;
using Nuvo.Platform;

namespace Game.Tests;

/// <summary>The analytics as a whole game runs them in a test: started online, and what they sent.</summary>
public static class TestAnalytics
{
    /// <summary>Starts the analytics manager and steps frames until its dependency check is in.
    /// The check answers on a worker thread in real time, so the frames are paced with a real
    /// pause (bounded: 20 s).</summary>
    public static void Start(World w)
    {
        InternetManager.Reachability = () => true;
        var fm = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!fm.IsInit && DateTime.UtcNow < deadline) { Thread.Sleep(5); w.Step(1f / 60); }
        if (!fm.IsInit) throw new InvalidOperationException("the analytics check never answered");
    }

    /// <summary>The names of the events sent so far, in order.</summary>
    public static List<string> EventNames() =>
        SandboxAnalytics.Current.ReadAll().Select(o => (string?)o["name"]).OfType<string>().ToList();
}
