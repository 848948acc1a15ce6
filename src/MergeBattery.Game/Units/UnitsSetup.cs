using MergeBattery.Content;

using MergeBattery.Engine;
using MergeBattery.Scenes;

namespace MergeBattery.Units;

/// <summary>The units' part of the game scene: the roster gets the game's unit definitions, in the skin chosen in the shop.</summary>
public static class UnitsSetup
{
    public static void Build(GameSceneParts parts, ContentLibrary content)
    {
        if (parts.Units == null) return;
        var game = Game.Current;
        var definitions = GameAssets.Of(game).UnitDefinitions(content);
        UnitSkins.Of(game).Dress(definitions, content, ShopLedger.Of(game).Skin);
        parts.Units.allUnitsData.AddRange(definitions);
    }
}
