using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The ice-cream-roll mode's templates.</summary>
public static class CreamTemplates
{
    public static void Register(World w) =>
        w.Resources.Register("UI/IngameCream", new Template("IngameCream", () => ModeTemplates.Placeholder<IngameCream>("IngameCream", "scene/bg/cream_make")));
}
