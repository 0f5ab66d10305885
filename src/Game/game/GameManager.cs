using Nuvo;

/// <summary>An empty persistent singleton.</summary>
public class GameManager : SingletonFreeAlive<GameManager> { }
