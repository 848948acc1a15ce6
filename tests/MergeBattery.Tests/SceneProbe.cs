using System.Numerics;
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

    /// <summary>Frames the set-up takes: two summon taps, then time for the pop-ins and shakes to settle.</summary>
    public const int SetupFrames = 130;

    /// <summary>
    /// At most the frames the loading screen takes before the game scene is up. Script frames count
    /// from there, so a run's --frames adds this to what the script needs.
    /// </summary>
    public const int LoadFrames = 40;

    // Far enough apart that the first pop-in (which draws random numbers) ends before the second tap
    // in the program too, whatever its frame times.
    // The second landing's shake hands over to its return tween (an allocation) before frame 60,
    // where the measured frames of a run begin.
    static readonly (int press, int release)[] SummonTaps = [(1, 2), (24, 25)];

    public SceneProbe(int seed)
    {
        Session = new GameSession(new SessionOptions { Seed = seed, InMemoryPrefs = true });
        var game = Session.Game;
        if (!Session.StepUntil(() => Session.GameSceneUp, LoadFrames)) throw new InvalidOperationException("the game scene did not come up");
        SummonButton = game.Run(static () => GamePlayScreenManager.Instance!.spawnButton!.RectTransform.ScreenPosition);
        PauseButton = game.Run(() => game.FindObjectOfType<Settings>()!.PausedButton!.RectTransform.ScreenPosition);
        // The same taps the program gets from SetupScript, on the same frames: the seed makes the
        // summons land on the same cells.
        for (var frame = 0; frame < SetupFrames; frame++)
        {
            var down = false;
            foreach (var (press, release) in SummonTaps) down |= frame >= press && frame < release;
            game.Pointer.Stage(SummonButton, down);
            Session.Step(1f / 60f);
        }
        Camera = game.MainCamera ?? throw new InvalidOperationException("the scene has no main camera");
    }

    /// <summary>Canvas point of the summon button.</summary>
    public Vector2 SummonButton { get; }

    /// <summary>Canvas point of the HUD's pause button.</summary>
    public Vector2 PauseButton { get; }

    /// <summary>Script lines (window pixels) that tap the summon button as the probe did.</summary>
    public IEnumerable<string> SetupScript(int width, int height)
    {
        var p = Window(SummonButton, width, height);
        foreach (var (press, release) in SummonTaps)
        {
            yield return FormattableString.Invariant($"{press} {p.X:F1} {p.Y:F1} 1");
            yield return FormattableString.Invariant($"{release} {p.X:F1} {p.Y:F1} 0");
        }
    }

    public IReadOnlyList<GridCell> Cells => Grid.gridCells;

    public GridManager Grid => Session.Game.Run(static () => GridManager.Instance!);

    public IReadOnlyList<UnitBase> Units => Session.Game.Run(static () => UnitManager.Instance!.activeUnits);

    public Vector2 Canvas(Vector3 world)
    {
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

    /// <summary>The colours of every visible part under <paramref name="root"/>.</summary>
    public static List<Engine.Rendering.Color> PartColors(GameObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list.Where(r => r.IsVisible).Select(r => r.color).ToList();
    }

    /// <summary>The colour of the first visible renderer named <paramref name="part"/> under <paramref name="root"/>.</summary>
    public static Engine.Rendering.Color PartColor(GameObject root, string part)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        foreach (var r in list)
        {
            if (r.GameObject.name == part && r.IsVisible) return r.color;
        }
        throw new InvalidOperationException($"{root.name} has no visible part named {part}");
    }
}
