/// <summary>The first screen: fades in from black, greets, and leaves on a tap.</summary>
public class IntroPanel : Panel
{
}
