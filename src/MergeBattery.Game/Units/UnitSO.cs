/// <summary>A unit definition: its kind, the template a unit is copied from, and one stats record per level.</summary>
public sealed class UnitSO
{
    public string name = "UnitSO";
    public UnitSequenceType unitType;
    internal GameObject? mainPrefab;
    public List<UnitData> currentStats = new();
}
