using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>
/// Says in the log when the first screen (the intro with its artwork) has reached the window,
/// counted from the start of the process, and optionally ends the run right there (start-up
/// measurements time the whole process against a bare window).
/// </summary>
public static class FirstScreenProbe
{
    public static void Install(World world, bool quit)
    {
        Action? hook = null;
        hook = () =>
        {
            // Drawn and presented in this frame: the intro exists and has run its start hook.
            var intro = world.Scenes.FindObjectOfType<IntroPanel>();
            if (intro == null || !intro.SceneObject.ActiveInHierarchy || !intro.HasStarted) return;
            world.Hooks.Present -= hook;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            world.Log.Info($"first screen: the intro was shown {since.TotalSeconds:0.000} s after the process started, {Environment.WorkingSet >> 20} MB resident");
            if (quit) world.RequestQuit();
        };
        world.Hooks.Present += hook;
    }
}
