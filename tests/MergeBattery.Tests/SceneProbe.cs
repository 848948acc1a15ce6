using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Play;

namespace MergeBattery.Tests;

/// <summary>
/// The same game as the program runs with a given seed, built in-process to learn where things
/// are: cells, units, and where they land on the canvas and in a window of a given size.
/// </summary>
public sealed class SceneProbe
{
    public GameSession Session { get; }
    public Camera Camera { get; }

    public SceneProbe(int seed)
    {
        Session = new GameSession(new SessionOptions { Seed = seed, DataDir = Path.Combine(Path.GetTempPath(), "merge-battery-tests", "probe") });
        // The starter units are placed on the first frame.
        Session.Step(1f / 60f);
        Session.Step(1f / 60f);
        Camera = Session.Game.MainCamera ?? throw new InvalidOperationException("the scene has no main camera");
    }

    public IReadOnlyList<GridCell> Cells => Session.Scene.Grid.gridCells;

    public IReadOnlyList<UnitBase> Units => Session.Scene.Units.activeUnits;

    public Vector2 Canvas(Vector3 world)
    {
        Session.Game.MakeCurrent();
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a canvas point shows in a window of the given size: scaled to fit and centred.</summary>
    public static Vector2 Window(Vector2 canvas, int width, int height)
    {
        var s = MathF.Min(width / 1080f, height / 1920f);
        var origin = new Vector2((width - 1080f * s) / 2f, (height - 1920f * s) / 2f);
        return origin + canvas * s;
    }

    public Vector2 Window(Vector3 world, int width, int height) => Window(Canvas(world), width, height);

    /// <summary>The colour of the first visible renderer named <paramref name="part"/> under <paramref name="root"/>.</summary>
    public static Engine.Color PartColor(GameObject root, string part)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        foreach (var r in list)
        {
            if (r.gameObject.name == part && r.isVisible) return r.color;
        }
        throw new InvalidOperationException($"{root.name} has no visible part named {part}");
    }
}
