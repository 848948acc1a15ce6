using System.Numerics;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests;

/// <summary>The real game scene on the real loop, with a scripted pointer and unit definitions made for the test.</summary>
public sealed class MatchFixture
{
    public const float Dt = 1 / 60f;

    public readonly Engine.Game game;
    public readonly LiveScene scene;
    /// <summary>What the set-ups made, as they handed it on.</summary>
    public readonly GameSceneParts parts = new();
    public readonly UnitSO s1;
    public readonly UnitSO s2;
    Vector2 _pointer;
    bool _down;

    public MatchFixture(int seed = 1)
    {
        game = new Engine.Game(seed);
        // The game scene's own set-ups, without content: no units, enemies or levels of the shipped data.
        GameScene.Register(game, null, parts);
        game.Scenes.LoadScene(GameScene.Name);
        scene = new LiveScene(game);
        s1 = game.Run(() => Definition(UnitSequenceType.S1, 3));
        s2 = game.Run(() => Definition(UnitSequenceType.S2, 3));
        scene.Units.allUnitsData.Add(s1);
        scene.Units.allUnitsData.Add(s2);
        Frame(); // the board generates its cells on its first frame
    }

    public GridManager Grid => scene.Grid;
    public GameManager Gm => scene.GameManager;
    public Camera Camera => scene.Camera;

    public static UnitSO Definition(UnitSequenceType kind, int levels)
    {
        var def = new UnitSO { name = kind + "_test", unitType = kind, mainPrefab = UnitTemplates.BuildUnit<Mortarix>("Unit_" + kind) };
        for (var l = 0; l < levels; l++)
        {
            def.currentStats.Add(new UnitData
            {
                level = (SequenceLevel)l,
                damage = 10 * (l + 1),
                range = 10,
                fireRate = 1.5f,
                visualReference = UnitLooks.Build("mortar", Color.white, l),
            });
        }
        return def;
    }

    public GridCell Cell(int column, int row) => Grid.gridCells[column * Grid.rows + row];

    /// <summary>Puts a unit of <paramref name="def"/> on a cell, set up at <paramref name="level"/>.</summary>
    public UnitBase Place(UnitSO def, int column, int row, SequenceLevel level = SequenceLevel.Level1) => game.Run(() =>
    {
        var cell = Cell(column, row);
        var obj = GameObject.Instantiate(def.mainPrefab!, cell.Transform.Position, Quaternion.Identity);
        var unit = obj.GetComponent<UnitBase>()!;
        unit.SetupUnit(def, level);
        cell.Occupy(unit);
        return unit;
    });

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point over a unit's body (its pick collider).</summary>
    public Vector2 ScreenOfUnit(UnitBase unit) => ScreenOf(unit.Transform.Position + new Vector3(0, 0.9f, 0));

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            game.Pointer.Stage(_pointer, _down);
            game.Step(Dt);
        }
    }

    public void Press(Vector2 screen)
    {
        _pointer = screen;
        _down = true;
        Frame();
    }

    public void MoveTo(Vector2 screen, int frames = 1)
    {
        _pointer = screen;
        Frame(frames);
    }

    public void Release()
    {
        _down = false;
        Frame();
    }

    /// <summary>While dragging, moves the pointer so the unit settles on <paramref name="world"/> (at its height).</summary>
    public void DragUnitTo(Vector3 world, int frames = 60)
    {
        var onPlane = world - Gm.dragOffset;
        onPlane.Y = Gm.selectedUnit!.Transform.Position.Y;
        MoveTo(ScreenOf(onPlane), frames);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }
}
