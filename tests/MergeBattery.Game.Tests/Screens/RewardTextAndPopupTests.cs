/*
 * Checks the reward label that counts up and the popup texts that rise, fade and return to a pool.
 * Each test builds a RewardScene without audio, calls the reward component and steps frames of
 * 0.01 s, reading the label or the popup under spawnParent in between. A finished popup is
 * switched off and queued in popupPool, and the next call takes from there before making a new
 * one. Positions count from the canvas centre.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

public class RewardTextAndPopupTests
{
    /// <summary>
    /// For 4, "+1" is there on return and three frames bring "+2" to "+4". A frame without a new
    /// value fails while values are still due.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(-3, new string[0])] // nothing to count: it ends at once instead of counting for ever
    [InlineData(1, new[] { "+1" })]
    [InlineData(4, new[] { "+1", "+2", "+3", "+4" })]
    public void TheLabelCount_ShowsOneValuePerFrame_FromTheCallOn_AndZeroLeavesTheLabel(int count, string[] shown)
    {
        var r = new RewardScene(withAudio: false);
        var label = UIFactory.CreateText("Reward", r.s.canvas, new Vector2(300, 100), "x100", 60, Color.white);
        var seen = new List<string>();
        r.rewards.StartRewardTextAnimation(count, label);
        // The first value is there when the call returns.
        seen.Add(label.Value);
        // The frames beyond the count would catch a label that went on past its last value.
        for (var i = 0; i < Math.Max(count, 0) + 3; i++)
        {
            r.Frame();
            if (label.Value != seen[^1]) seen.Add(label.Value);
            else if (seen.Count < count) Assert.Fail($"frame {i + 1} showed no new value: {string.Join(" ", seen)}");
        }
        Assert.Equal(count <= 0 ? new[] { "x100" } : shown, seen);
    }

    /// <summary>A UI point of the canvas, canvas-centred, for a popup to rise over.</summary>
    static Transform Over(RewardScene r, Vector2 at) => UIFactory.CreateRect("Spot", r.s.canvas, new Vector2(10, 10), at).Transform;

    /// <summary>
    /// Takes the last child of the layer, which is the new popup as long as it was just created. A
    /// reused one need not be last.
    /// </summary>
    static (GameObject popup, UIRect rect, Text text) Latest(RewardScene r)
    {
        var layer = r.rewards.spawnParent!.Transform;
        var popup = layer.GetChild(layer.ChildCount - 1).GameObject;
        return (popup, popup.GetComponent<UIRect>()!, popup.GetComponent<Text>()!);
    }

    /// <summary>
    /// A 700 × 90 popup may be centred within ±190 across (540 - 350) and ±915 up or down (960 -
    /// 45). For 1200 wide the bounds cross: the lower is 60 and the upper -60. The lower is tested
    /// first, so 0 becomes 60, while 100 passes it and drops to -60.
    /// </summary>
    [Theory]
    // spot (canvas-centred), popup size, where it starts (the default offset lifts it 60)
    [InlineData(0f, 0f, 700f, 90f, 0f, 60f)]
    [InlineData(-500f, 0f, 700f, 90f, -190f, 60f)]     // its left edge on the canvas's
    [InlineData(400f, 880f, 700f, 90f, 190f, 915f)]    // top right corner
    [InlineData(-189f, -1020f, 700f, 90f, -189f, -915f)] // below the bottom: only y moves
    [InlineData(0f, 0f, 1200f, 90f, 60f, 60f)]         // wider than the canvas: the lower bound when below it
    [InlineData(100f, 0f, 1200f, 90f, -60f, 60f)]      // ... and the upper one otherwise
    [InlineData(0f, -100f, 300f, 2000f, 0f, 40f)]      // taller than the canvas
    [InlineData(0f, 0f, 300f, 2000f, 0f, -40f)]
    public void APopup_IsPushedInsideTheCanvasByJustEnough_AndOneTooBigTakesABound(float x, float y, float w, float h, float qx, float qy)
    {
        var r = new RewardScene(withAudio: false);
        // The size goes on the prefab before the call, so that the popup made from it is clamped
        // with that size.
        r.rewards.popupTextPrefab!.GetComponent<UIRect>()!.sizeDelta = new Vector2(w, h);
        r.rewards.ShowPopupText("Not Enough Energy", Over(r, new Vector2(x, y)), null);
        var (_, rect, _) = Latest(r);
        Assert.Equal(qx, rect.anchoredPosition.X, 2);
        Assert.Equal(qy, rect.anchoredPosition.Y, 2);
    }

    public static TheoryData<Color?, Color> Colours => new()
    {
        { null, Color.white },
        { new Color(1, 0, 0, 0), new Color(1, 0, 0, 1) },
        { new Color(0.2f, 0.8f, 0.4f, 0.5f), new Color(0.2f, 0.8f, 0.4f, 1) },
    };

    /// <summary>
    /// The given alpha is ignored: even a fully transparent red must show at alpha 1, since the
    /// fade starts from there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Colours))]
    public void APopup_StartsOpaque_InItsColourOrWhite(Color? given, Color shown)
    {
        var r = new RewardScene(withAudio: false);
        r.rewards.ShowPopupText("Hi", null, given);
        var (_, _, text) = Latest(r);
        Assert.Equal(shown, text.color);
        Assert.Equal("Hi", text.Value);
    }

    [Fact]
    public void APopup_Rises60ByItsOwnOffset_FadesInItsLastPart_AndGoesBackToThePool()
    {
        var r = new RewardScene(withAudio: false);
        r.rewards.popupOffset = new Vector2(0, 200);
        r.rewards.ShowPopupText("Not Enough Energy", Over(r, new Vector2(100, -300)), null);
        var (popup, rect, text) = Latest(r);
        Assert.Equal(new Vector2(100, -100), rect.anchoredPosition);
        var t0 = r.Now;
        var alphas = new List<(float t, float a, float y)>();
        // A popup is switched off when it finishes, so this loop runs for its whole life and the
        // last entry is its final frame.
        while (popup.ActiveSelf)
        {
            r.Frame();
            alphas.Add((r.Now - t0, text.color.A, rect.anchoredPosition.Y));
        }
        Assert.All(alphas.Where(x => x.t < 0.8f - RewardScene.Tick), x => Assert.Equal(1f, x.a));
        Assert.Contains(alphas, x => x.a > 0 && x.a < 1);
        var end = alphas[^1];
        Assert.Equal(1.2f, end.t, 2);
        Assert.Equal(0f, end.a, 3);
        Assert.Equal(-40f, end.y, 2);
        // Entry 9 is the tenth frame, 0.1 s in. Over 1.2 s a linear rise of 60 would have covered
        // 5 by then, while out-cubic gives 60 × (1 - (11/12)³), about 13.8.
        Assert.True(alphas[9].y - -100f > 10f, $"out-cubic: fast at first, {alphas[9].y} after 0.1 s");
        Assert.Equal(new[] { popup }, r.rewards.popupPool);
        // Shown again, it starts opaque where it is asked to.
        r.rewards.ShowPopupText("Again", null, null);
        // The pool held just this popup, so the second call takes it and the text and rect read
        // above belong to the new message too.
        Assert.Empty(r.rewards.popupPool);
        Assert.Equal(1f, text.color.A);
        Assert.Equal("Again", text.Value);
        Assert.Equal(new Vector2(0, 200), rect.anchoredPosition);
    }

    [Fact]
    public void MorePopupsThanThePoolHolds_MakeNewOnes_AndFinishedOnesAreReusedOldestFirst()
    {
        var r = new RewardScene(withAudio: false);
        var layer = r.rewards.spawnParent!.Transform;
        // Finds the popup by its message among the active ones, so it works for new and reused
        // popups wherever they sit in the layer.
        GameObject Show(string m)
        {
            r.rewards.ShowPopupText(m, null, null);
            var text = Array.Find(Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).GameObject).ToArray(),
                g => g.ActiveSelf && g.GetComponent<Text>()!.Value == m);
            return text!;
        }
        var a = Show("a");
        r.StepFor(0.1f);
        var b = Show("b");
        var c = Show("c");
        Assert.Equal(3, layer.ChildCount);
        // Now at 1.4 s: a ended at 1.2 s, b and c at 1.3 s, and the pool holds them in that order.
        r.StepFor(1.3f);
        Assert.Equal(new[] { a, b, c }, r.rewards.popupPool);

        Assert.Same(a, Show("d"));
        Assert.Same(b, Show("e"));
        // d and e last until 2.6 s, so at 1.9 s only c is free and g needs a fourth object.
        r.StepFor(0.5f);
        Assert.Same(c, Show("f"));
        var g = Show("g");
        Assert.DoesNotContain(g, new[] { a, b, c });
        Assert.Equal(4, layer.ChildCount);
        r.StepFor(1.3f);
        Assert.Equal(new[] { a, b, c, g }, r.rewards.popupPool);
    }

    /// <summary>
    /// Without a spot or a colour the popup falls back to the canvas centre plus popupOffset, in
    /// white.
    /// </summary>
    [Fact]
    public void TestFunc_ShowsTheTestMessage_AtTheScreenCentre()
    {
        var r = new RewardScene(withAudio: false);
        r.rewards.TestFunc();
        var (popup, rect, text) = Latest(r);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(r.rewards.testString, text.Value);
        Assert.Equal(Color.white, text.color);
        Assert.Equal(r.rewards.popupOffset, rect.anchoredPosition);
    }
}
