/*
 * Plays seeded matches with AutoPlayer and checks what the bot and the dev command leave on the
 * board. Each test opens a GameSession whose game scene is already up, then advances it in frames
 * of 1/60 s. The bot stages its input before each step, so that the step has it to act on.
 */
using MergeBattery.Play;

namespace MergeBattery.Game.Tests;

public class AutoPlayerTests
{
    static LiveScene Live(MergeBattery.Play.GameSession s) => new(s.Game);

    static GameSession Session(int seed)
    {
        var s = new GameSession(new SessionOptions { Seed = seed, InMemoryPrefs = true });
        Assert.True(s.StepUntil(() => s.GameSceneUp, 60), "the game scene came up behind the loading screen");
        return s;
    }

    [Fact]
    public void Bot_SummonsWithTheButton_AndMergesByDragging()
    {
        var s = Session(3);
        var bot = new AutoPlayer(s);
        var hud = Live(s).Hud;
        // 900 frames are 15 seconds of play. The top-up below runs at i = 0, 60, ... 840, so 15
        // times, for 150 energy in all.
        for (var i = 0; i < 900; i++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            // Keep it paying so merges come quickly.
            if (i % 60 == 0) s.Game.Run(() => hud.CurrentEnergyCount += 10);
        }
        Assert.True(bot.Summons >= 4, $"summons {bot.Summons}");
        Assert.True(bot.Merges >= 1, $"merges {bot.Merges}");
        Assert.Contains(Live(s).Units.activeUnits, u => u.currentLevel > SequenceLevel.Level1);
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
            // One entry per cell in grid order, "-" for an empty one, so two runs match only if
            // the same units stand in the same cells.
            return string.Join(",", Live(s).Grid.gridCells.Select(c => c.currentUnit == null ? "-" : c.currentUnit.SequenceType + ":" + c.currentUnit.currentLevel));
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void DevSpawnCommand_SummonsWithoutCharging()
    {
        var s = Session(5);
        s.Step(1 / 60f);
        var energy = Live(s).Hud.CurrentEnergyCount;
        Assert.True(s.RunDevCommand("Spawn"));
        Assert.Single(Live(s).Units.activeUnits);
        Assert.Equal(energy, Live(s).Hud.CurrentEnergyCount);
        // An unknown command name throws instead of returning false.
        Assert.Throws<ArgumentException>(() => s.RunDevCommand("Fly"));
    }
}
