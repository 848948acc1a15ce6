/*
 * Compares NumberText's plain, reward and clock texts with expected strings, mainly where the
 * number of digits or the minute changes.
 */
using System.Globalization;

namespace MergeBattery.Game.Tests.Screens;

public class NumberTextTests
{
    /// <summary>
    /// The plus sign is simply put in front, so -7 reads "+-7" as a reward amount.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(99)]
    [InlineData(100)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(123456)]
    [InlineData(-7)]
    public void NumbersAndRewardAmounts_ReadAsTheirFormatting(int n)
    {
        var text = n.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(text, NumberText.Of(n));
        Assert.Equal("+" + text, NumberText.Plus(n));
    }

    /// <summary>
    /// Fractions are cut off, so 59.5 stays "00:59", and minutes grow past two digits: 6000 s is
    /// "100:00".
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(59.5f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(61f, "01:01")]
    [InlineData(599f, "09:59")]
    [InlineData(600f, "10:00")]
    [InlineData(5999f, "99:59")]
    [InlineData(6000f, "100:00")]
    public void TheCountdownClock_ShowsWholeMinutesAndSeconds(float seconds, string expected)
        => Assert.Equal(expected, NumberText.Clock(seconds));

    /// <summary>
    /// Both times cut to 754 s, "12:34", and must return the very same string object.
    /// </summary>
    [Fact]
    public void EveryCachedText_IsMadeOnce()
        => Assert.Same(NumberText.Clock(754.2f), NumberText.Clock(754.9f));
}
