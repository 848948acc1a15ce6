/*
 * Checks the look of a fight: damage numbers, model flashes, death puffs, energy icons flying to
 * the counter, and the cracks in the player's base. Most tests build a FeedbackScene, hit standing
 * enemies through TakeDamage inside the game's Run, step frames and then read the pooled labels,
 * sparks and puffs of HitFeedback, where a live flag marks the entries in use. The base's cracks
 * are tested on an EnemyScene with a model of its own. Two whole matches with the same seed, one
 * with the feedback removed, show that it does not alter the outcome, and a reload shows that each
 * scene gets its own.
 */
using System.Numerics;
using MergeBattery.Game.Tests.Enemies;
using MergeBattery.Play;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Feedback;

/// <summary>The enemy scene with the HUD and the fight's feedback built the way the game scene builds them.</summary>
sealed class FeedbackScene
{
    public static readonly Vector3 Field = new(3f, 0f, 12f);

    public readonly EnemyScene s = new(withHud: true);
    public readonly HitFeedback fb;

    /// <summary>
    /// The feedback is built and given a frame before the match starts, so it is in place before a
    /// test can hit anything.
    /// </summary>
    public FeedbackScene()
    {
        fb = s.game.Run(() => HitFeedbackSetup.Build(new GameSceneParts()));
        s.Frame();
        s.StartMatch();
    }

    /// <summary>
    /// Speed 0 keeps the enemy where it was put, so a number's place on the screen does not shift
    /// because its enemy walks.
    /// </summary>
    public E1 Enemy(int health = 500, int energy = 3, Vector3? at = null)
    {
        var p = at ?? Field;
        return s.Spawn(s.Copy(s.E1Template(EnemyScene.E1Record(health: health, energy: energy, speed: 0f)), p), p);
    }

    /// <summary>The texts of the damage numbers up now, oldest first.</summary>
    public List<string> Shown(EnemyBase? of = null) => fb.labels
        .Where(l => l.live && (of == null || ReferenceEquals(l.enemy, of)))
        .OrderByDescending(l => l.age)
        .Select(l => l.text.Value)
        .ToList();
}

