/*
 * Checks the home screen, coin overlay and coin pool as they are built in the real game scene,
 * rather than in a reduced one. OnTheGameScene saves known values, loads the scene and hands back
 * the fresh references; the tests then check registration and contents, the layout in screen
 * pixels, and a press and release on the play button. OnScreen and TextsUnder turn components into
 * the rectangles and strings that are compared.
 */
using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The set-up on the real game scene, on the HUD's canvas.</summary>
public class HomeSetupTests
{
    static (MatchFixture f, HomeSetup.HomeRefs refs) OnTheGameScene()
    {
        var f = new MatchFixture();
        f.game.Prefs.SetInt(GameUsedValues.MONEY_COUNT, 35);
        f.game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, 6);
        // Saved before the scene comes up: a reload builds the screens afresh from the saved values.
        f.game.Scenes.LoadScene(GameScene.Name);
        // Taken only after the load, because the reload builds new screens and references read
        // earlier would belong to the old ones.
        var refs = f.parts.Home!;
        f.Frame();
        return (f, refs);
    }

    /// <summary>Where a rectangle is drawn, in screen pixels (y down).</summary>
    static (Vector2 min, Vector2 max) OnScreen(Component c)
    {
        // Corners 0 and 2 lie diagonally opposite, so the smaller and larger of their coordinates
        // give the whole rectangle, whichever way up the corners are listed.
        Span<Vector2> corners = stackalloc Vector2[4];
        c.GameObject.GetComponent<UIRect>()!.GetScreenCorners(corners);
        return (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
    }

    [Fact]
    public void TheSetUp_MakesTheOverlayThePoolAndTheHomeScreen_Registered_AndShowingTheSavedValues()
    {
        var (f, refs) = OnTheGameScene();
        Assert.Same(refs.Home.Home, f.game.Run(static () => HomeScreenManager.Instance));
        Assert.Same(refs.Overlay.Screen, f.game.Run(static () => PersistantScreen.Instance));
        Assert.True(refs.Home.Home.mainHomeScreenObj!.ActiveInHierarchy);
        Assert.True(refs.Overlay.Screen.CoinContainer!.ActiveInHierarchy);
        Assert.True(refs.Overlay.SettingsButton.GameObject.ActiveInHierarchy);
        Assert.Equal("35", refs.Overlay.CoinText.Value);
        Assert.Equal("Level 7", refs.Home.LevelText.Value);
        // The title is made of several Text components, so their values are joined in the order
        // they are found.
        Assert.Equal("MERGE BATTERY", string.Join(" ", TextsUnder(refs.Home.Title)));
        // The settings panel's opening, its one action.
        Assert.Equal(1, refs.Overlay.SettingsButton.onClick.ListenerCount);
        Assert.Same(refs.Overlay.Screen.CoinContainer.transform, refs.Overlay.CoinIcon.Transform.Parent);

        var pool = refs.Overlay.Pool;
        var layer = pool.parentTransform!;
        // The pool's count and the layer's child count must agree: every icon is made up front and
        // nothing else sits on the layer.
        Assert.Equal(20, pool.currencyPool.Count);
        Assert.Equal(20, layer.ChildCount);
        // The flights' frame is the canvas centre, and they pass over everything on the canvas.
        var frame = layer.GameObject.GetComponent<UIRect>()!;
        // The rectangle runs from minus half the size, 1080 / 2 = 540 and 1920 / 2 = 960, so a
        // local position of zero is the canvas centre.
        Assert.Equal(new Rect(-540, -960, 1080, 1920), frame.Rect);
        Assert.Equal(new Vector2(540, 960), frame.Position);
        Assert.Same(f.parts.MainCanvas!.Transform, layer.Parent);
        // Later siblings are drawn over earlier ones, so the layer must be the last child to pass
        // over the rest.
        Assert.Equal(layer.Parent!.ChildCount - 1, frame.GetSiblingIndex());
        foreach (var icon in pool.currencyPool)
        {
            Assert.False(icon.ActiveSelf);
            Assert.Same(GameSprites.Coin, icon.GetComponent<Image>()!.sprite);
            Assert.NotNull(icon.GetComponent<CanvasGroup>());
        }
    }

    static IEnumerable<string> TextsUnder(Component c)
    {
        var texts = new List<Text>();
        c.GameObject.GetComponentsInChildren(texts);
        return texts.Select(t => t.Value);
    }

    [Fact]
    public void TheLayout_PutsTheCountersInTheTopCorners_TheNameAboveTheLevel_AndPlayInTheLowerHalf()
    {
        var (_, refs) = OnTheGameScene();
        var screen = Engine.Game.ReferenceSize;
        var coins = OnScreen(refs.Overlay.Screen.CoinContainer!.transform);
        var gear = OnScreen(refs.Overlay.SettingsButton);
        var play = OnScreen(refs.Home.PlayButton);
        var level = OnScreen(refs.Home.LevelText);
        // Each rectangle must lie wholly on screen before its place relative to the others is
        // judged.
        foreach (var (min, max) in new[] { coins, gear, play, level })
        {
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= screen.X && max.Y <= screen.Y, "on screen");
        }
        // Y grows downwards, so a small max.Y means the whole rectangle is near the top.
        Assert.True(coins.max.Y < 300 && coins.max.X < screen.X / 2, "coins top left");
        Assert.True(gear.max.Y < 300 && gear.min.X > screen.X / 2, "settings top right");
        var titleLines = new List<Text>();
        refs.Home.Title.GameObject.GetComponentsInChildren(titleLines);
        // The first line's top and the last line's bottom bound the whole title, however many
        // lines it has.
        var lastLine = OnScreen(titleLines[^1]);
        Assert.True(OnScreen(titleLines[0]).min.Y > 300 && lastLine.max.Y < screen.Y / 2, "the name in the upper half, below the counters");
        Assert.True(lastLine.max.Y <= level.min.Y, "the level under the name");
        Assert.True(play.min.Y > screen.Y / 2 && level.max.Y < play.min.Y, "play in the lower half");
        Assert.True(play.max.X - play.min.X > screen.X / 2, "a big button");
    }

    [Fact]
    public void TappingPlay_StartsTheMatch_ThroughTheEventSystem()
    {
        var (f, refs) = OnTheGameScene();
        var starts = 0;
        f.game.Run(() => GameManager.OnGameStart += () => starts++);
        // The press goes in at the button's screen position, so the event system has to find the
        // button there; anything catching input above it would fail the test.
        f.Press(refs.Home.PlayButton.RectTransform.ScreenPosition);
        Assert.False(f.scene.Level.isPlaying, "a press alone does nothing");
        f.Release();
        Assert.Equal(1, starts);
        Assert.True(f.scene.Level.isPlaying);
        // The HUD's own screen becoming active shows that the start reached its listeners, beyond
        // the level's flag.
        Assert.True(f.scene.Hud.gamePlayScreenMainObj!.ActiveSelf, "the HUD took the match start");
        Assert.False(refs.Home.Home.mainHomeScreenObj!.ActiveSelf);
        Assert.False(refs.Overlay.Screen.CoinContainer!.ActiveSelf);
        Assert.False(refs.Overlay.Screen.SettingBConatiner!.ActiveSelf);
    }
}
