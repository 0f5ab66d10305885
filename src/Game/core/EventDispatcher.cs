using System.Runtime.CompilerServices;
using Engine;
using Nuvo.Observer;

namespace Nuvo;

/// <summary>
/// The event hub. Scene objects publish event keys (value records nested in <c>EventKey</c>) and
/// whoever cares registers a callback for the record's type. Dispatch is synchronous: every
/// callback registered for the type runs, in registration order, before
/// <see cref="Dispatch{T}(T)"/> returns. Registering the same (object, method) twice for one
/// event keeps one entry; a callback made anew from the same object and method removes it.
/// Besides the typed channel there is an integer-keyed channel whose listeners take one untyped
/// value. Main thread only.
/// </summary>
public class EventDispatcher : Singleton<EventDispatcher>
{
    IntEventObserver? intEventObserver;
    ParamsEventObserver? paramsEventObserver;

    public IntEventObserver IntEventObserver => intEventObserver ??= new IntEventObserver();
    public ParamsEventObserver ParamsEventObserver => paramsEventObserver ??= new ParamsEventObserver { Hub = this };

    // Every dispatch needs its world's typed channel: the world keeps it in a field of its own
    // (the channel knows its hub), since the singleton's registry lookup would cost several times
    // the dispatch itself, and reaching the channel through the hub one load more.
    static EventDispatcher Hub => World.Current.EventHub is ParamsEventObserver { Hub: { } h } ? h : Attach();

    static EventDispatcher Attach()
    {
        var h = Instance;
        World.Current.EventHub = h.ParamsEventObserver;
        return h;
    }

    static ParamsEventObserver Typed<T>()
    {
        var o = Hub.ParamsEventObserver;
        o.LabelWith(typeof(T));
        return o;
    }

    static IntEventObserver Keyed(int key)
    {
        var o = Hub.IntEventObserver;
        o.LabelWith(key);
        return o;
    }

    // Typed channel.

    public static void RegisterListener<T>(Action<T> eventCallback) where T : struct, IEventParams => Typed<T>().RegisterListener(eventCallback);
    public static void RegisterListener<T>(Action eventCallback) where T : struct, IEventParams => Typed<T>().RegisterListener<T>(eventCallback);
    public static void RemoveListener<T>(Action<T> eventCallback) where T : struct, IEventParams => Typed<T>().RemoveListener(eventCallback);
    public static void RemoveListener<T>(Action eventCallback) where T : struct, IEventParams => Typed<T>().RemoveListener<T>(eventCallback);
    /// <summary>Removes every listener of <typeparamref name="T"/>; other events keep theirs.</summary>
    public static void RemoveListener<T>() where T : struct, IEventParams => Typed<T>().RemoveListener<T>();
    // Small enough to inline into each caller, so a dispatch is one frame: the walk's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Dispatch<T>(T eventParams) where T : struct, IEventParams
    {
        // The hot path: a world whose typed channel exists already and whose callbacks of T are
        // ready to walk. The exact type test is one compare, where `is ParamsEventObserver`
        // calls the runtime's cast helper.
        var channel = World.Current.EventHub;
        if (channel != null && channel.GetType() == typeof(ParamsEventObserver) && Unsafe.As<ParamsEventObserver>(channel) is var o
            && o.Ready<T>() is { } calls)
        {
            o.LabelWithObject(typeof(T));
            ParamsEventObserver.Run(calls, eventParams);
        }
        else DispatchCold(eventParams);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void DispatchCold<T>(T eventParams) where T : struct, IEventParams => Typed<T>().Dispatch(eventParams);

    /// <summary>Dispatch without a payload, for listeners that take none.</summary>
    public static void Dispatch<T>() where T : struct, IEventParams => Typed<T>().Dispatch<T>();

    /// <summary>Removes every listener of the typed channel; the integer channel keeps its own.</summary>
    public static void RemoveAllListener() => Hub.paramsEventObserver?.RemoveAllListener();

    // Integer channel.

    public static void RegisterListener(int key, Action<object?> eventCallback) => Keyed(key).RegisterListener(key, eventCallback);
    public static void RegisterListener(int key, Action eventCallback) => Keyed(key).RegisterListener(key, eventCallback);
    public static void RemoveListener(int key, Action<object?> eventCallback) => Keyed(key).RemoveListener(key, eventCallback);
    public static void RemoveListener(int key, Action eventCallback) => Keyed(key).RemoveListener(key, eventCallback);
    /// <summary>Drops the key with all its listeners.</summary>
    public static void RemoveListener(int key) => Keyed(key).RemoveListener(key);
    public static void Dispatch(int key, object? value = null) => Keyed(key).Dispatch(key, value);
}
