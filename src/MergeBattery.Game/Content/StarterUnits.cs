using MergeBattery.Engine;

namespace MergeBattery.Content;

/// <summary>A few units standing on the board at start, so there is something to drag.</summary>
public sealed class StarterUnits : Behaviour
{
    public int count = 4;

    public static void Add(Game game)
    {
        game.MakeCurrent();
        new GameObject("StarterUnits").AddComponent<StarterUnits>();
    }

    protected override void Start()
    {
        var roster = UnitManager.Instance;
        if (roster == null || roster.allUnitsData.Count == 0) return;
        // Two pairs, so a merge is one drag away.
        for (var i = 0; i < count; i++) roster.SpawnSpecificUnit(i / 2 % roster.allUnitsData.Count);
    }
}
