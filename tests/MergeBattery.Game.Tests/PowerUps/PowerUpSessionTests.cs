using MergeBattery.Play;
using PowerUpSystem;

namespace MergeBattery.Game.Tests.PowerUps;

/// <summary>Power-ups in the whole game with the shipped content: the built-in player, the developer commands, the number keys.</summary>
public class PowerUpSessionTests
{
    static LiveScene Live(GameSession s) => new(s.Game);

    [Fact]
    public void AWholeMatch_TheBuiltInPlayerPicksCards_AndTheUnitsStatsChange()
    {
        var s = new GameSession(new SessionOptions { Seed = 5, Level = 5 });
        var bot = new AutoPlayer(s);
        var boosted = 0;
        var panels = 0;
        var wasOpen = false;
        for (var frame = 0; frame < 60 * 60 * 8 && !s.Recorder.HasEnded; frame++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            if (!s.GameSceneUp) continue;
            var live = Live(s);
            var open = live.Cards.IsOpen;
            if (open && !wasOpen) panels++;
            wasOpen = open;
            foreach (var u in live.Units.activeUnits)
            {
                var level = u.currentStats!;
                if (u.modifiedDamage != level.damage || u.modifiedFireRate != level.fireRate || u.modifiedRange != level.range) boosted++;
            }
        }
        Assert.True(s.Recorder.HasEnded, "the match ended");
        Assert.True(bot.Cards >= 2, $"{bot.Cards} cards picked");
        Assert.Equal(panels, bot.Cards);
        Assert.True(boosted > 0, "some unit fought with boosted stats");
        Assert.Equal(1f, s.Game.Time.timeScale);
        Assert.False(Live(s).Cards.IsOpen);
        // The match end cleared every power-up.
        Assert.Empty(Live(s).PowerUps.globalModifiers.modifiers);
    }

    static GameSession Playing()
    {
        var s = new GameSession(new SessionOptions { Seed = 4, Level = 2 });
        Assert.True(s.StepUntil(() => s.GameSceneUp && LevelManager.Instance!.isPlaying, 120), "the match started");
        return s;
    }

    [Fact]
    public void ApplyPowerUp_AppliesThePoolInTurn_AndRemoveAllPowerUps_ClearsThem()
    {
        var s = Playing();
        var pool = MergeBattery.Scenes.GameAssets.Of(s.Game).PowerUps(s.Content);
        var applied = new List<string?>();
        for (var i = 0; i < pool.Count + 1; i++)
        {
            Assert.True(s.RunDevCommand("Apply PowerUp"));
            applied.Add(s.LastDevPowerUp);
        }
        Assert.Equal(pool.Select(p => p.powerUpName).Append(pool[0].powerUpName), applied);
        var m = Live(s).PowerUps;
        Assert.NotEmpty(m.globalModifiers.modifiers);
        Assert.NotEmpty(m.unitTypeModifiers);
        // Applying never deals: the panel's deck is untouched.
        Assert.Empty(m.usedPowerUps);

        Assert.True(s.RunDevCommand("Remove All PowerUps"));
        Assert.Empty(m.globalModifiers.modifiers);
        Assert.Empty(m.unitTypeModifiers);
    }

    [Fact]
    public void ANumberKey_PicksTheCardAtThatPlace_TheWayATapDoes()
    {
        var s = Playing();
        var keys = new CardKeyTaps();
        var live = Live(s);
        live.Hud.CurrentXP = 100;
        Assert.True(s.StepUntil(() => live.Cards.IsOpen, 60), "the panel opened");
        var offered = live.Cards.cardUpgradeUI[1].powerUpSO!;

        keys.Press(1);
        Assert.True(keys.Stage(s.Game));
        s.Step(1 / 60f);
        Assert.True(keys.Stage(s.Game));
        s.Step(1 / 60f);
        Assert.False(keys.Stage(s.Game), "one tap per key");
        Assert.Equal(1, live.State.ChosenCard);
        Assert.False(live.Cards.AcceptsChoice);
        var m = live.PowerUps;
        var recorded = offered.statToModify == PowerUpSO.StatType.SpawnUnit
            || (offered.targetUnitType != null ? m.unitTypeModifiers.ContainsKey(offered.targetUnitType) : m.globalModifiers.Find(offered) != null);
        Assert.True(recorded, $"{offered.powerUpName} applied");

        // A key while the panel is down, or past the last card, taps nothing.
        keys.Press(7);
        Assert.False(keys.Stage(s.Game));
        Assert.True(s.StepUntil(() => !live.Cards.IsOpen, 120), "the panel closed");
        keys.Press(0);
        Assert.False(keys.Stage(s.Game));
    }
}
