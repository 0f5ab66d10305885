/// <summary>The panel that drives the drink mode.</summary>
public class IngamePanel : Panel
{
}
