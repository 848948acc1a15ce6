using MergeBattery.Content;
using MergeBattery.Engine;
using PowerUpSystem;

namespace MergeBattery.Scenes;

/// <summary>
/// The data assets of one running game (unit definitions with their templates, levels, enemy
/// templates, power-ups): made from the content the first time a game scene is built and shared by every later
/// load, as assets outlive the scenes that use them. Each match still gets fresh scene objects.
/// </summary>
public sealed class GameAssets
{
    ContentLibrary? _content;
    List<UnitSO>? _units;
    List<LevelData>? _levels;
    EnemyTemplateSet? _enemies;
    List<PowerUpSO>? _powerUps;

    public static GameAssets Of(Game game) => ClassWide<GameAssets>.Of(game);

    public IReadOnlyList<UnitSO> UnitDefinitions(ContentLibrary content)
    {
        Use(content);
        return _units ??= content.CreateUnitDefinitions();
    }

    internal IReadOnlyList<LevelData> Levels(ContentLibrary content)
    {
        Use(content);
        return _levels ??= content.Enemies.CreateLevels();
    }

    internal EnemyTemplateSet EnemyTemplates(ContentLibrary content)
    {
        Use(content);
        return _enemies ??= EnemyTemplateSet.Build(content.Enemies);
    }

    /// <summary>The authored power-up pool, its unit-specific cards pointing at <see cref="UnitDefinitions"/>.</summary>
    public IReadOnlyList<PowerUpSO> PowerUps(ContentLibrary content)
    {
        Use(content);
        return _powerUps ??= content.PowerUps.CreatePowerUps(UnitDefinitions(content), content.Units);
    }

    void Use(ContentLibrary content)
    {
        if (ReferenceEquals(_content, content)) return;
        _content = content;
        _units = null;
        _levels = null;
        _enemies = null;
        _powerUps = null;
    }
}
