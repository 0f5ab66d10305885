using System.Numerics;
using Engine;
using Game.Content;

namespace Bench;

/// <summary>The topping page of Session4 in a bench window, with the drink of three layers the
/// pouring scene hands over, and drops on it where a child drops them.</summary>
static class ToppingPage
{
    public static (BenchWindow window, Session4 page, CupObject cup) Open(string name)
    {
        var (window, root) = BenchWindow.OpenWithGame(name);
        PlayerData.IsTut = false;
        var page = window.World.Resources.Load<Template>(DrinkTemplates.Session4Name)!.Instantiate<Session4>(root.Transform)
            ?? throw new InvalidOperationException("no Session4");
        window.Frames(3);
        var cup = page.cupObj!;
        var data = ResourcesData.Instance.GameDataSO;
        for (int i = 0; i < 3; i++)
        {
            var layer = cup.juices[i];
            layer.SceneObject.SetActive(true);
            layer.Transform.SetAsFirstSibling();
            layer.Transform.LocalScale = new Vector3(1, 1f - i * 0.3f, 1);
            layer.sprite = data.Frosters[i % data.Frosters.Count].frosterSpr;
        }
        return (window, page, cup);
    }

    /// <summary>A point over the cup's drink, spread as a child's drops are.</summary>
    public static Vector3 DropPoint(CupObject cup, Random rnd) =>
        cup.frontCup!.Transform.Position + new Vector3(((float)rnd.NextDouble() - 0.5f) * 1.6f, ((float)rnd.NextDouble() - 0.4f) * 2.0f, 0);
}
