/// <summary>A level: its waves in play order.</summary>
public sealed class LevelData
{
    public string name = "Wave";
    public List<Wave> waves = new();
}
