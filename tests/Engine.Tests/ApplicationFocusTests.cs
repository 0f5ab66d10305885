/*
 * Feeds window states frame by frame into ApplicationFocus and records which pause messages the
 * components of the world hear.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class ApplicationFocusTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Listener : Component
    {
        public readonly List<bool> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Fact]
    public void Minimising_or_losing_the_focus_pauses_once_and_getting_both_back_resumes_once()
    {
        var a = new SceneObject("a").AddComponent<Listener>();
        var b = new SceneObject("b").AddComponent<Listener>();
        var focus = new ApplicationFocus();
        // (minimised, focused) frame by frame: a window that starts focused says nothing
        (bool, bool)[] frames = [(false, true), (false, false), (true, false), (true, true), (false, true), (false, true), (true, true), (false, true)];
        // The app runs only while focused and not minimised. Frame 2 pauses, frames 3 and 4 change
        // nothing because one condition still fails, frame 5 resumes, frame 7 pauses and frame 8
        // resumes.
        foreach (var (minimized, focused) in frames) focus.Feed(host.World, minimized, focused);
        Assert.Equal([true, false, true, false], a.Heard);
        Assert.Equal(a.Heard, b.Heard);
        Assert.False(focus.IsPaused);
    }
}
