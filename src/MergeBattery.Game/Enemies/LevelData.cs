/// <summary>A level: its waves in play order, and the look of the field it is played on.</summary>
public sealed class LevelData
{
    public string name = "Wave";
    public List<Wave> waves = new();
    internal MergeBattery.Art.ThemeId theme;
}
