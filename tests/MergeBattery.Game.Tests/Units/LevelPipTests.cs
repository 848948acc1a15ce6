namespace MergeBattery.Game.Tests.Units;

public class LevelPipTests
{
    // A unit at rest shows its level by the count of pips on its base; only the top level's are gold.
    [Fact]
    public void EveryLook_CarriesOnePipPerLevel_GoldOnlyAtTheTop()
    {
        var game = new Engine.Game(1);
        var color = Color.FromHex(0x3B82F6);
        var renderers = new List<MeshRenderer>();
        foreach (var name in UnitLooks.Names)
        {
            for (var level = 0; level < 3; level++)
            {
                renderers.Clear();
                game.Run(() => UnitLooks.Build(name, color, level)).GetComponentsInChildren(renderers, includeInactive: true);
                var pips = renderers.Where(r => r.GameObject.name == "LevelPip").ToList();
                Assert.True(pips.Count == level + 1, $"{name} level {level + 1}: {pips.Count} pips");
                Assert.All(pips, p => Assert.Equal(level == 2, p.color == Looks.Gold));
            }
        }
    }
}
