using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

public class PowerUpStatTests
{
    // Cards of two stats must read apart at a glance.
    [Fact]
    public void EachStat_IsDescribedAsItself_WithAnIconAndAColourOfItsOwn()
    {
        var stats = Enum.GetValues<StatType>();
        Assert.All(stats, s => Assert.Equal(s, PowerUpStat.Of(s).Stat));
        Assert.Equal(stats.Length, stats.Select(s => PowerUpStat.Of(s).Icon).Distinct().Count());
        Assert.Equal(stats.Length, stats.Select(s => PowerUpStat.Of(s).Color).Distinct().Count());
    }
}
