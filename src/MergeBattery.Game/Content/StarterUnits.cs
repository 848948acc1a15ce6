using MergeBattery.Engine;

namespace MergeBattery.Content;

/// <summary>A few units standing on the board at start, so there is something to drag.</summary>
public sealed class StarterUnits : Behaviour
{
    public List<UnitSO> definitions = new();
    public int count = 4;

    public static void Add(Game game, GameSceneBuilder.SceneRefs scene)
    {
        game.MakeCurrent();
        var colors = new[] { Color.FromHex(0x3B82F6), Color.FromHex(0xF97316) };
        foreach (var (kind, color) in new[] { (UnitSequenceType.S1, colors[0]), (UnitSequenceType.S2, colors[1]) })
        {
            var def = new UnitSO { name = kind.ToString(), unitType = kind, mainPrefab = UnitTemplates.BuildUnit<Mortarix>("Unit_" + kind) };
            for (var l = 0; l < 3; l++)
            {
                def.currentStats.Add(new UnitData
                {
                    level = (SequenceLevel)l,
                    damage = 10 * (l + 1),
                    range = 12,
                    fireRate = 1.5f,
                    visualReference = UnitTemplates.BuildSimpleLook(kind + "_L" + (l + 1), color, l),
                });
            }
            scene.Units.allUnitsData.Add(def);
        }
        var placer = new GameObject("StarterUnits").AddComponent<StarterUnits>();
        placer.definitions = scene.Units.allUnitsData;
    }

    protected override void Start()
    {
        var roster = UnitManager.Instance;
        if (roster == null) return;
        for (var i = 0; i < count; i++) roster.SpawnSpecificUnit(i % Math.Max(1, roster.allUnitsData.Count));
    }
}
