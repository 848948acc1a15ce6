/// <summary>Holds the game's levels and whether a match is being played, and picks the level the saved progress points at.</summary>
public class LevelManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<LevelManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static LevelManager? Instance => S.Instance.Value;

    internal bool isPlaying;
    /// <summary>The levels in play order; past the last one they repeat from the first.</summary>
    public List<LevelData> levelData = new();

    protected override void Awake() => S.Instance.Claim(this);

    /// <summary>The level at the saved level index modulo the number of levels; none when there are no levels.</summary>
    internal LevelData? GetLevelCurrentData()
    {
        var count = levelData.Count;
        if (count == 0) return null;
        var index = GameUsedValues.GetCurrentLevel() % count;
        // A hand-edited save could hold a negative index; it still maps onto the list.
        if (index < 0) index += count;
        return levelData[index];
    }
}
