/*
 * Checks the flamethrower's particle effects: when they play, stop and clear, how an upgrade
 * replaces them, how far and wide the particles reach, and how the built looks grow with level.
 * Three of the tests drive a FlameScene, which steps the game frame by frame and has already run
 * one second when the test begins. They place a unit, add an enemy to provoke an attack, and then
 * read the particles after chosen frames. The last test needs no combat and compares three looks
 * built side by side in a bare game.
 */
using System.Numerics;
using MergeBattery.Engine.Effects;

namespace MergeBattery.Game.Tests.Units.Flames;

public class FlameLookTests
{
    /// <summary>
    /// Searches the flame's whole object hierarchy, inactive objects included, so that a test can
    /// hold each layer of the flame to the same rule instead of looking at the main effect alone.
    /// </summary>
    static List<ParticleEffect> EffectsOf(ParticleEffect flame)
    {
        var all = new List<ParticleEffect>();
        flame.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    [Fact]
    public void TheFlame_IsDarkAfterSetUp_PlaysWithItsChildrenDuringTheAttack_AndIsStoppedAndClearedAfter()
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero, SequenceLevel.Level3);
        var flame = unit.flameParticleSystem!;
        // The unit's own field must point at the effect inside the look it wears now; a reference
        // to any other copy would light a flame nobody sees.
        Assert.Same(unit.CurrentVisual!.flameParticleSystem!.GetComponent<ParticleEffect>(), flame);
        var effects = EffectsOf(flame);
        Assert.True(effects.Count >= 3, "a layered flame");
        // No enemy exists yet, so half a second of play must light nothing. An effect that starts
        // by itself would be caught here.
        f.Run(0.5f);
        Assert.All(effects, e => Assert.False(e.IsPlaying));

        f.Enemy(new Vector3(0, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        // The attack flag turns true before every layer need have produced a particle, so the
        // flame burns a little before the counts are read.
        f.Run(0.3f);
        Assert.All(effects, e => Assert.True(e.IsEmitting && e.ParticleCount > 0, e.Name + " burns during the attack"));

        // StepUntil tests its condition before each step and returns on the first frame without an
        // attack. Particles have had no time to fade by then, so a count of zero means they were
        // cleared, not merely that emission ceased.
        f.StepUntil(() => !unit.isAttacking, what: "the flame ends");
        Assert.All(effects, e => Assert.True(!e.IsEmitting && e.ParticleCount == 0, e.Name + " stopped and cleared at once"));
        // With the enemy still there the next attack lights it again on the next frame.
        f.Frame();
        Assert.True(unit.isAttacking);
        Assert.All(effects, e => Assert.True(e.IsEmitting, e.Name + " plays again"));
    }

    [Fact]
    public void AnUpgrade_SwapsInTheNewLooksFlame_Dark()
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        var old = unit.flameParticleSystem!;
        f.Game.Run(() => unit.UpgradeLevel(1));
        f.Frame();

        // The local variable still holds the old reference, so this comparison can be true only
        // because the engine's equality treats a destroyed object as null.
        Assert.True(old == null, "the old look went with its flame");
        var flame = unit.flameParticleSystem!;
        Assert.Same(unit.CurrentVisual!.flameParticleSystem!.GetComponent<ParticleEffect>(), flame);
        Assert.False(flame.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFlameFillsTheReachAndConeTheUnitBurns(int level)
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero, (SequenceLevel)level);
        f.Enemy(new Vector3(0, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        var far = 0f;
        var widest = 0f;
        var flames = EffectsOf(unit.flameParticleSystem!).Where(e => e.Name.StartsWith("Flame", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, flames.Count);
        // The maxima are gathered over 60 frames, since a single frame may not contain the
        // farthest or widest particle.
        for (var frame = 0; frame < 60; frame++)
        {
            f.Frame();
            foreach (var fx in flames)
            {
                foreach (var p in fx.Particles.ToArray())
                {
                    // Seen from above, out to the particle's edge.
                    var flat = new Vector2(p.position.X, p.position.Z);
                    far = MathF.Max(far, flat.Length() + p.size / 2f);
                    // The angle is measured from +Z, where the enemy stands, to the particle's
                    // outer edge: X = 1, Z = 4 and size 1 give atan(1.5 / 4), about 20.6 degrees.
                    // Nearer than 2 units the size alone would dominate: a centred particle of
                    // size 1 at Z = 0.5 would already read 45 degrees.
                    if (flat.Y > 2f) widest = MathF.Max(widest, MathF.Atan2(MathF.Abs(flat.X) + p.size / 2f, flat.Y) * 180f / MathF.PI);
                }
            }
        }

        // Both limits matter: the visible flame may neither fall short of the area that burns nor
        // promise more. A range of 5 accepts 4.5 to 5.4, and a full angle of 60 accepts 24 to 35
        // degrees to one side.
        Assert.InRange(far, 0.9f * unit.flameRange, 1.08f * unit.flameRange);
        Assert.InRange(widest, 0.8f * unit.flameAngle / 2f, unit.flameAngle / 2f + 5f);
    }

    [Fact]
    public void EachLevelIsBiggerAndRicher_AndTheTopOneIsTrimmedInGold()
    {
        var game = new Engine.Game();
        var looks = game.Run(() => Enumerable.Range(0, 3).Select(l => UnitLooks.Build("flamer", Color.FromHex(0xFACC15), l)).ToList());
        var parts = looks.Select(l => { var r = new List<MeshRenderer>(); l.GetComponentsInChildren(r, true); return r; }).ToList();
        var effects = looks.Select(l => { var r = new List<ParticleEffect>(); l.GetComponentsInChildren(r, true); return r; }).ToList();

        for (var l = 1; l < 3; l++)
        {
            Assert.True(parts[l].Count > parts[l - 1].Count, $"level {l + 1} has more parts");
            Assert.True(effects[l].Count >= effects[l - 1].Count, $"level {l + 1} has as rich a flame");
            // The number of effects may stay equal between levels, so the summed emission rate is
            // what proves a thicker flame.
            Assert.True(effects[l].Sum(e => e.rate) > effects[l - 1].Sum(e => e.rate), $"level {l + 1} burns thicker");
            var tank = looks[l].transform.Find("Platform")!.Find("Tank")!;
            Assert.True(tank.LocalScale.X > looks[l - 1].transform.Find("Platform")!.Find("Tank")!.LocalScale.X);
        }
        Assert.DoesNotContain(parts[0], r => r.color == Looks.Gold);
        Assert.True(parts[2].Count(r => r.color == Looks.Gold) >= 4, "gold trim at the top level");
        foreach (var look in looks)
        {
            var refs = look.GetComponent<VisualReferenceUpdate>()!;
            Assert.True(refs.rotatingPlatform != null && refs.firePoint != null, "the cone needs a turret");
            var flame = refs.flameParticleSystem!.GetComponent<ParticleEffect>()!;
            // The flame has to loop for as long as the attack lasts, stay dark until told to play,
            // and remain active afterwards so that the next attack can light it again.
            Assert.True(flame.looping && !flame.playOnEnable && !flame.deactivateWhenDone);
            Assert.All(effects[looks.IndexOf(look)], e => Assert.False(e.playOnEnable, e.Name + " waits for the attack"));
        }
    }
}