public class HitFeedbackTests
{
    /// <summary>
    /// Each case lists its hits as absolute frame and amount, then the numbers expected right after
    /// the last hit, oldest first. Amounts are summed before rounding: four hits of 2.5 give 10,
    /// where rounding each hit first would give 8 or 12.
    /// </summary>
    public static TheoryData<(int frame, float amount)[], string[]> HitCases => new()
    {
        // One hit, rounded; a scratch still shows 1.
        { new[] { (0, 8f) }, new[] { "8" } },
        { new[] { (0, 7.4f) }, new[] { "7" } },
        { new[] { (0, 0.2f) }, new[] { "1" } },
        // Hits close together add up into one number.
        { new[] { (0, 8f), (5, 8f), (10, 8f) }, new[] { "24" } },
        { new[] { (0, 2.5f), (1, 2.5f), (2, 2.5f), (3, 2.5f) }, new[] { "10" } },
        // Past the window a new number starts, while the first is still rising.
        { new[] { (0, 8f), (30, 8f) }, new[] { "8", "8" } },
        { new[] { (0, 8f), (10, 8f), (30, 5f) }, new[] { "16", "5" } },
        // A sum stays under a thousand.
        { new[] { (0, 600f), (2, 600f) }, new[] { "600", "600" } },
        // The first number is gone by the time of the second.
        { new[] { (0, 8f), (60, 12f) }, new[] { "12" } },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void HitsOnOneEnemy_ShowTheirNumbers_MergedOverAShortWindow((int frame, float amount)[] hits, string[] shown)
    {
        var f = new FeedbackScene();
        var e = f.Enemy(health: 5000);
        var frame = 0;
        foreach (var (at, amount) in hits)
        {
            // The frames are absolute, so only the difference is stepped: hits at 0, 10 and 30
            // step 0, 10 and then 20 frames.
            f.s.Frame(at - frame);
            frame = at;
            f.s.game.Run(() => e.TakeDamage(amount));
        }
        Assert.Equal(shown, f.Shown(e));
    }

    [Fact]
    public void TwoEnemiesHitTogether_KeepNumbersOfTheirOwn_AndNumbersGoAfterTheirLife()
    {
        var f = new FeedbackScene();
        var a = f.Enemy();
        var b = f.Enemy(at: FeedbackScene.Field + new Vector3(2, 0, 0));
        f.s.game.Run(() => a.TakeDamage(10));
        f.s.game.Run(() => b.TakeDamage(20));
        // This hit comes after b's and must still join a's number: 10 + 1 shows as 11 while b
        // stays at 20, so sums are kept per enemy and not for the latest hit.
        f.s.game.Run(() => a.TakeDamage(1));
        Assert.Equal(new[] { "11" }, f.Shown(a));
        Assert.Equal(new[] { "20" }, f.Shown(b));
        f.s.Seconds(HitFeedback.LabelLife + 0.05f);
        Assert.Empty(f.Shown());
        // A finished number also has to switch its object off, not just drop its live mark.
        Assert.All(f.fb.labels, l => Assert.False(l.rect.GameObject.ActiveSelf));
    }

    [Fact]
    public void ANumberOverAnEnemyUnderTheHudsPills_FadesOut_WhileOneOnTheFieldShows()
    {
        var f = new FeedbackScene();
        var cam = f.s.game.MainCamera!;
        // Projects a point two units above the given position and converts it to canvas units. Y
        // grows upward there, so the HUD's band is what lies above ReferenceSize.Y - HudBand.
        float CanvasY(Vector3 at) => Engine.UI.UIUtility.ScreenToCanvas(f.s.game, AsPoint(cam.WorldToScreenPoint(at + new Vector3(0, 2f, 0)))).Y;
        static Vector2 AsPoint(Vector3 p) => new(p.X, p.Y);
        // Far up the lane, where an enemy walks behind the pills at the top of the screen.
        var far = FeedbackScene.Field;
        while (CanvasY(far) < Engine.Game.ReferenceSize.Y - HitFeedback.HudBand + 20f && far.Z < 200f) far += new Vector3(0, 0, 1f);
        // The search moves one unit at a time until the point is 20 canvas units inside the band,
        // and stops at Z 200. Reaching that limit means no such place was found, and the fade
        // check below would test nothing.
        Assert.True(far.Z < 200f, "no point of the lane is under the HUD");
        var under = f.Enemy(at: far);
        var near = f.Enemy(at: FeedbackScene.Field);
        f.s.game.Run(() => under.TakeDamage(102));
        f.s.game.Run(() => near.TakeDamage(17));
        f.s.Frame();
        var hidden = f.fb.labels.Single(l => l.live && l.enemy == under);
        var shown = f.fb.labels.Single(l => l.live && l.enemy == near);
        // The number under the HUD stays live and only its alpha drops, which is why it could be
        // looked up by its enemy above.
        Assert.True(hidden.text.Alpha < 0.01f, $"under the HUD: alpha {hidden.text.Alpha}");
        Assert.True(shown.text.Alpha > 0.99f, $"on the field: alpha {shown.text.Alpha}");
    }

    [Fact]
    public void NumbersOfNeighbours_StartApart()
    {
        var f = new FeedbackScene();
        var group = Enumerable.Range(0, 3).Select(i => f.Enemy(at: FeedbackScene.Field + new Vector3(0.2f * i, 0, 0))).ToList();
        foreach (var e in group) f.s.game.Run(() => e.TakeDamage(14));
        f.s.Frame();
        var boxes = f.fb.labels.Where(l => l.live).Select(l => l.rect.Position).ToList();
        Assert.Equal(3, boxes.Count);
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var k = i + 1; k < boxes.Count; k++)
            {
                // Two boxes overlap only if they are close on both axes, so a gap of 50 in height
                // or of 110 in width is enough.
                Assert.True(MathF.Abs(boxes[i].Y - boxes[k].Y) >= 50f || MathF.Abs(boxes[i].X - boxes[k].X) >= 110f, $"numbers at {boxes[i]} and {boxes[k]} overlap");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(18)]
    [InlineData(27)]
    public void ANumberOverANeighbour_NeverRunsIntoTheOlderOneAsBothRise(int framesLater)
    {
        var f = new FeedbackScene();
        var a = f.Enemy();
        var b = f.Enemy(at: FeedbackScene.Field + new Vector3(0.1f, 0, 0));
        f.s.game.Run(() => a.TakeDamage(12));
        // The first number has aged by this many frames when the second one appears, so the cases
        // cover different starting distances; with 0 both begin in the same frame.
        f.s.Frame(framesLater);
        f.s.game.Run(() => b.TakeDamage(47));
        var first = f.fb.labels.Single(l => l.live && l.enemy == a);
        var second = f.fb.labels.Single(l => l.live && l.enemy == b);
        // The gap is checked until the last 0.28 seconds of the older number's life, or until
        // either number goes out.
        var fadeFrom = HitFeedback.LabelLife - 0.28f;
        while (first.live && second.live && first.age < fadeFrom)
        {
            var gap = second.rect.Position - first.rect.Position;
            Assert.True(MathF.Abs(gap.Y) >= 50f || MathF.Abs(gap.X) >= 110f, $"at {first.age:F2} s the numbers are {gap} apart");
            f.s.Frame();
        }
    }

    [Fact]
    public void NumbersAtTheScreensSide_StayOnIt_AndEnemiesWellOffItShowNone()
    {
        var f = new FeedbackScene();
        // A row from well off the left side of the screen to inside it, far enough apart not to stack.
        var row = Enumerable.Range(0, 14).Select(i => f.Enemy(at: new Vector3(-12f + i, 0, 4f + 1.5f * (i % 2)))).ToList();
        foreach (var e in row) f.s.game.Run(() => e.TakeDamage(9));
        f.s.Frame();
        var cam = f.s.game.MainCamera!;
        var sides = 0;
        // The projected X decides what is expected. Below -80 there is no number; otherwise the
        // number must lie at least 60 inside both screen edges, and an X under 80 counts as a side
        // case. An enemy at -30, for example, must have its number at 60 or more.
        foreach (var e in row)
        {
            var at = cam.WorldToScreenPoint(e.healthBarParent!.transform.Position);
            var label = f.fb.labels.SingleOrDefault(l => l.live && ReferenceEquals(l.enemy, e));
            if (at.X < -80f) Assert.Null(label);
            else
            {
                Assert.NotNull(label);
                Assert.InRange(label.rect.Position.X, 60f, Engine.Game.ReferenceSize.X - 60f);
                if (at.X < 80f) sides++;
            }
        }
        // This check and the next prove that the row held enemies of both sorts; without them the
        // loop could pass without meeting a side case or a hidden number.
        Assert.True(sides >= 1, "an enemy stood at the side of the screen");
        Assert.Contains(row, e => cam.WorldToScreenPoint(e.healthBarParent!.transform.Position).X < -80f);
    }

    [Fact]
    public void AFlameTouchingEveryFrame_GivesAFewRunningTotals_NotAWallOfNumbers()
    {
        var f = new FeedbackScene();
        var e = f.Enemy(health: 100000);
        // The highest count of any frame is kept, since a wall of numbers could come and go before
        // the end.
        var most = 0;
        for (var i = 0; i < 120; i++)
        {
            f.s.game.Run(() => e.TakeDamage(0.8f));
            f.s.Frame();
            most = Math.Max(most, f.Shown(e).Count);
        }
        // Two seconds of flame: a new total every window, each up for less than three windows.
        Assert.InRange(most, 2, 3);
    }

    [Fact]
    public void MoreNumbersThanThePoolHolds_TakeTheOldestOnes()
    {
        var f = new FeedbackScene();
        // There are three more enemies than labels, each hit for a different whole amount and one
        // frame apart, so a number's text tells which hit it came from and the ages are distinct.
        var enemies = Enumerable.Range(0, HitFeedbackSetup.LabelCount + 3).Select(i => f.Enemy(at: FeedbackScene.Field + new Vector3(i * 0.1f, 0, 0))).ToList();
        for (var i = 0; i < enemies.Count; i++)
        {
            f.s.game.Run(() => enemies[i].TakeDamage(i + 1));
            f.s.Frame();
        }
        var shown = f.Shown();
        // A full pool shows that the missing numbers did not simply time out but were taken over
        // by newer ones.
        Assert.Equal(HitFeedbackSetup.LabelCount, shown.Count);
        // The first three gave way; the newest is up.
        Assert.DoesNotContain("1", shown);
        Assert.DoesNotContain("3", shown);
        Assert.Contains((enemies.Count).ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
    }

    [Fact]
    public void AHit_FlashesTheModelTowardWhite_AndItComesBackToItsOwnColours()
    {
        var f = new FeedbackScene();
        var e = f.Enemy();
        var parts = new List<MeshRenderer>();
        e.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        // Copied before the hit, as the reference both for how bright the flash is and for the
        // exact colours that must return.
        var own = parts.Select(p => p.color).ToList();
        static float Light(IEnumerable<Color> colors) => colors.Sum(c => c.R + c.G + c.B);
        f.s.game.Run(() => e.TakeDamage(5));
        Assert.True(Light(parts.Select(p => p.color)) > Light(own) * 1.5f, "the model turned bright");
        // The flash may brighten a part but must leave its alpha alone.
        Assert.All(parts.Zip(own), x => Assert.Equal(x.Second.A, x.First.color.A));
        f.s.Seconds(HitFlash.Duration + 0.05f);
        Assert.Equal(own, parts.Select(p => p.color).ToList());
        Assert.Equal(0, f.fb.FlashingCount);
    }

    [Fact]
    public void HitsEveryFrame_MakeTheModelBlink_NotStayWhite()
    {
        var f = new FeedbackScene();
        var e = f.Enemy(health: 100000);
        var flashes = 0;
        var plainFrames = 0;
        var wasFlashing = false;
        // Sixty frames make one second, which is why the upper bound below is the number of gaps
        // that fit in a second plus the flash at the start.
        for (var i = 0; i < 60; i++)
        {
            f.s.game.Run(() => e.TakeDamage(0.5f));
            // Read after the hit but before the frame, so a change from false to true marks a new
            // flash. Plain frames are counted after the step, when a flash may have run out.
            var flashing = e.hitFlash!.IsFlashing;
            if (flashing && !wasFlashing) flashes++;
            f.s.Frame();
            if (!e.hitFlash.IsFlashing) plainFrames++;
            wasFlashing = flashing;
        }
        // One flash per gap at most; the model is its own colour in between.
        Assert.InRange(flashes, 4, (int)(1f / HitFlash.MinGap) + 1);
        Assert.True(plainFrames >= 12, $"{plainFrames} plain frames");
    }

    [Fact]
    public void AnEnemyBackInThePool_WearsItsOwnColours()
    {
        var f = new FeedbackScene();
        var pool = f.s.BuildPool(10, f.s.E1Template(EnemyScene.E1Record(health: 30)));
        f.s.Frame();
        var e = (E1)f.s.Spawn(pool.GetEnemiesByType(EnemyType.E1), FeedbackScene.Field);
        var parts = new List<MeshRenderer>();
        e.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        var own = parts.Select(p => p.color).ToList();
        // A hit of 10 on 30 health leaves the enemy alive, so it goes back by the direct
        // ReturnEnemy call and not by way of a death.
        f.s.game.Run(() => e.TakeDamage(10));
        // Back to the pool in the middle of its flash.
        pool.ReturnEnemy(e);
        // No frame has run since the return, so ReturnEnemy itself must bring the colours back;
        // waiting for the flash to time out would be too late.
        Assert.Equal(own, parts.Select(p => p.color).ToList());
    }

    [Fact]
    public void ADeath_PaysItsEnergyAtOnce_ThePuffPlays_AndTheIconsFlyToTheCounter()
    {
        var f = new FeedbackScene();
        var hud = f.s.hud!;
        var e = f.Enemy(health: 20, energy: 4);
        var energy = hud.CurrentEnergyCount;
        f.s.game.Run(() => e.TakeDamage(20));
        // The death step runs when the death animation ends.
        f.s.StepUntil(() => hud.CurrentEnergyCount != energy, 300, "the death pays");
        Assert.Equal(energy + 4, hud.CurrentEnergyCount);
        Assert.Single(f.fb.puffs, p => p.live);
        // Taken once as a fixed list, because filtering by live later would lose the icons that
        // have already gone out. There is one icon per point of energy, four here.
        var flying = f.fb.sparks.Where(sp => sp.live).ToList();
        Assert.Equal(4, flying.Count);

        var counter = hud.currentEnergyCountText!.Transform.Parent!.Find("EnergyIcon")!.GetComponent<MergeBattery.Engine.UI.UIRect>()!;
        // Starts as each icon's distance at the outset and is then lowered to the least distance
        // seen. The check for more than 200 at the start makes the later one for less than 40 a
        // proof of movement.
        var closest = flying.Select(sp => Vector2.Distance(sp.rect.Position, counter.Position)).ToArray();
        Assert.All(closest, d => Assert.True(d > 200f, $"an icon starts {d} canvas units from the counter"));
        for (var frame = 0; frame < 90; frame++)
        {
            f.s.Frame();
            for (var i = 0; i < flying.Count; i++)
            {
                // Only live icons are measured, so a position left behind or set after an icon
                // went out cannot count as an arrival.
                if (flying[i].live) closest[i] = MathF.Min(closest[i], Vector2.Distance(flying[i].rect.Position, counter.Position));
            }
        }
        // Every icon got to the counter before it went out.
        Assert.All(closest, d => Assert.True(d < 40f, $"an icon came within {d} canvas units of the counter"));
        Assert.DoesNotContain(f.fb.sparks, sp => sp.live || sp.rect.GameObject.ActiveSelf);
        Assert.DoesNotContain(f.fb.puffs, p => p.live || p.balls.Any(b => b.GameObject.ActiveSelf));
        // Counted once, whatever the look did.
        Assert.Equal(energy + 4, hud.CurrentEnergyCount);
    }

    /// <summary>
    /// The pairs sit on either side of each threshold: 0.67 and 0.66, 0.34 and 0.33, 0.11 and 0.10.
    /// A negative fraction, from damage beyond the remaining health, stays at stage 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.67f, 0)]
    [InlineData(0.66f, 1)]
    [InlineData(0.34f, 1)]
    [InlineData(0.33f, 2)]
    [InlineData(0.11f, 2)]
    [InlineData(0.10f, 3)]
    [InlineData(0f, 3)]
    [InlineData(-0.5f, 3)]
    public void CracksOpen_AtTheHealthThresholds(float fraction, int stage) => Assert.Equal(stage, BaseCracks.StageOf(fraction));

    [Fact]
    public void TheBase_CracksAsItLosesHealth_ShuddersBackToItsPlace_AndFallsInACloud()
    {
        // With 100 health each hit reads as a percentage: 30 leaves 70 (no crack), 5 leaves 65
        // (stage 1), 40 leaves 25 (stage 2), 20 leaves 5 (stage 3), and the last 10 brings the
        // base down.
        var s = new EnemyScene(baseHealth: 100f);
        // A wall like the game's: a model under the base, seven merlons along its top.
        var model = new GameObject(s.game, "PlayerBase");
        model.transform.SetParent(s.playerBase.Transform, false);
        for (var i = 0; i < 7; i++) new GameObject("Merlon", model.transform).transform.LocalPosition = new Vector3(-5f + i * 10f / 6f, 1.85f, 0.55f);
        var fb = s.game.Run(() => HitFeedbackSetup.Build(new GameSceneParts { BaseModel = model }));
        var cracks = s.playerBase.GetComponent<BaseCracks>()!;
        s.Frame();
        s.StartMatch();
        var rest = model.transform.LocalPosition;
        var merlon = cracks.knocked[0];
        var merlonRest = merlon.LocalPosition;

        // Stages add up: a later one opens while the earlier ones stay active, so stage 2 reads
        // true, true, false.
        bool[] Open() => cracks.stages.Select(n => n.ActiveSelf).ToArray();
        Assert.Equal(new[] { false, false, false }, Open());
        s.playerBase.TakeDamage(30f);
        s.Frame();
        Assert.Equal(new[] { false, false, false }, Open());
        s.playerBase.TakeDamage(5f);
        s.Frame();
        Assert.Equal(new[] { true, false, false }, Open());
        Assert.Single(fb.puffs, p => p.live);
        // One frame after the stage opens the shudder has the model off its place; half a second
        // later it must be back exactly, with no drift left over.
        Assert.NotEqual(rest, model.transform.LocalPosition);
        s.Seconds(0.5f);
        Assert.Equal(rest, model.transform.LocalPosition);

        s.playerBase.TakeDamage(40f);
        s.Frame();
        Assert.Equal(new[] { true, true, false }, Open());
        // The merlon holds through the second stage and is knocked from its place with the third.
        Assert.Equal(merlonRest, merlon.LocalPosition);
        s.playerBase.TakeDamage(20f);
        s.Frame();
        Assert.Equal(new[] { true, true, true }, Open());
        Assert.NotEqual(merlonRest, merlon.LocalPosition);
        // Puffs still live from the third stage would be counted among the three of the fall
        // below, so time is given for them to end.
        s.Seconds(0.5f);

        s.game.Run(() => s.playerBase.TakeDamage(10f));
        s.Frame();
        Assert.True(s.playerBase.isDead);
        Assert.Equal(3, fb.puffs.Count(p => p.live));
        // The end of the match is reported exactly once, with false.
        Assert.Equal(new[] { false }, s.ends);
    }

    /// <summary>One match of the built-in player on the boss level, to its end: with this seed the base falls.</summary>
    static (int kills, float baseHealth, bool fell, float matchSeconds, int stage) Boss(bool withFeedback)
    {
        // Both runs use the same seed, level and built-in player, so the feedback is the only
        // thing that differs between them.
        var s = new GameSession(new SessionOptions { Seed = 1, InMemoryPrefs = true, Level = 20 });
        Assert.True(s.StepUntil(() => s.GameSceneUp, 60), "the game scene came up");
        var game = s.Game;
        var playerBase = game.FindObjectOfType<TestPlayer>(true)!;
        var cracks = game.FindObjectOfType<BaseCracks>(true)!;
        if (!withFeedback)
        {
            // Removed immediately and before the loop below, so that run plays its match with
            // neither the hit feedback nor the cracks.
            GameObject.DestroyImmediate(game.Run(static () => HitFeedback.Instance)!.GameObject);
            GameObject.DestroyImmediate(cracks);
        }
        var bot = new AutoPlayer(s);
        var started = false;
        var kills = 0;
        var start = 0f;
        // The cap of 20000 frames is about 333 seconds of game time; a match still going then is
        // returned as it stands.
        for (var frame = 0; frame < 20000; frame++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            var playing = game.Run(static () => LevelManager.Instance!.isPlaying);
            // The last count read is kept, so it survives if there is no wave manager by the time
            // the match ends.
            if (game.Run(static () => WaveManager.Instance) is { } waves) kills = waves.CurrentDestroyedEnemies;
            // Happens once, as started is set only on the next line and then stays true. From
            // there the first frame that is not playing ends the loop.
            if (playing && !started) start = game.Time.Time;
            started |= playing;
            if (started && !playing) break;
        }
        return (kills, playerBase.currentHealth, playerBase.isDead, game.Time.Time - start, withFeedback ? cracks.stage : 0);
    }

    [Fact]
    public void TheFeedback_ChangesNothingOfTheMatch_WhileTheBaseCracksAndFalls()
    {
        var without = Boss(withFeedback: false);
        var with = Boss(withFeedback: true);
        // The stage is blanked on both sides because the run without feedback reports 0 for it.
        // Kills, base health, the fall and the match time must be exactly equal, floats included.
        Assert.Equal(without with { stage = 0 }, with with { stage = 0 });
        Assert.True(with.kills >= 5, $"{with.kills} kills");
        Assert.True(with.fell, "the base fell");
        Assert.True(with.stage >= 2, $"the base cracked to stage {with.stage}");
    }

    [Fact]
    public void AfterAReload_TheNewSceneHasFeedbackOfItsOwn()
    {
        var s = new Scenes.SessionScene(startMatch: true);
        s.UntilGameSceneUp();
        var old = s.Game.Run(static () => HitFeedback.Instance)!;
        // Counted rather than flagged: the wait below ends only when the callback has run exactly
        // once.
        var started = 0;
        s.Game.Run(() => s.Loader.LoadGameSceneWithBar(() => { started++; GameManager.Instance!.StartGame(); }));
        s.StepUntil(() => started == 1, 120, "the reload completes and starts a match");
        var fresh = s.Game.Run(static () => HitFeedback.Instance);
        Assert.False(old.Exists(), "the old scene's feedback went with it");
        Assert.NotNull(fresh);
        Assert.NotNull(s.Game.FindObjectOfType<BaseCracks>());
        EnemyBase? walker = null;
        // The predicate also stores the enemy it finds, so walker is set once the wait succeeds.
        s.StepUntil(() => (walker = s.Game.FindObjectOfType<EnemyBase>()) != null, 60 * 20, "a wave walks in");
        s.Game.Run(() => walker!.TakeDamage(3f));
        // Finding the number among the fresh labels shows that hits in the new scene reach its own
        // feedback and not the one that went with the old scene.
        Assert.Contains(fresh.labels, l => l.live && ReferenceEquals(l.enemy, walker) && l.text.Value == "3");
    }
}
