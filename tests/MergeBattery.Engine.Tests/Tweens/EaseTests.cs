/*
 * Tests the easing curves in two ways: directly through Eases.Evaluate, and through real tweens
 * that Drive plays frame by frame. The main theory checks each listed ease for exact ends, its
 * value at half time and the general shape of its samples. The other tests cover the back eases'
 * overshoot, the flash eases' count and period, and the ease a tween gets when none is set.
 */
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method; C# rejects a less accessible
    /// one.
    /// </summary>
    public enum Shape { Rising, DipsBelowZero, OvershootsOne, DipsAndOvershoots, Flashes }

    /// <summary>
    /// A power of two, so it is exact in binary: 64 frames add up to exactly 1 s and 32 frames to
    /// exactly 0.5 s.
    /// </summary>
    const float Dt = 1 / 64f;

    /// <summary>Runs a 0 -> 1 float tween over 1 s with the ease and returns the value after every frame.</summary>
    static List<float> Drive(Ease ease, float parameter = float.NaN, float period = float.NaN)
    {
        var game = new Game();
        var probe = new Probe();
        var done = false;
        // NaN stands for "not given" and selects the ease's default. Zero could not do that,
        // because an overshoot or period of 0 is a real setting.
        game.Tweens.To(probe.Get, probe.Set, 1f, 1f).SetEase(ease, parameter, period).OnComplete(() => done = true);
        var samples = new List<float>();
        for (var i = 0; i < 64; i++)
        {
            game.Step(Dt);
            samples.Add(probe.value);
        }
        Assert.True(done, $"{ease} completes after its duration");
        return samples;
    }

    /// <summary>
    /// The middle values follow from the formulas: in-cubic gives 0.5³ = 0.125, and in-back gives
    /// 2.70158 × 0.125 − 1.70158 × 0.25 = −0.0876975. Out-back mirrors in-back, so it gives 1 +
    /// 0.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, Shape.Rising)]
    [InlineData(Ease.InQuad, 0.25f, Shape.Rising)]
    [InlineData(Ease.OutQuad, 0.75f, Shape.Rising)]
    [InlineData(Ease.InOutQuad, 0.5f, Shape.Rising)]
    [InlineData(Ease.InCubic, 0.125f, Shape.Rising)]
    [InlineData(Ease.OutCubic, 0.875f, Shape.Rising)]
    [InlineData(Ease.InOutCubic, 0.5f, Shape.Rising)]
    [InlineData(Ease.InSine, 0.2928932f, Shape.Rising)]
    [InlineData(Ease.OutSine, 0.7071068f, Shape.Rising)]
    [InlineData(Ease.InOutSine, 0.5f, Shape.Rising)]
    [InlineData(Ease.InBack, -0.0876975f, Shape.DipsBelowZero)]
    [InlineData(Ease.OutBack, 1.0876975f, Shape.OvershootsOne)]
    [InlineData(Ease.InOutBack, 0.5f, Shape.DipsAndOvershoots)]
    [InlineData(Ease.Flash, 0.5f, Shape.Flashes)]
    [InlineData(Ease.InFlash, 0.75f, Shape.Flashes)]
    [InlineData(Ease.OutFlash, 0.25f, Shape.Flashes)]
    [InlineData(Ease.InOutFlash, 0.5f, Shape.Flashes)]
    public void Ease_HasExactEndsAndItsShape(Ease ease, float atHalf, Shape shape)
    {
        // The ends are compared without tolerance, so a tween lands precisely on its target; only
        // the middle allows for rounding.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(atHalf, Eases.Evaluate(ease, 0.5f), 5);

        var samples = Drive(ease);
        // Samples are taken after each Step, so index 31 is the 32nd frame, at half time.
        Assert.Equal(atHalf, samples[31], 4);
        Assert.Equal(1f, samples[^1]);

        var min = samples.Min();
        var max = samples.Max();
        // Pairs each sample with the next one; equal neighbours still count as rising.
        var monotonic = samples.Zip(samples.Skip(1)).All(p => p.Second >= p.First);
        switch (shape)
        {
            case Shape.Rising:
                Assert.True(monotonic, $"{ease} never goes back");
                Assert.InRange(min, 0f, 1f);
                Assert.InRange(max, 0f, 1f);
                break;
            case Shape.DipsBelowZero:
                Assert.True(min < -0.05f, $"{ease} dips below the start ({min})");
                Assert.True(max <= 1f, $"{ease} stays below the end");
                break;
            case Shape.OvershootsOne:
                Assert.True(max > 1.05f, $"{ease} overshoots the end ({max})");
                Assert.True(min >= 0f, $"{ease} stays above the start");
                break;
            case Shape.DipsAndOvershoots:
                Assert.True(min < 0f && max > 1f, $"{ease} dips and overshoots ({min}, {max})");
                break;
            case Shape.Flashes:
                Assert.False(monotonic, $"{ease} goes back toward the start");
                Assert.InRange(min, 0f, 1f);
                Assert.InRange(max, 0f, 1f);
                // Frames fall beside the peaks: for Flash the first is at 1/3, and frame 21
                // reaches 3 × 21/64 = 0.984, hence 0.95 and not 1. The last sample is already
                // known to be 1, so an index is found.
                var firstTop = samples.FindIndex(v => v >= 0.95f);
                Assert.True(firstTop < 60, $"{ease} reaches the target before the end");
                Assert.True(samples.Skip(firstTop).Min() < 0.05f, $"{ease} falls back to the start after reaching the target");
                break;
        }
    }

    [Fact]
    public void BackEases_OvershootByAboutTenPercentAtTheDefault()
    {
        // Steps of 0.001 with both ends included are close enough to the peak for a match to three
        // decimals.
        var grid = Enumerable.Range(0, 1001).Select(i => i / 1000f).ToArray();
        Assert.Equal(1.0998f, grid.Max(t => Eases.Evaluate(Ease.OutBack, t)), 3);
        Assert.Equal(-0.0998f, grid.Min(t => Eases.Evaluate(Ease.InBack, t)), 3);
        // Overshoot 0 takes the bounce out: out-back becomes out-cubic.
        Assert.Equal(Eases.Evaluate(Ease.OutCubic, 0.3f), Eases.Evaluate(Ease.OutBack, 0.3f, 0, float.NaN), 5);
        // Repeats the check through a tween, which shows that SetEase passes the parameter on to
        // the curve.
        var flat = Drive(Ease.OutBack, parameter: 0);
        Assert.True(flat.Max() <= 1f, "a tween with overshoot 0 stays within its end");
    }

    [Theory]
    // Default: 2 flashes in three equal parts: to the target, back to the start, to the target.
    [InlineData(float.NaN, float.NaN, 1 / 3f, 1f)]
    [InlineData(float.NaN, float.NaN, 0.5f, 0.5f)]
    [InlineData(float.NaN, float.NaN, 2 / 3f, 0f)]
    [InlineData(float.NaN, float.NaN, 5 / 6f, 0.5f)]
    // 3 flashes: five parts; the dips return fully at period 0.
    [InlineData(3f, 0f, 0.2f, 1f)]
    [InlineData(3f, 0f, 0.4f, 0f)]
    [InlineData(3f, 0f, 0.6f, 1f)]
    [InlineData(3f, 0f, 0.8f, 0f)]
    // Period 0.5 makes each dip shallower: back to 0.5, then to 0.75 of the way.
    [InlineData(3f, 0.5f, 0.4f, 0.5f)]
    [InlineData(3f, 0.5f, 0.8f, 0.75f)]
    // One flash is a straight run to the target.
    [InlineData(1f, 0f, 0.3f, 0.3f)]
    public void Flash_FollowsItsCountAndPeriod(float flashes, float period, float t, float expected)
    {
        // n flashes split the time into 2n − 1 equal parts that run up and down in turn. With 2
        // flashes, t = 5/6 lies at 3 × 5/6 = 2.5 parts, halfway up the third, so the value is 0.5.
        Assert.Equal(expected, Eases.Evaluate(Ease.Flash, t, flashes, period), 4);
        Assert.Equal(1f, Eases.Evaluate(Ease.Flash, 1f, flashes, period));
    }

    [Fact]
    public void NoEaseSet_MeansOutQuad()
    {
        Assert.Equal(Ease.OutQuad, Eases.Default);
        var game = new Game();
        var probe = new Probe();
        game.Tweens.To(probe.Get, probe.Set, 1f, 1f);
        game.Steps(32, Dt);
        // After 32 of 64 frames out-quad stands at 1 − 0.5² = 0.75, where a linear tween would be
        // at 0.5.
        Assert.Equal(0.75f, probe.value, 4);
    }
}
