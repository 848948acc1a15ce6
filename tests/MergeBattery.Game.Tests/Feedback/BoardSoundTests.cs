/*
 * Checks which sounds and haptic buzzes the board gives when a unit is summoned, merged or
 * trashed, and at what moment. Match builds the fixture with a recording TestAudio and
 * RecordingHaptics; the tests then drive the board by a direct call or a staged drag, step frames
 * and read the recorded one-shots and triggers. The last test leaves the audio out to show that
 * trashing a unit does not depend on it.
 */
namespace MergeBattery.Game.Tests.Feedback;

public class BoardSoundTests
{
    static (MatchFixture f, TestAudio a, RecordingHaptics h) Match()
    {
        var f = new MatchFixture();
        var a = new TestAudio(f.game);
        var h = new RecordingHaptics();
        f.game.Haptics = h;
        f.Frame();
        return (f, a, h);
    }

    /// <summary>
    /// Summon clips come in variants, so they are matched by name prefix, and on the attack player
    /// only.
    /// </summary>
    static int Summons(TestAudio a) => a.OneShots(a.Attack).Count(n => n.StartsWith("unitSummon", StringComparison.Ordinal));

    [Fact]
    public void Summon_SoundsAsThePopInStarts_AndItsLandingShakeBuzzesOnce()
    {
        var (f, a, h) = Match();
        f.game.Run(() => Assert.True(f.scene.Units.SpawnRandomUnit()));
        Assert.Equal(1, Summons(a));
        Assert.Empty(h.triggered);
        f.StepUntil(() => h.triggered.Count > 0, 30, "the landing shake");
        Assert.Equal(new[] { HapticFeedback.Warning }, h.triggered);
        // Thirty more frames give a repeated sound or buzz time to show up before the counts are
        // checked again.
        f.Frame(30);
        Assert.Equal(1, Summons(a));
        Assert.Single(h.triggered);
    }

    [Fact]
    public void Merge_SoundsWhenTheShrinkEnds_NotAtTheRelease_ThenItsLandingBuzzes()
    {
        var (f, a, h) = Match();
        var dragged = f.Place(f.s1, 0, 0);
        var target = f.Place(f.s1, 2, 1);
        f.Press(f.ScreenOfUnit(dragged));
        f.DragUnitTo(target.Transform.Position);
        f.Release();
        var released = f.game.Time.Time;
        Assert.Equal(0, Summons(a));

        f.StepUntil(() => Summons(a) > 0, 30, "the merge sound");
        // The sound is due one merge step after the release: the lower bound allows for float
        // rounding, the upper one for two frames of stepping.
        Assert.InRange(f.game.Time.Time - released, MergeManager.StepSeconds - 1e-4f, MergeManager.StepSeconds + 2 * MatchFixture.Dt);
        Assert.Empty(h.triggered);
        f.StepUntil(() => h.triggered.Count > 0, 30, "the landing shake");
        f.Frame(30);
        Assert.Equal(1, Summons(a));
        Assert.Equal(new[] { HapticFeedback.Warning }, h.triggered);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Trash_PlaysItsOwnClipOnceOnTheEffectsPlayer(bool withClip, int sounds)
    {
        var (f, a, _) = Match();
        var unit = f.Place(f.s1, 0, 0);
        // Played first as a marker: the trash clip must follow it on this same player, and without
        // a clip the list must stay at just "win".
        a.Sound.PlayOneShot(a.manager.win);
        if (withClip) f.scene.Trash.destroySound = new AudioClip("trash");
        f.game.Run(() => f.scene.Trash.DestroyUnit(unit));

        Assert.Equal(new[] { "win" }.Concat(Enumerable.Repeat("trash", sounds)), a.OneShots(a.Sound));
        Assert.Equal(1 + sounds, a.AllOneShots().Count);
        Assert.False(f.Cell(0, 0).isOccupied);
    }

    [Fact]
    public void Trash_WithNoAudioManager_StillThrowsTheUnitAway()
    {
        var f = new MatchFixture();
        f.scene.Trash.destroySound = new AudioClip("trash");
        var unit = f.Place(f.s1, 0, 0);
        f.game.Run(() => f.scene.Trash.DestroyUnit(unit));
        f.Frame();
        // The local still holds its reference, so this passes only if == reports a destroyed unit
        // as null.
        Assert.True(unit == null);
        Assert.False(f.Cell(0, 0).isOccupied);
    }
}
