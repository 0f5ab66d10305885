namespace Nuvo;

/// <summary>Marker of an event key: a small value record published on <see cref="EventDispatcher"/>
/// and registered for by its type.</summary>
public interface IEventParams
{
}
