namespace Engine;

/// <summary>The few keys the game listens to, fed by the backend once per frame.</summary>
public sealed class KeyState
{
    /// <summary>The back key (Escape on the desktop) went down in this frame.</summary>
    public bool BackPressed { get; private set; }
    /// <summary>The space key went down in this frame (developer scenes stop on it).</summary>
    public bool SpacePressed { get; private set; }

    public void Feed(bool backPressed, bool spacePressed = false)
    {
        BackPressed |= backPressed;
        SpacePressed |= spacePressed;
    }

    internal void EndFrame() => BackPressed = SpacePressed = false;
}
