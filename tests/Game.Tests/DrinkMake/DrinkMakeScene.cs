using System.Numerics;
using Engine;
using Game.Content;
using Nuvo;

namespace Game.Tests;

/// <summary>One of the juice-making scenes as the drink panel uses it: instantiated from its
/// template under the panel manager's canvas, made the first child, handed its step, with the
/// events the panel would hear recorded.</summary>
public sealed class DrinkMakeScene : IDisposable
{
    public readonly GamePlay Game = new();
    public readonly List<string> Events = new();
    public SceneObject Root { get; private set; } = null!;

    public DrinkMakeScene()
    {
        EventDispatcher.RegisterListener<EventKey.OnCompleteStep>(() => Events.Add("OnCompleteStep"));
        EventDispatcher.RegisterListener<EventKey.ForceActiveState>(e => Events.Add("ForceActiveState " + e.stateGame));
        EventDispatcher.RegisterListener<EventKey.OnProgressPouring>(() => Events.Add("OnProgressPouring"));
        EventDispatcher.RegisterListener<EventKey.OnPausePouring>(() => Events.Add("OnPausePouring"));
        EventDispatcher.RegisterListener<EventKey.DonePourFruit>(() => Events.Add("DonePourFruit"));
    }

    public Play Play => Game.Play;
    public World World => Game.World;
    public int Count(string e) => Events.Count(x => x == e);

    public T Open<T>(string template, StateGame step, Action<T>? call = null) where T : Component
    {
        var t = World.Resources.Load<Template>(template) ?? throw new InvalidOperationException("no template " + template);
        Root = t.Instantiate(Game.Hud.Transform);
        Root.Transform.SetAsFirstSibling();
        var c = Root.GetComponent<T>()!;
        call?.Invoke(c);
        return c;
    }

    public SceneObject Find(string name) => Root.Transform.FindDeep(name)?.SceneObject ?? throw new InvalidOperationException("no " + name);
    public T Find<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + name);

    public Vector2 Screen(Vector3 world) => World.Camera.WorldToScreenPoint(world);

    /// <summary>Presses at a point, moves in small steps to another, keeps holding.</summary>
    public void DragAndHold(Vector2 from, Vector2 to, float seconds = 0.4f) => Play.Drag(from, to, seconds, release: false);

    public void Release() { Play.Host.ReleasePointer(); Play.Step(); }

    /// <summary>Drags <paramref name="thing"/> (held at its centre) to <paramref name="distance"/>
    /// left of <paramref name="target"/>, still holding, nudging the pointer by fractions of a
    /// pixel until the measured distance is within 2e-5 of it, at or above (or, from below,
    /// under) it. Returns the measured distance.</summary>
    public float DragTo(Transform thing, Transform target, float distance, bool fromBelow = false)
    {
        var start = Play.Center(thing.SceneObject);
        var aim = target.Position - new Vector3(distance, 0, 0);
        var to = start + (Screen(aim) - Screen(thing.Position));
        DragAndHold(start, to);
        float ppw = World.Camera.PixelsPerWorldUnit;
        var p = to;
        for (int i = 0; i < 30; i++)
        {
            float d = Vector3.Distance(thing.Position, target.Position);
            bool side = fromBelow ? d < distance : d >= distance;
            if (side && MathF.Abs(d - distance) < 2e-5f) return d;
            // moving the pointer right brings the thing closer
            p += new Vector2((d - distance) * ppw + (fromBelow ? 5e-4f : -5e-4f), 0);
            Play.Host.MovePointer(p);
            Play.Step();
        }
        return Vector3.Distance(thing.Position, target.Position);
    }

    public void Dispose() => Game.Dispose();
}
