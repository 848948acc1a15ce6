/*
 * Holds the stress scene to the load it declares, and checks that shots which leave the field are
 * taken back. The first test runs the full scene and counts what is alive in it; the second uses a
 * nearly empty scene and adds two pool copies by hand.
 */
using System.Numerics;
using MergeBattery.Play;
using Units;

namespace MergeBattery.Game.Tests;

public class StressSceneTests
{
    static LiveScene Live(MergeBattery.Play.GameSession s) => new(s.Game);

    [Fact]
    public void StressScene_StaysAsHeavyAsItClaims()
    {
        var stress = new StressScene();
        // Counting after 600 steps shows that the load lasts, not just that the scene starts with
        // it.
        for (var i = 0; i < 600; i++) stress.Step();
        var game = stress.Session.Game;
        Assert.Equal(StressScene.Units, Live(stress.Session).Units.activeUnits.Count);
        Assert.Equal(UnitKinds.All.Count, Live(stress.Session).Units.activeUnits.Select(u => u.GetType()).Distinct().Count());
        var walking = stress.Driver.enemies.Where(e => e.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(StressScene.Enemies, walking.Count);
        Assert.Equal(3, walking.Select(e => e.enemyType).Distinct().Count());
        Assert.True(game.Physics.Bodies.Count >= StressScene.Shells, $"{game.Physics.Bodies.Count} bodies in flight");
        Assert.True(Live(stress.Session).Level.isPlaying, "the match is still on");
    }

    [Fact]
    public void InTheStressScene_ShotsThatFellOffTheField_GoBackToTheirPool_AndTheRestStay()
    {
        var stress = new StressScene(units: 0, enemies: 1, shells: 1);
        var game = stress.Session.Game;
        // Any unit kind's shot will do, but some kinds may have none, so the first one present is
        // taken.
        var template = Live(stress.Session).Units.allUnitsData
            .Select(d => d.mainPrefab!.GetComponent<UnitBase>()!.projectile)
            .First(p => p != null)!;
        // A pool's shot past the end of the ground, falling; another one still in flight over it.
        var lost = game.Run(() => CopyPool.Take(template, new Vector3(3, UnitProjectile.LostBelow - 1, 80), Quaternion.Identity));
        var flying = game.Run(() => CopyPool.Take(template, new Vector3(3, 20, 10), Quaternion.Identity));

        // One step is enough, as the lost shot already starts one unit below LostBelow.
        stress.Step();

        Assert.True(lost.GetComponent<PooledCopy>()!.parked, "the lost shot went back to its pool");
        Assert.False(lost.ActiveSelf);
        Assert.False(flying.GetComponent<PooledCopy>()!.parked);
        Assert.True(stress.Driver.shells[0].GameObject.ActiveInHierarchy, "the scene's own shells are not pool copies");
    }
}
