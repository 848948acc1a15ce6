using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests.Tweens;

[Collection(AllocationCollection.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void FiveHundredLiveTweens_UpdateWithoutAllocating()
    {
        var game = new Game();
        var values = new float[100];
        var colors = new Color[100];
        var completed = 0;
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < 100; i++)
        {
            var k = i;
            var t = Frames.Object("o" + i, new Vector3(i, 0, 0)).transform;
            var ease = eases[i % eases.Length];
            game.Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f + i * 0.01f).SetEase(ease).SetDelay(i % 3 * 0.1f)
                .OnUpdate(() => { }).OnComplete(() => completed++);
            game.Tweens.To(() => colors[k], c => colors[k] = c, Color.red, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.TweenShakePosition(5f, 0.2f).SetRealTime();
            game.Tweens.Sequence()
                .Append(t.TweenScale(0f, 0.125f).SetEase(Ease.Flash))
                .Append(t.TweenLocalMoveY(2f, 0.125f).SetEase(Ease.OutBack))
                .Join(t.TweenLocalRotate(new Vector3(0, 90, 0), 0.125f))
                .AppendCallback(() => { })
                .Append(t.TweenLocalMoveY(0f, 0.125f).SetEase(Ease.InBack))
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo)
                .SetLink(t.gameObject);
            game.Tweens.DelayedCall(0.75f + i * 0.005f, () => completed++, realTime: i % 2 == 0);
        }
        Assert.Equal(500, game.Tweens.ActiveCount);

        game.Step(1 / 60f); // start values read, first updates
        game.Step(1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 100; f++) game.Step(1 / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, completed); // the value tweens and the delayed calls finished along the way
        Assert.Equal(300, game.Tweens.ActiveCount);
    }
}
