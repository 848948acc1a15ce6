using System.Globalization;

namespace MergeBattery.Content;

/// <summary>The smallest and largest value a number of the content may take, both included.</summary>
public readonly record struct NumberRange(float Min, float Max)
{
    public override string ToString() => "at least " + Min.ToString(CultureInfo.InvariantCulture) + " and at most " + Max.ToString(CultureInfo.InvariantCulture);

    public static implicit operator NumberRange((float Min, float Max) r) => new(r.Min, r.Max);
}

/// <summary>
/// The range of every number of one kind of authored object, by field name (a vector's axes as
/// <c>field.x</c>, <c>field.y</c>, <c>field.z</c>): what a match needs to stay playable, so authored data
/// cannot make one that never ends. A new field joins by adding its row.
/// </summary>
public sealed class FieldRanges : Dictionary<string, NumberRange>
{
    public FieldRanges() : base(StringComparer.Ordinal) { }
}
