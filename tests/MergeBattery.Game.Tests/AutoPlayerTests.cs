using MergeBattery.Play;

namespace MergeBattery.Game.Tests;

public class AutoPlayerTests
{
    static GameSession Session(int seed) => new(new SessionOptions { Seed = seed, InMemoryPrefs = true });

    [Fact]
    public void Bot_SummonsWithTheButton_AndMergesByDragging()
    {
        var s = Session(3);
        var bot = new AutoPlayer(s);
        s.Game.MakeCurrent();
        var hud = s.Scene.Hud.Hud;
        for (var i = 0; i < 900; i++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            // Keep it paying so merges come quickly.
            if (i % 60 == 0) { s.Game.MakeCurrent(); hud.CurrentEnergyCount += 10; }
        }
        Assert.True(bot.Summons >= 4, $"summons {bot.Summons}");
        Assert.True(bot.Merges >= 1, $"merges {bot.Merges}");
        s.Game.MakeCurrent();
        Assert.Contains(s.Scene.Units.activeUnits, u => u.currentLevel > SequenceLevel.Level1);
    }

    [Fact]
    public void SameSeed_SameMatch()
    {
        string Run()
        {
            var s = Session(11);
            var bot = new AutoPlayer(s);
            for (var i = 0; i < 600; i++)
            {
                bot.StageInput();
                s.Step(1 / 60f);
            }
            s.Game.MakeCurrent();
            return string.Join(",", s.Scene.Grid.gridCells.Select(c => c.currentUnit == null ? "-" : c.currentUnit.SequenceType + ":" + c.currentUnit.currentLevel));
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void DevSpawnCommand_SummonsWithoutCharging()
    {
        var s = Session(5);
        s.Step(1 / 60f);
        s.Game.MakeCurrent();
        var energy = s.Scene.Hud.Hud.CurrentEnergyCount;
        Assert.True(s.RunDevCommand("Spawn"));
        s.Game.MakeCurrent();
        Assert.Single(s.Scene.Units.activeUnits);
        Assert.Equal(energy, s.Scene.Hud.Hud.CurrentEnergyCount);
        Assert.Throws<ArgumentException>(() => s.RunDevCommand("Fly"));
    }
}
