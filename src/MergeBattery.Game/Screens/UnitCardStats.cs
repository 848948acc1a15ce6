namespace MergeBattery.Screens;

/// <summary>
/// What the unit card says of a unit: its damage a hit, the wait after it fires and its reach, as it fights now and
/// as its level has them without power-ups. A kind whose attack goes by other numbers gives those.
/// </summary>
internal readonly record struct UnitCardStats(float Damage, float BaseDamage, float Reload, float BaseReload, float Range, float BaseRange);
