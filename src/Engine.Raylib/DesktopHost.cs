namespace Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window. Each frame: the window size becomes
/// <see cref="World.Screen"/>, the mouse (left button) or first touch point feeds the primary
/// pointer before the frame runs, <see cref="World.Step"/> updates and draws (the renderer's
/// draw begins the window's frame; end-of-frame work may still read it), and the present hook
/// swaps buffers. F11 toggles a borderless full-screen window; closing the window quits the
/// world and unloads everything.
/// </summary>
public static class DesktopHost
{
    /// <summary>Opens the window, runs <paramref name="setup"/>, then runs frames until the
    /// window closes. Returns the process exit code.</summary>
    public static int Run(DesktopOptions options, Action<World> setup)
    {
        using var session = DesktopSession.Open(options);
        if (session == null) return 1;
        try { setup(session.World); }
        catch (Exception e)
        {
            session.World.Log.Error($"start-up failed: {e}");
            return 1;
        }
        while (!session.ShouldClose) session.Frame();
        return 0;
    }
}
