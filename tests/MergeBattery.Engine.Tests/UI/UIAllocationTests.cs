/*
 * Checks that a running HUD allocates no managed memory per frame once it has warmed up. BuildHud
 * creates a realistic tree, then a local loop moves the pointer, steps the game, builds the world,
 * lays out the visible texts and raycasts. The loop runs once to let buffers grow and again
 * between two readings of the thread's allocation counter. That counter covers only the current
 * thread, so work done on another thread would go unnoticed.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class UIAllocationTests
{
    // A game's looks, made here: the engine has none of its own.
    static readonly Sprite HudPill = new(SpriteKind.Pill) { Tint = new Color(0.08f, 0.1f, 0.2f, 0.6f) };
    static readonly Sprite Bolt = new(new IconId(2)) { Tint = Color.cyan };
    static readonly Sprite ButtonFace = new(SpriteKind.RoundedRect) { Tint = Color.yellow, CornerRadius = 36, Gradient = 0.3f, Depth = 10, DropShadow = true };
    static readonly Sprite Panel = new(SpriteKind.RoundedRect) { CornerRadius = 48, Gradient = 0.08f, DropShadow = true };

    /// <summary>A match HUD's worth of UI: counters, bars, buttons, a settings panel with sliders and a card row.</summary>
    static (UIFixture f, Text[] texts) BuildHud()
    {
        var f = new UIFixture();
        f.World.inlineSprites = new[] { Bolt };
        var texts = new List<Text>();
        var top = UIFactory.CreateRect("top", f.canvas, new Vector2(1080, 300));
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        for (var i = 0; i < 4; i++)
        {
            var pill = UIFactory.CreateImage("pill" + i, top, new Vector2(240, 90), HudPill, Color.white, new Vector2(-400 + i * 260, -80));
            UIFactory.CreateImage("icon", pill, new Vector2(70, 70), Bolt, Color.white, new Vector2(-70, 0));
            texts.Add(UIFactory.CreateText("count", pill, new Vector2(140, 80), "25", 56, Color.white, TextAnchor.MiddleLeft, new Vector2(30, 0)));
        }
        var bar = UIFactory.CreateImage("xpBack", top, new Vector2(900, 40), Sprite.Pill, Color.black, new Vector2(0, -200));
        UIFactory.CreateBar("xp", bar, new Vector2(900, 40), Sprite.Pill, Color.blue, 0.5f);
        var group = UIFactory.CreateStretched("buttons", f.canvas).GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 6; i++)
        {
            // Lays the buttons out in three columns and two rows: i = 4 gives column 1, row 1, so
            // the position is (0, -520).
            var b = UIFactory.CreateButton("b" + i, group, new Vector2(300, 140), ButtonFace, Color.white,
                "Summon", 48, new Vector2(-350 + (i % 3) * 350, -700 + (i / 3) * 180));
            // An empty listener is enough to make a click go through the notification path during
            // the measured frames.
            b.onClick.AddListener(() => { });
            b.GameObject.AddComponent<DownOnly>();
        }
        var panel = UIFactory.CreateImage("panel", f.canvas, new Vector2(900, 1250), Panel, Color.white);
        panel.GameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        for (var i = 0; i < 2; i++)
        {
            // The tracks land at y 300 and 100; the first is the one the pointer path crosses.
            var track = UIFactory.CreateImage("track", panel, new Vector2(600, 50), Sprite.Pill, Color.black, new Vector2(0, 300 - i * 200));
            var s = track.GameObject.AddComponent<Slider>();
            var fill = UIFactory.CreateImage("fill", track, Vector2.Zero, Sprite.Pill, Color.green);
            fill.RectTransform.Stretch();
            s.fillRect = fill.RectTransform;
            s.onValueChanged.AddListener(_ => { });
            texts.Add(UIFactory.CreateText("caption", track, new Vector2(600, 60), "<b>Music</b> <color=#ffcc00>100%</color>", 40, Color.white, TextAnchor.MiddleLeft, new Vector2(0, 70)));
        }
        for (var i = 0; i < 3; i++)
        {
            var card = UIFactory.CreateImage("card" + i, f.canvas, new Vector2(300, 420), new Sprite(SpriteKind.CardFrame), Color.white, new Vector2(-330 + i * 330, 0));
            card.GameObject.AddComponent<CanvasGroup>();
            card.GameObject.AddComponent<Button>();
            texts.Add(UIFactory.CreateText("name", card, new Vector2(280, 80), "Damage Up", 44, Color.white, TextAnchor.MiddleCenter, new Vector2(0, 150)));
            texts.Add(UIFactory.CreateText("desc", card, new Vector2(260, 160), "All units deal <color=#7CFC00>+20%</color> damage for the rest of the level", 30, Color.white, TextAnchor.UpperCenter, new Vector2(0, -100)));
        }
        for (var i = 0; i < 10; i++)
        {
            // These labels carry an inline sprite, so sprite lookup is part of the measured work.
            texts.Add(UIFactory.CreateText("reward" + i, f.canvas, new Vector2(200, 60), "+10 <sprite=0>", 44, Color.white, TextAnchor.MiddleCenter, new Vector2(-400 + i * 80, 500)));
        }
        return (f, texts.ToArray());
    }

    [Fact]
    public void RoutingAndLayoutOfAHud_AllocateNothingPerFrame()
    {
        var (f, texts) = BuildHud();
        var m = FixedWidthTextMeasurer.Instance;
        // In order: the first button, two points on the upper slider track, the first card, and a
        // point beyond the canvas edge.
        Vector2[] path = { UIFixture.Screen(-350, -700), UIFixture.Screen(0, 300), UIFixture.Screen(200, 300), UIFixture.Screen(-330, 0), UIFixture.Screen(600, 900) };

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The pointer is held for one pass over the five points and up for the next, a
                // cycle of ten frames. Both 120 and 300 are multiples of ten, so each run ends
                // released and the next begins with a fresh press.
                var p = path[i % path.Length];
                // Press, drag and release over buttons, a slider, a card and empty space.
                f.game.Pointer.Stage(p, (i / path.Length) % 2 == 0);
                f.game.Step(UIFixture.Dt);
                f.World.Build();
                var list = f.World.DrawList;
                // Indexed loops keep the test's own reading of the list from adding an enumerator
                // to the measurement.
                for (var k = 0; k < list.Count; k++)
                {
                    if (list[k] is not Text t) continue;
                    var layout = t.GetLayout(m);
                    for (var g = 0; g < layout.GlyphCount; g++)
                    {
                        if (layout[g].sprite >= 0) _ = t.GetInlineSprite(layout[g].sprite);
                    }
                }
                _ = f.World.Raycast(p);
            }
        }

        Frames(120); // warm-up: buffers grow, layouts are made
        // Guards against a tree too small to prove anything. The message string allocates, so this
        // check has to stay before the first counter reading.
        Assert.True(f.World.DrawList.Count >= 50, $"a HUD-sized tree ({f.World.DrawList.Count} graphics)");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        // The difference is taken before any assertion runs, so the assertions' own allocations
        // are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The HUD holds 4 counters, 2 captions, 6 card texts and 10 rewards, 22 in all, which
        // makes 28 with the button labels. This confirms that the measured frames really drew the
        // texts.
        Assert.Equal(texts.Length + 6, f.World.DrawList.Count(g => g is Text)); // plus the six button labels
    }
}
