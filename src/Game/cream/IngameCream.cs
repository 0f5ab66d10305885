/// <summary>The panel that drives the ice-cream-roll mode.</summary>
public class IngameCream : Panel
{
}
