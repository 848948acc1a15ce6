namespace MergeBattery.Engine.Objects;

/// <summary>
/// Base of everything that can be destroyed. A destroyed object compares equal to null,
/// so "is the reference set?" tests treat it as absent. Use == / != (or <see cref="EngineObjectExtensions.Exists"/>),
/// never ?. or ?? or "is null", which bypass the rule.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame or at once).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a._destroyed;
        var bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    internal static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && !o._destroyed;
}
