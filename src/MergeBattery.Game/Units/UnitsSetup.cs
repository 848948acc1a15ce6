using MergeBattery.Content;

using MergeBattery.Engine;
using MergeBattery.Scenes;

namespace MergeBattery.Units;

/// <summary>The units' part of the game scene: the roster gets the game's unit definitions.</summary>
public static class UnitsSetup
{
    public static void Build(GameSceneParts parts, ContentLibrary content)
    {
        if (parts.Units == null) return;
        parts.Units.allUnitsData.AddRange(GameAssets.Of(Game.Current).UnitDefinitions(content));
    }
}
