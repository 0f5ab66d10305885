using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>. The game's code relies on
/// these rules exactly:
/// <list type="number">
/// <item>Instantiating an active object (or adding a component to an active object) runs, for
/// each component, <see cref="OnCreate"/> and then <see cref="OnEnable"/> before the call
/// returns. A component on an inactive object runs its creation hook when the object is first
/// active in the hierarchy.</item>
/// <item>Deactivating the object (or any ancestor) or disabling the component runs
/// <see cref="OnDisable"/>; activating or enabling runs <see cref="OnEnable"/>.</item>
/// <item><see cref="OnStart"/> runs once, only while the component is enabled and active, at
/// the beginning of the next frame (and before each fixed step), so before the component's
/// first <see cref="OnUpdate"/> / <see cref="OnFixedUpdate"/> and before it receives any pointer
/// event.</item>
/// <item><see cref="SceneObject.Destroy"/> takes effect at the end of the frame's update, before
/// drawing: <see cref="OnDisable"/> (if enabled) then <see cref="OnDestroy"/>. The object stays
/// readable until then. Afterwards <see cref="IsAlive"/> is false; C#'s <c>?.</c> and
/// <c>is null</c> do not see a destroyed object, so test <see cref="IsAlive"/>.</item>
/// <item>Routines hosted by a component end silently when its object is deactivated or
/// destroyed; disabling only the component leaves them running. Tweens and delayed calls
/// linked to an object are killed, never to run again, when it is destroyed.</item>
/// <item>Components that do not override a per-frame hook cost nothing per frame.</item>
/// <item>Where a component is in its life is one <see cref="Stage"/>, moved only along the table on
/// <see cref="ComponentStage"/>; any other move (enabling a destroyed component, say) is an illegal
/// transition: it names its from and to, throws in strict worlds (tests) and logs one error in the game.</item>
/// </list>
/// The frame order is written once, in <see cref="World.Step"/>.
/// </summary>
public abstract class Component
{
    internal SceneObject owner = null!;
    internal bool enabledFlag = true;
    /// <summary>Moved only by <see cref="Lifecycle"/>, through its guarded transitions.</summary>
    internal ComponentStage stage;
    /// <summary>In the lifecycle's list of pending starts (a list membership, not a stage).</summary>
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal HookMask hooks;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;
    public RectTransform? RectTransform => owner.Transform as RectTransform;
    public World World => owner.World;
    public string Name { get => owner.Name; set => owner.Name = value; }

    /// <summary>Where the component is in its life.</summary>
    public ComponentStage Stage => stage;
    internal bool live => stage is ComponentStage.Enabled or ComponentStage.Running;
    internal bool destroyed => stage == ComponentStage.Destroyed;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner.IsAlive;

    /// <summary>The component's own switch (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (owner == null) { enabledFlag = value; return; }
            if (destroyed) { World.Lifecycle.IllegalMove(this, value ? ComponentStage.Enabled : ComponentStage.Disabled); return; }
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (value) World.Lifecycle.TryGoLive(this);
            else World.Lifecycle.GoDormant(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;
    /// <summary>Whether the start hook has run (and the component is not destroyed).</summary>
    public bool HasStarted => stage is ComponentStage.Running or ComponentStage.Disabled;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on '{owner?.Name}'";

    [Flags]
    internal enum HookMask { None = 0, Update = 1, Fixed = 2, Late = 4 }

    static readonly ConcurrentDictionary<Type, HookMask> hookCache = new();

    internal static HookMask HooksOf(Type t) => hookCache.GetOrAdd(t, static type =>
    {
        var m = HookMask.None;
        if (Overrides(type, nameof(OnUpdate))) m |= HookMask.Update;
        if (Overrides(type, nameof(OnFixedUpdate))) m |= HookMask.Fixed;
        if (Overrides(type, nameof(OnLateUpdate))) m |= HookMask.Late;
        return m;
    });

    static bool Overrides(Type type, string name)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
