/*
 * Checks ParticleEffect from outside, through its settings, its particle count and its particles'
 * velocities, while Step advances the time. A one-shot burst must end by switching its object off,
 * a looping stream must run until it is stopped, and a time scale of zero must keep particles from
 * ageing. Where the burst's settings matter, the object is inactive while they are set, because
 * activation makes the burst.
 */
using MergeBattery.Engine.Effects;

namespace MergeBattery.Engine.Tests;

public class ParticleEffectTests
{
    [Fact]
    public void Burst_PlaysOnActivation_ThenSwitchesItsObjectOff_SoTheNextActivationPlaysAgain()
    {
        var game = new Game();
        var go = new GameObject(game, "fx");
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.burstCount = 10;
        // 0.3 seconds is 18 steps of 1/60, well inside the 30 steps the loop allows.
        fx.lifeMin = fx.lifeMax = 0.3f;
        go.SetActive(true);
        Assert.Equal(10, fx.ParticleCount);
        for (var i = 0; i < 30 && go.ActiveSelf; i++) game.Step(1 / 60f);
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        Assert.Equal(10, fx.ParticleCount);
    }

    [Fact]
    public void LoopingStream_EmitsAtItsRate_UntilStoppedWithClear()
    {
        var game = new Game();
        var go = new GameObject(game, "flame");
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        fx.looping = true;
        fx.burstCount = 0;
        fx.rate = 60;
        // Outlives the one second run, so no particle expires: 60 a second over 60 steps gives
        // about 60, and the range below allows for rounding.
        fx.lifeMin = fx.lifeMax = 10f;
        fx.maxParticles = 500;
        fx.Play();
        for (var i = 0; i < 60; i++) game.Step(1 / 60f);
        Assert.InRange(fx.ParticleCount, 58, 61);
        fx.Stop(withChildren: true, clear: true);
        Assert.Equal(0, fx.ParticleCount);
        // One more step shows that emission has ended too, not only that the particles were
        // removed.
        game.Step(1 / 60f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(go.ActiveSelf, "a looping effect stays on its object");
    }

    [Fact]
    public void TimeScaleZero_FreezesParticles()
    {
        var game = new Game();
        var go = new GameObject(game, "fx");
        var fx = go.AddComponent<ParticleEffect>();
        fx.lifeMin = fx.lifeMax = 0.2f;
        game.Time.timeScale = 0;
        for (var i = 0; i < 60; i++) game.Step(1 / 60f);
        // The steps add up to five lifetimes of 0.2 seconds, so any ageing would have changed the
        // count.
        Assert.Equal(fx.burstCount, fx.ParticleCount);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(120f)]
    public void Emission_StaysInsideItsCone(float coneAngle)
    {
        var game = new Game(3);
        var go = new GameObject(game, "cone");
        go.SetActive(false);
        var fx = go.AddComponent<ParticleEffect>();
        fx.emitUp = true;
        fx.coneAngle = coneAngle;
        fx.burstCount = 200;
        fx.maxParticles = 200;
        fx.spawnRadius = 0;
        go.SetActive(true);
        // coneAngle is the full opening, so half of it is measured from the up axis. For 120
        // degrees the smallest allowed Y of a unit direction is cos 60 = 0.5.
        var halfCos = MathF.Cos(coneAngle * 0.5f * MathF.PI / 180f);
        var widest = 1f;
        foreach (var p in fx.Particles)
        {
            var cos = System.Numerics.Vector3.Normalize(p.velocity).Y;
            Assert.True(cos >= halfCos - 1e-4f, $"a particle left the {coneAngle} degree cone");
            // A smaller cosine means a wider angle, so this keeps the particle furthest from the
            // axis. At 120 degrees it must lie beyond 42 degrees, a cosine below about 0.743.
            widest = MathF.Min(widest, cos);
        }
        // The cone is filled, not just its axis.
        Assert.True(widest < MathF.Cos(coneAngle * 0.35f * MathF.PI / 180f), "particles reach out toward the cone's edge");
        game.Step(1 / 60f);
    }
}
