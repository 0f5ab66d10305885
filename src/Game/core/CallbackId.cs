using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nuvo.Observer;

/// <summary>
/// Identity of a listener callback: the object it is bound to and the method it calls. Two
/// delegates made at different times from the same object and method have equal identities,
/// so a listener can be removed with a delegate made anew. <see cref="Hash"/> is the 32-bit
/// value the listener maps are indexed by; equality also compares object and method, so two
/// different pairs whose hashes happen to collide stay two separate listeners.
/// </summary>
public readonly struct CallbackId : IEquatable<CallbackId>
{
    readonly object? target;
    readonly MethodInfo? method;

    internal CallbackId(int hash, object? target, MethodInfo? method)
    {
        Hash = hash;
        this.target = target;
        this.method = method;
    }

    /// <summary>32-bit identity: depends only on the bound object (by reference) and the method.</summary>
    public int Hash { get; }

    public static CallbackId Of(Delegate callback)
    {
        var target = callback.Target;
        var method = callback.Method;
        int hash = HashCode.Combine(target is null ? 0 : RuntimeHelpers.GetHashCode(target), method);
        return new CallbackId(hash, target, method);
    }

    public bool Equals(CallbackId other) =>
        Hash == other.Hash && ReferenceEquals(target, other.target) && Equals(method, other.method);

    public override bool Equals(object? obj) => obj is CallbackId other && Equals(other);
    public override int GetHashCode() => Hash;
    public static bool operator ==(CallbackId a, CallbackId b) => a.Equals(b);
    public static bool operator !=(CallbackId a, CallbackId b) => !a.Equals(b);

    public override string ToString() => $"{method?.DeclaringType?.Name}.{method?.Name} #{Hash}";
}
