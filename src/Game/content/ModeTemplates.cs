using Engine;

namespace Game.Content;

/// <summary>The panels of the two play modes.</summary>
public static class ModeTemplates
{
    public static void Register(World w)
    {
        DrinkTemplates.Register(w);
        CreamTemplates.Register(w);
        DrinkMakeTemplates.Register(w);
    }
}
