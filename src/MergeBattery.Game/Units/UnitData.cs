/// <summary>The stats of one level of a unit definition.</summary>
public sealed class UnitData
{
    public SequenceLevel level;
    /// <summary>Authored; nothing reads it.</summary>
    public float health;
    public float damage;
    public float range;
    /// <summary>Seconds the unit waits after firing.</summary>
    public float fireRate;
    /// <summary>Template of the level's look (carries a <see cref="VisualReferenceUpdate"/>).</summary>
    internal GameObject? visualReference;
}
