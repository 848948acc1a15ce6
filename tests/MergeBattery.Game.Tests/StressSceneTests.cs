using MergeBattery.Engine;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests;

public class StressSceneTests
{
    static LiveScene Live(MergeBattery.Play.GameSession s) => new(s.Game);

    [Fact]
    public void StressScene_StaysAsHeavyAsItClaims()
    {
        var stress = new StressScene();
        for (var i = 0; i < 600; i++) stress.Step();
        var game = stress.Session.Game;
        game.MakeCurrent();
        Assert.Equal(StressScene.Units, Live(stress.Session).Units.activeUnits.Count);
        Assert.Equal(6, Live(stress.Session).Units.activeUnits.Select(u => u.GetType()).Distinct().Count());
        var walking = stress.Driver.enemies.Where(e => e.gameObject.activeInHierarchy).ToList();
        Assert.Equal(StressScene.Enemies, walking.Count);
        Assert.Equal(3, walking.Select(e => e.enemyType).Distinct().Count());
        Assert.True(game.Physics.Bodies.Count >= StressScene.Shells, $"{game.Physics.Bodies.Count} bodies in flight");
        Assert.True(Live(stress.Session).Level.isPlaying, "the match is still on");
    }
}
