using Engine;

/// <summary>The scene controller of the make-ice step.</summary>
public class Session2 : Component
{
    public void OnActiveState(StateGame stateGame_) { }
}
