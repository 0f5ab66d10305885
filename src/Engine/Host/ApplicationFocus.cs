namespace Engine;

/// <summary>
/// Turns the window's state into the application's pause and resume: on the desktop the game is
/// paused while its window is minimised or has lost the focus, as a phone pauses an app it sends
/// to the background. Every live component hears each change once (its pause hook with true,
/// then false); a frame that changes nothing calls nothing.
/// </summary>
public sealed class ApplicationFocus
{
    public bool IsPaused { get; private set; }

    public void Feed(World world, bool minimized, bool focused)
    {
        bool paused = minimized || !focused;
        if (paused == IsPaused) return;
        IsPaused = paused;
        world.Log.Info(paused ? "application: paused (the window is minimised or lost the focus)" : "application: resumed");
        world.Pause(paused);
    }
}
