namespace MergeBattery.Engine.Objects;

/// <summary>
/// A class-wide "Instance" slot: the first component to claim it keeps it; a later one destroys
/// its own object at once. A slot whose component was destroyed counts as empty.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    T? _value;

    public T? Value => _value.Exists() ? _value : null;

    /// <summary>Claims the slot for <paramref name="candidate"/>; false (and its object destroyed) when another live one holds it.</summary>
    public bool Claim(T candidate)
    {
        var held = Value;
        if (held is not null && !ReferenceEquals(held, candidate))
        {
            GameObject.DestroyImmediate(candidate.GameObject);
            return false;
        }
        _value = candidate;
        return true;
    }

    /// <summary>Sets the slot without the first-wins rule (for slots that look themselves up).</summary>
    public void Set(T? value) => _value = value;
}
