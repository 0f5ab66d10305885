namespace Engine;

/// <summary>Marks a component whose object becomes the selected object when pressed.</summary>
public interface ISelectable { }
