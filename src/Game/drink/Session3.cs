using Engine;

/// <summary>The scene controller of the cut, pour and blend steps.</summary>
public class Session3 : Component
{
    public void OnActiveState(StateGame stateGame_) { }
}
