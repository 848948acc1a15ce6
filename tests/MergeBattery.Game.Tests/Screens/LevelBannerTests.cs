/*
 * Follows the level banner from the start of a match to its end: its texts, its fade and slide,
 * how it behaves under a pause, and its allocations. Started prepares the levels, the saved index
 * and the motion setting, then starts the match through the home screen, so all of these must be
 * set before that call. The tests then step frames at 60 to the second and sample the banner's
 * alpha and position.
 */
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The banner that names the level as a match starts.</summary>
[Collection(AllocationCollection.Name)]
public class LevelBannerTests
{
    static (MatchFixture f, LevelBanner banner) Started(int savedLevel, bool reducedMotion = false)
    {
        var f = new MatchFixture();
        foreach (var name in new[] { "Meadow Road", "First Line", "Crossing" }) f.scene.Level.levelData.Add(new LevelData { name = name });
        f.game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, savedLevel);
        if (reducedMotion) f.game.Run(() => AccessSettings.SetReducedMotion(f.game, true));
        var banner = f.game.FindObjectOfType<LevelBanner>() ?? throw new InvalidOperationException("no level banner");
        Assert.False(banner.IsShowing, "no banner before the match");
        f.game.Run(static () => HomeScreenManager.Instance!.StartGame());
        return (f, banner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMatchStart_NamesTheLevel_FadesInAndOut_WithinTwoSeconds_SlidingUnlessMotionIsReduced(bool reducedMotion)
    {
        // The fifth level, the second of three authored ones.
        var (f, banner) = Started(4, reducedMotion);
        Assert.True(banner.IsShowing);
        // The number is the saved index plus one, 4 + 1 = 5, while the name wraps round the three
        // levels: 4 % 3 = 1, "First Line".
        Assert.Equal(("Level 5", "First Line"), (banner.numberText!.Value, banner.nameText!.Value));
        var alphas = new List<float>();
        var offsets = new List<float>();
        var frames = 0;
        // The cap of 300 frames, five seconds, makes a banner that never ends fail the range check
        // below instead of hanging the run.
        while (banner.IsShowing && frames < 300)
        {
            f.Frame();
            frames++;
            // The frame that ends the banner counts towards its length but is not sampled, so the
            // last alpha and offset come from a frame where it still showed.
            if (!banner.IsShowing) break;
            alphas.Add(banner.group!.alpha);
            offsets.Add(banner.ribbon!.anchoredPosition.X);
        }
        Assert.InRange(frames / 60f, 1.6f, 2.0f);
        Assert.False(banner.ribbon!.GameObject.ActiveSelf);
        Assert.True(alphas[0] < 0.2f && alphas[^1] < 0.2f, "it fades in and out");
        Assert.Contains(1f, alphas);
        var peak = alphas.IndexOf(1f);
        // Comparing the samples up to the first full alpha with their sorted copy proves that the
        // fade in never dips.
        Assert.Equal(alphas.Take(peak + 1).Order(), alphas.Take(peak + 1));
        // Where it rests while fully shown.
        var rest = offsets[peak];
        offsets = offsets.Select(x => x - rest).ToList();
        if (reducedMotion) Assert.All(offsets, x => Assert.Equal(0f, x));
        else
        {
            Assert.True(offsets[0] < -100f, "it comes in from the left");
            Assert.True(offsets[^1] > 50f, "and goes on out to the right");
        }
    }

    [Fact]
    public void APause_HoldsTheBanner_AndItCatchesNoTaps()
    {
        var (f, banner) = Started(0);
        f.Frame(30);
        var at = banner.ribbon!.ScreenPosition;
        Assert.Null(UIWorld.Of(f.game).Raycast(at));
        // At a time scale of zero, 300 frames is far longer than the banner's whole life, so it
        // can outlast them only by running on scaled time.
        f.game.Time.timeScale = 0;
        f.Frame(300);
        Assert.True(banner.IsShowing, "it waits under the pause");
        f.game.Time.timeScale = 1;
        // A full show time on top of the 30 frames already played is more than enough for it to
        // finish.
        f.Frame((int)(LevelBanner.ShowTime * 60));
        Assert.False(banner.IsShowing);
    }

    [Fact]
    public void TheBannersFrames_AllocateNothing()
    {
        var (f, banner) = Started(1);
        // Two frames run first, so that one-off work at the banner's start stays out of the
        // measurement.
        f.Frame(2);
        var bytes = Allocations.Of(() => f.Frame(10));
        // Had the banner ended already, the measured frames would prove nothing about it.
        Assert.True(banner.IsShowing);
        Assert.Equal(0, bytes);
    }
}
