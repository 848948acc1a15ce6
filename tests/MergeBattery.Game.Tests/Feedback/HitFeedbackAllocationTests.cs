/*
 * Measures the bytes allocated in each frame of a staged fight and expects none while hits, deaths
 * and base damage drive the feedback. The scene is warmed up first, then 900 frames of mixed
 * damage are counted one by one, followed by 30 frames after the base has fallen. Frames that did
 * allocate are described in a list, which goes through Allocations.Steadiest and must come out
 * empty.
 */
using System.Numerics;
using MergeBattery.Game.Tests.Enemies;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Feedback;

[Collection(AllocationCollection.Name)]
public class HitFeedbackAllocationTests
{
    [Fact]
    public void AFightOfHitsDeathsAndBaseDamage_AllocatesNothingForItsFeedback()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var s = new EnemyScene(withHud: true, baseHealth: 200f);
            var model = new GameObject(s.game, "PlayerBase");
            model.transform.SetParent(s.playerBase.Transform, false);
            for (var i = 0; i < 7; i++) _ = new GameObject("Merlon", model.transform);
            return s.game.Run(() =>
            {
                var fb = HitFeedbackSetup.Build(new GameSceneParts { BaseModel = model });
                var cracks = s.playerBase.GetComponent<BaseCracks>()!;
                s.Frame();
                s.StartMatch();
                // A million health and zero speed keep the eight enemies alive and in place, so
                // neither a real death nor walking enters the measurement.
                var enemies = Enumerable.Range(0, 8)
                    .Select(i => s.Spawn(s.Copy(s.E1Template(EnemyScene.E1Record(health: 1_000_000, speed: 0f)), new Vector3(i, 0, 14f + i % 3)), new Vector3(i, 0, 14f + i % 3)))
                    .ToList();
                // The first touch of everything: bars shown, first calls made.
                foreach (var e in enemies) e.TakeDamage(1f);
                fb.OnDeath(enemies[0]);
                s.Seconds(1.5f);

                var dirty = new List<string>();
                var measured = 0;
                for (var frame = 0; frame < 900; frame++)
                {
                    var count = FrameBytes.Start();
                    // A flame on two of them every frame, shells now and then, a death's look, the base losing health.
                    enemies[frame % 2].TakeDamage(0.7f);
                    // Frame 18, for example, hits enemy 2 + 3 = 5 for 45 + 18 = 63, so the shells
                    // wander over enemies 2 to 6 with changing amounts.
                    if (frame % 9 == 0) enemies[2 + frame % 5].TakeDamage(45f + frame % 40);
                    if (frame % 50 == 0) enemies[7].TakeDamage(250f);
                    if (frame % 45 == 0) fb.OnDeath(enemies[3 + frame % 4]);
                    // Health is lowered directly, not through TakeDamage. Eight steps of 45
                    // (frames 0 to 840) take 360 from the base's 200; at frame 360 the fraction is
                    // 20 / 200 = 0.1, which opens the last crack stage.
                    if (frame % 120 == 0) s.playerBase.currentHealth -= 45f;
                    s.Frame();
                    // A frame may come back without a reading. It is skipped, and the check at the
                    // end demands that at least 850 of the 900 were measured.
                    if (count.Bytes is not { } allocated) continue;
                    if (allocated != 0) dirty.Add($"frame {frame}: {allocated} bytes");
                    measured++;
                }
                Assert.Equal(3, cracks.stage);

                // The base falls; once its own bar's squash is over (that allocates), its cloud allocates nothing.
                s.playerBase.TakeDamage(1000f);
                s.Frame(12);
                Assert.True(s.playerBase.isDead);
                Assert.Equal(3, fb.puffs.Count(p => p.live));
                for (var frame = 0; frame < 30; frame++)
                {
                    var count = FrameBytes.Start();
                    s.Frame();
                    if (count.Bytes is { } n and not 0) dirty.Add($"after the fall, frame {frame}: {n} bytes");
                }
                Assert.True(measured >= 850, $"{measured} frames measured");
                return dirty;
            });
        }));
    }
}
