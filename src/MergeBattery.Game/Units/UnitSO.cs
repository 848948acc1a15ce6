/// <summary>A unit definition: its kind, the template a unit is copied from, and one stats record per level.</summary>
public sealed class UnitSO
{
    public string name = "UnitSO";
    /// <summary>What the player reads for it (the card, the name shown at first sight); the id when none is given.</summary>
    public string? displayName;
    public UnitSequenceType unitType;
    internal GameObject? mainPrefab;
    public List<UnitData> currentStats = new();

    internal string DisplayName => displayName ?? name;
}
