/// <summary>One wave of a level: enemies scattered one by one over a duration, or a block-shaped formation.</summary>
public sealed class Wave
{
    /// <summary>Seconds over which a scattered wave releases its enemies.</summary>
    public float waveFinishDuration;
    /// <summary>Pause before the wave's first enemy; one more second is always added.</summary>
    public float waveStartDelay;
    public bool isFormated;
    /// <summary>Formation only: lines across the field, one behind the other.</summary>
    public int rowCount;
    /// <summary>Formation only: enemies per row.</summary>
    public int columnCount;
    /// <summary>Scattered: one entry per enemy, in spawn order. Formation: the first entry is the kind of every enemy.</summary>
    public List<EnemyType> enemyTypes = new();

    /// <summary>How many enemies the wave puts into the field.</summary>
    internal int EnemyCount => isFormated ? rowCount * columnCount : enemyTypes.Count;
}
