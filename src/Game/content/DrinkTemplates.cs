using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The drink mode's templates.</summary>
public static class DrinkTemplates
{
    public static void Register(World w) =>
        w.Resources.Register("UI/IngamePanel", new Template("IngamePanel", () => ModeTemplates.Placeholder<IngamePanel>("IngamePanel", "scene/bg/pickcup")));
}
