using MergeBattery.Engine.UI;
using MergeBattery.Play;

namespace MergeBattery.Tests;

public class TextSizeTests
{
    /// <summary>The smallest a text the player reads may be at the default window size: the em, in window pixels.</summary>
    const float MinPixels = 14f;

    static IEnumerable<GameObject> Everything(Engine.Game game)
    {
        var roots = new List<GameObject>();
        var persistent = new List<GameObject>();
        game.Scenes.ActiveScene.GetRootGameObjects(roots);
        game.Scenes.PersistentScene.GetRootGameObjects(persistent);
        roots.AddRange(persistent);
        var stack = new Stack<Transform>(roots.Select(r => r.transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>
    /// How much bigger than its own size a text shows on the canvas when it is up. A panel that waits popped out
    /// (scale 0) pops in to its full size.
    /// </summary>
    static float ShownScale(Transform t)
    {
        var scale = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var s = p.LocalScale.Y;
            scale *= s == 0 ? 1f : s;
        }
        return scale;
    }

    [Fact]
    public void AtTheDefaultWindowSize_NoTextOfTheGame_IsUnder14PixelsTall()
    {
        // Home screen, HUD, cards, end screens, settings, hints and the loading screen are all built by now.
        var session = new GameSession(new SessionOptions { Seed = 1, InMemoryPrefs = true, StartMatch = false, Headless = true });
        Assert.True(session.StepUntil(() => session.GameSceneUp, 120), "the game scene did not come up");
        var game = session.Game;
        var canvasToWindow = MathF.Min(RunOptions.DefaultWidth / Engine.Game.ReferenceSize.X, RunOptions.DefaultHeight / Engine.Game.ReferenceSize.Y);
        var sizes = new List<(string what, float px)>();
        foreach (var go in Everything(game))
        {
            if (go.GetComponent<Text>() is { } text)
            {
                // A text that shrinks to fit may end at its least size.
                var size = text.bestFit ? MathF.Min(text.fontSize, text.minFontSize) : text.fontSize;
                sizes.Add(($"{go.name} \"{text.Value}\"", size * ShownScale(go.transform) * canvasToWindow));
            }
            // World labels are sized in canvas pixels.
            if (go.GetComponent<WorldText>() is { } label) sizes.Add(($"{go.name} \"{label.text}\"", label.fontSize * canvasToWindow));
        }
        Assert.True(sizes.Count > 40, $"only {sizes.Count} texts found");
        var small = sizes.Where(s => s.px < MinPixels).Select(s => $"{s.what}: {s.px:F1} px").ToList();
        Assert.True(small.Count == 0, "under 14 px at 540 x 960: " + string.Join("; ", small));
    }
}
