/*
 * Runs a particle emitter on a small UI scene in two modes: a steady trail whose sparks stay put
 * while the emitter moves, and a single burst found under the emitter itself. Emitter builds a
 * template and returns a live copy of it; the tests then step time and use Shown to gather the
 * images that are not fully transparent.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

public class UIParticlesTests
{
    static (ScreenScene s, UIRect emitter, UIParticles fx) Emitter(bool leaveBehind, int burst, float rate)
    {
        var s = new ScreenScene();
        var layer = UIFactory.CreateStretched("Layer", s.canvas);
        var template = GameObject.CreateTemplate(s.game, "Fx");
        template.AddComponent<UIRect>().sizeDelta = new Vector2(10, 10);
        var t = template.AddComponent<UIParticles>();
        t.leaveBehind = leaveBehind;
        t.burstCount = burst;
        t.rate = rate;
        t.maxParticles = 12;
        // Equal limits fix each life at 0.3 s, so the 0.35 s stepped in the burst test outlasts
        // them all.
        t.lifeMin = t.lifeMax = 0.3f;
        t.sprite = Sprite.Circle;
        var copy = GameObject.Instantiate(template, layer.Transform);
        return (s, copy.GetComponent<UIRect>()!, copy.GetComponent<UIParticles>()!);
    }

    static List<Image> Shown(Transform under)
    {
        var list = new List<Image>();
        under.GameObject.GetComponentsInChildren(list);
        return list.FindAll(i => i.color.A > 0);
    }

    [Fact]
    public void ATrailsSparks_StayWhereTheyWereLetGo_WhileItMoves_AndGoWithIt()
    {
        var (s, emitter, fx) = Emitter(leaveBehind: true, burst: 0, rate: 20);
        var layer = emitter.Transform.Parent!;
        emitter.anchoredPosition = new Vector2(-300, 0);
        // At 20 a second, 0.1 s lets go about two sparks, all still well within their life.
        s.StepFor(0.1f);
        var early = Shown(layer);
        Assert.NotEmpty(early);
        var where = early.ConvertAll(i => i.RectTransform.Position);
        Assert.All(where, p => Assert.True(Vector2.Distance(p, emitter.Position) < 5f, $"let go at the emitter: {p}"));
        // The emitter jumps 600 units, so a spark carried along would fail the 500 unit gap
        // checked below.
        emitter.anchoredPosition = new Vector2(300, 0);
        s.Frame();
        // Still on the left, where they were let go, not carried to the right with the emitter.
        Assert.All(early, i => Assert.True(i.RectTransform.Position.X < emitter.Position.X - 500f, $"{i.RectTransform.Position}"));
        Assert.True(fx.ParticleCount <= 12);

        GameObject.Destroy(emitter.GameObject);
        s.Frame();
        Assert.Empty(Shown(layer));
        // No child at all may remain, so sparks that are merely hidden would fail too.
        Assert.Equal(0, layer.ChildCount);
    }

    [Fact]
    public void ABurst_IsThrownOnceWhenItComesOn_AndIsOverWithinItsLife()
    {
        var (s, emitter, fx) = Emitter(leaveBehind: false, burst: 8, rate: 0);
        Assert.Equal(8, fx.ParticleCount);
        s.Frame();
        Assert.Equal(8, Shown(emitter.Transform).Count);
        s.StepFor(0.35f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Empty(Shown(emitter.Transform));
    }
}
