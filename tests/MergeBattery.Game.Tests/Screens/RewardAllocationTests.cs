namespace MergeBattery.Game.Tests.Screens;

[Collection(AllocationCollection.Name)]
public class RewardAllocationTests
{
    /// <summary>One frame of a payout: what it allocated (none when a collection ran) and whether something came, went or was due in it.</summary>
    readonly record struct Measured(float At, long? Bytes, bool Eventful);

    /// <summary>
    /// The end screens' payout of ten coins over its whole length, frame by frame. A frame is eventful
    /// when an appear step was due in it, or an icon, trail or burst was made or destroyed.
    /// </summary>
    static List<Measured> Payout()
    {
        var r = new RewardScene();
        var done = false;
        var t0 = r.Game.Time.UnscaledTime;
        r.rewards.Acitve_Multi_RandomCoin_State_Animation(r.panel.Transform, 10, () => done = true);
        var frames = new List<Measured>(400);
        var before = Count(r);
        var appearsDue = 0; // icon 0's comes due in the first frame
        while (!done || r.Bursts().Count > 0)
        {
            var count = FrameBytes.Start();
            r.Game.Step(RewardScene.Dt);
            var bytes = count.Bytes;
            var now = Count(r);
            var real = r.Game.Time.UnscaledTime - t0;
            var due = Math.Min(10, (int)MathF.Floor((real + RewardScene.Tick) / 0.11f) + 1);
            frames.Add(new Measured(r.Now, bytes, now != before || due != appearsDue));
            before = now;
            appearsDue = due;
            Assert.True(frames.Count < 1000, "the payout never ended");
        }
        return frames;
    }

    /// <summary>Icons shown, trails and bursts, as one number that moves when any of them comes or goes.</summary>
    static (int, int, int) Count(RewardScene r) => (r.ShownIcons().Count, r.Trails().Count, r.Bursts().Count);

    [Fact]
    public void APayoutOfTenCoins_AllocatesOnlyInTheFramesWhereSomethingComesOrGoes()
    {
        Payout(); // fills the lazy caches of every path
        var allocating = Allocations.Steadiest(() =>
        {
            var frames = Payout();
            var quiet = frames.Where(f => !f.Eventful && f.Bytes is not null).ToList();
            Assert.True(quiet.Count > frames.Count / 2, $"{quiet.Count} of {frames.Count} frames without an event");
            return quiet.Where(f => f.Bytes != 0).Select(f => $"{f.At:0.00} s: {f.Bytes} B").ToList();
        });
        Assert.True(allocating.Count == 0, "quiet frames allocated: " + string.Join(", ", allocating));
    }
}
