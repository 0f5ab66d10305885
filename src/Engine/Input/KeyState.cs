namespace Engine;

/// <summary>The few keys the game listens to, fed by the backend once per frame.</summary>
public sealed class KeyState
{
    /// <summary>The back key (Escape on the desktop) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    public void Feed(bool backPressed) => BackPressed |= backPressed;
    internal void EndFrame() => BackPressed = false;
}
