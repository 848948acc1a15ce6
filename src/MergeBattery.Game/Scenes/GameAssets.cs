using MergeBattery.Content;
using MergeBattery.Engine;

namespace MergeBattery.Scenes;

/// <summary>
/// The data assets of one running game (unit definitions with their templates, levels, enemy
/// templates): made from the content the first time a game scene is built and shared by every later
/// load, as assets outlive the scenes that use them. Each match still gets fresh scene objects.
/// </summary>
public sealed class GameAssets
{
    ContentLibrary? _content;
    List<UnitSO>? _units;
    List<LevelData>? _levels;
    EnemyTemplateSet? _enemies;

    public static GameAssets Of(Game game) => game.ClassWide<GameAssets>();

    public IReadOnlyList<UnitSO> UnitDefinitions(ContentLibrary content)
    {
        Use(content);
        return _units ??= content.CreateUnitDefinitions();
    }

    public IReadOnlyList<LevelData> Levels(ContentLibrary content)
    {
        Use(content);
        return _levels ??= content.Enemies.CreateLevels();
    }

    public EnemyTemplateSet EnemyTemplates(ContentLibrary content)
    {
        Use(content);
        return _enemies ??= EnemyTemplateSet.Build(content.Enemies);
    }

    void Use(ContentLibrary content)
    {
        if (ReferenceEquals(_content, content)) return;
        _content = content;
        _units = null;
        _levels = null;
        _enemies = null;
    }
}
