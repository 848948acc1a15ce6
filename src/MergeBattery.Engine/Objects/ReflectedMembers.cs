using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MergeBattery.Engine.Objects;

/// <summary>
/// What the engine reads of component types by reflection. <see cref="Component"/> and
/// <see cref="Behaviour"/> carry these as <see cref="DynamicallyAccessedMembersAttribute"/>, so the
/// trimmer and the ahead-of-time compiler keep them on every type deriving from them.
/// </summary>
internal static class ReflectedMembers
{
    /// <summary>Instantiate's field copier reads every field of a component type.</summary>
    internal const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>Delayed calls and animation events find methods by name; the loop asks which callbacks are overridden.</summary>
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>The base of a component type while it is still a component type, else null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification =
        "The base returned derives from Component (or is Component), whose type annotation makes the trimmer keep these fields on every type deriving from it.")]
    [return: DynamicallyAccessedMembers(Fields)]
    internal static Type? ComponentBase([DynamicallyAccessedMembers(Fields)] Type type)
    {
        var b = type.BaseType;
        return b is not null && typeof(Component).IsAssignableFrom(b) ? b : null;
    }

    /// <summary>The base of a behaviour type while it is still a behaviour type, else null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification =
        "The base returned derives from Behaviour (or is Behaviour), whose type annotation makes the trimmer keep these methods on every type deriving from it.")]
    [return: DynamicallyAccessedMembers(Methods)]
    internal static Type? BehaviourBase([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var b = type.BaseType;
        return b is not null && typeof(Behaviour).IsAssignableFrom(b) ? b : null;
    }

    /// <summary>
    /// The parameterless method <paramref name="name"/> of a behaviour type or its bases, public or not, the
    /// nearest first. Animation events take only void methods declared below <see cref="Behaviour"/>
    /// (<paramref name="voidBelowBehaviour"/>); delayed calls take any, Behaviour's own included.
    /// (Here, not on a behaviour: the annotation on Behaviour makes its types' own methods reachable by
    /// reflection, and this one's parameter must not be.)
    /// </summary>
    internal static MethodInfo? FindParameterless([DynamicallyAccessedMembers(Methods)] Type type, string name, bool voidBelowBehaviour)
    {
        for (var t = type; t is not null && !(voidBelowBehaviour && t == typeof(Behaviour)); t = BehaviourBase(t))
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && (!voidBelowBehaviour || m.ReturnType == typeof(void))) return m;
        }
        return null;
    }
}
