/*
 * Pins down how AnimationCurve evaluates between and beyond its keys, how tangents shape it, and
 * how it keeps keys in time order. Each test builds its own curve, so no state passes between
 * them. Where a comparison gives a last number, that is the count of decimal places that must
 * agree.
 */
namespace MergeBattery.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]   // before the first key: its value
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]  // second piece runs down to 0 at t = 2
    [InlineData(3f, 0f)]    // after the last key: its value
    public void LinearCurve_RunsStraightBetweenKeys(float t, float expected)
    {
        var curve = AnimationCurve.Through(CurveInterpolation.Linear, (0f, 0f), (1f, 10f), (2f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void EaseInOut_IsFlatAtBothEnds_AndHalfWayInTheMiddle()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(1f), 4);
        // One hundredth of the way in, a straight line would already be at 0.01, ten times the
        // limit.
        Assert.True(curve.Evaluate(0.02f) < 0.001f, "flat start");
        Assert.True(curve.Evaluate(1.98f) > 0.999f, "flat end");
    }

    [Fact]
    public void SmoothCurve_PassesThroughItsKeys_WithoutCorners()
    {
        var curve = AnimationCurve.Through(CurveInterpolation.Smooth, (0f, 0f), (1f, 1f), (2f, 0f), (3f, 1f));
        for (var i = 0; i < 4; i++) Assert.Equal(curve[i].value, curve.Evaluate(curve[i].time), 5);
        // Equal slopes on both sides of an inner key.
        const float h = 1e-3f;
        // Measures the slope just before and just after the key at time 1. Straight pieces would
        // give about 1 and -1 here.
        var left = (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h;
        var right = (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h;
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void InfiniteTangent_HoldsTheValueUntilTheNextKey()
    {
        // The last argument is the tangent leaving the first key; the jump to 5 happens exactly at
        // the second key's time.
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(2, 1.1f, 2)] // later, still before key 3
    [InlineData(2, 0.5f, 1)] // moves before the old key 1
    [InlineData(1, 5f, 3)]   // moves past every other key
    [InlineData(0, 0f, 0)]   // same place
    public void MoveKey_KeepsValueAndTangents_AndResorts(int index, float newTime, int expectedIndex)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(0.6f, 2, 3, 4), new Keyframe(1f, 1, 5, 6), new Keyframe(1.2f, 9));
        var key = curve[index];
        var moved = key;
        moved.time = newTime;

        // The returned index must be used afterwards, since sorting can shift the key: from index
        // 2, time 0.5 passes the key at 0.6 and lands at 1.
        var at = curve.MoveKey(index, moved);

        Assert.Equal(expectedIndex, at);
        Assert.Equal(new Keyframe(newTime, key.value, key.inTangent, key.outTangent), curve[at]);
        for (var i = 1; i < curve.Length; i++) Assert.True(curve[i - 1].time <= curve[i].time, "keys stay in time order");
        Assert.Equal(4, curve.Length);
    }

    [Fact]
    public void Keys_AreACopy_AndKeysGivenOutOfOrderAreSorted()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        var keys = curve.Keys;
        // Changes only the returned array; the curve's first key, the one given second, keeps
        // value 0.
        keys[0].value = 99;
        Assert.Equal(0f, curve[0].value);
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
