using System.Numerics;
using Engine;
using Nuvo;

/// <summary>Base of carousel items; <see cref="Swipe"/> sets <see cref="isHighLight"/> on the centred one.</summary>
public class ItemSwiftInterface : Component
{
    public bool isHighLight;
}
