using System.Numerics;

namespace MergeBattery.Game.Tests.Feedback;

[Collection(AllocationCollection.Name)]
public class SoundAllocationTests
{
    /// <summary>Silent, and counts what it was asked to play without keeping it.</summary>
    sealed class CountingAudio : SilentAudioBackend
    {
        public int oneShots;

        public override void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => oneShots++;
    }

    sealed class Fight
    {
        public readonly KindScene k;
        public readonly TestEnemy enemy;
        public readonly CountingAudio? audio;
        public readonly List<long> allocatedPerFrame = new(300);

        public Fight(string kind, bool withAudio)
        {
            CountingAudio? counting = null;
            k = new KindScene(kind, fireRate: 0.8f, arrange: g =>
            {
                if (withAudio)
                {
                    _ = new TestAudio(g);
                    counting = new CountingAudio();
                    g.Audio = counting;
                }
                else
                {
                    // The manager's subscription gives the volume events their class-wide home; made here too,
                    // both games' class-wide tables grow at the same moments.
                    g.Run(static () => Settings.RaiseMusicVolumeChanged());
                }
            });
            audio = counting;
            enemy = k.Enemy(new Vector3(0, 0, 8), health: 1e6f);
            k.Run(3f); // warm up: a few full cycles of firing, flight and blast
        }

        /// <summary>Frames in which a collection ran: another thread's collection can shift this thread's count.</summary>
        public readonly HashSet<int> collected = new();

        public void MeasuredFrame()
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            k.Game.Step(KindScene.Dt);
            allocatedPerFrame.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (GC.CollectionCount(0) != collections) collected.Add(allocatedPerFrame.Count - 1);
        }
    }

    [Theory]
    [MemberData(nameof(KindScene.Kinds), MemberType = typeof(KindScene))]
    public void AFight_AllocatesFrameForFrameTheSameWithOrWithoutAnAudioManager(string kind)
    {
        // Fills the lazy caches of both paths, and grows the buffers the copier reuses on this thread
        // as far as the measured frames will need them, so neither fight pays for that first.
        // Both paths: a process-wide cache met only without sound would otherwise be filled by the quiet fight
        // alone, or not, as other tests running alongside happened to fill it first.
        var warm = new Fight(kind, withAudio: true);
        var warmQuiet = new Fight(kind, withAudio: false);
        for (var i = 0; i < 300; i++)
        {
            warm.MeasuredFrame();
            warmQuiet.MeasuredFrame();
        }
        // Two fights of each, stepped quiet, loud, loud, quiet in every frame: a cost the process pays
        // once more after losing a cache (a collection set off by another thread's work can drop one)
        // lands on whichever fight steps first, so each frame is compared on the lower count of each pair.
        // Sound that allocates shows in both loud fights alike.
        var quiet = new Fight(kind, withAudio: false);
        var loud = new Fight(kind, withAudio: true);
        var loud2 = new Fight(kind, withAudio: true);
        var quiet2 = new Fight(kind, withAudio: false);
        var heardBefore = loud.audio!.oneShots;
        for (var i = 0; i < 300; i++)
        {
            quiet.MeasuredFrame();
            loud.MeasuredFrame();
            loud2.MeasuredFrame();
            quiet2.MeasuredFrame();
        }

        Assert.True(loud.audio.oneShots - heardBefore >= 5, $"{loud.audio.oneShots - heardBefore} sounds while measured");
        Assert.True(quiet.enemy.Taken > 0, "the fight without an audio manager runs");
        Assert.Equal(quiet.enemy.Taken, loud.enemy.Taken);
        Assert.Equal(quiet.enemy.Taken, quiet2.enemy.Taken);
        // Frame for frame, leaving out the few in which a collection ran in any fight.
        Fight[] all = [quiet, loud, loud2, quiet2];
        var compared = Enumerable.Range(0, quiet.allocatedPerFrame.Count).Where(i => all.All(f => !f.collected.Contains(i))).ToList();
        Assert.True(compared.Count >= 250, $"only {compared.Count} frames without a collection");
        Assert.Equal(
            compared.Select(i => Math.Min(quiet.allocatedPerFrame[i], quiet2.allocatedPerFrame[i])),
            compared.Select(i => Math.Min(loud.allocatedPerFrame[i], loud2.allocatedPerFrame[i])));
    }
}
