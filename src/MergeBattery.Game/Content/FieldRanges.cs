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
/// <c>field.x</c>, <c>field.y</c>, <c>field.z</c>): each number on a scale a match can be played at. A new
/// field joins by adding its row. The ranges alone do not make every match end: the enemy data also
/// refuses a level whose enemies could not all reach the wall within a match's longest time, but some
/// data within them still can run on past it (enemies that cannot hurt the base and take hours to
/// kill), and an autoplay or balance match stops there as unfinished.
/// </summary>
public sealed class FieldRanges : Dictionary<string, NumberRange>
{
    public FieldRanges() : base(StringComparer.Ordinal) { }
}
