using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Art;

/// <summary>The field's look follows the theme of the level about to be played, or the shop's choice.</summary>
public class FieldThemeTests
{
    static FieldTheme Theme(Engine.Game game) => game.FindObjectOfType<FieldTheme>() ?? throw new InvalidOperationException("no field theme");

    static MatchFixture WithLevel(ThemeId levelTheme)
    {
        var f = new MatchFixture();
        f.scene.Level.levelData.Add(new LevelData { name = "Test Ground", theme = levelTheme });
        return f;
    }

    static void StartMatch(MatchFixture f)
    {
        f.game.Run(static () => HomeScreenManager.Instance!.StartGame());
        f.Frame();
    }

    /// <summary>The scenery's shapes of that name, shown or not.</summary>
    static IEnumerable<GameObject> Named(FieldTheme theme, string name)
    {
        var all = new List<MeshRenderer>();
        theme.scenery!.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Select(r => r.GameObject).Where(g => g.name == name);
    }

    [Theory]
    [InlineData(ThemeId.Night, "", ThemeId.Night)]
    [InlineData(ThemeId.Night, "Snow", ThemeId.Snow)]
    [InlineData(ThemeId.Desert, "Sunset", ThemeId.Desert)]
    [InlineData(ThemeId.Dusk, "Day", ThemeId.Day)]
    public void AMatchStart_ColoursTheField_InTheChosenTheme_EvenOneChosenAfterTheSceneCameUp(ThemeId level, string choice, ThemeId expected)
    {
        var f = WithLevel(level);
        // The shop writes its choice while the home screen is up, after the field first took its look.
        f.game.Prefs.SetString(Cosmetics.ThemeChoiceKey, choice);
        StartMatch(f);
        var theme = Theme(f.game);
        var p = Cosmetics.Palette(expected);
        Assert.Equal(expected, theme.Current);
        Assert.Equal(p.Sky, f.Camera.backgroundColor);
        Assert.Equal((p.Grass, p.Path), (theme.grass!.color, theme.road!.color));
        Assert.All(theme.stripes, s => Assert.Equal(p.GrassDark, s.color));
        Assert.All(theme.crowns, c => Assert.Equal(p.TreeCrown, c.color));
    }

    /// <summary>A choice made in the shop shows on the home screen's field by the next frame; during a match the field keeps its look.</summary>
    [Fact]
    public void AChoiceBetweenMatches_ShowsAtOnce_ButNotInTheMiddleOfAMatch()
    {
        var f = WithLevel(ThemeId.Dusk);
        var theme = Theme(f.game);
        // As the scene's start does once its levels are in.
        f.game.Run(theme.ApplyChosen);
        f.Frame();
        Assert.Equal(ThemeId.Dusk, theme.Current);
        f.game.Prefs.SetString(Cosmetics.ThemeChoiceKey, "Snow");
        f.Frame();
        Assert.Equal(ThemeId.Snow, theme.Current);
        f.game.Prefs.SetString(Cosmetics.ThemeChoiceKey, "");
        f.Frame();
        Assert.Equal(ThemeId.Dusk, theme.Current);

        StartMatch(f);
        f.game.Prefs.SetString(Cosmetics.ThemeChoiceKey, "Night");
        f.Frame(5);
        Assert.Equal(ThemeId.Dusk, theme.Current);
        Assert.Equal(Cosmetics.Palette(ThemeId.Dusk).Sky, f.Camera.backgroundColor);
    }

    /// <summary>Day restores the renderer's light exactly, whatever was shown before: the light is not scaled twice.</summary>
    [Fact]
    public void BackToDay_TheLightIsTheRenderersOwn()
    {
        var f = WithLevel(ThemeId.Day);
        var fresh = f.game.Run(static () => new GameObject("Fresh").AddComponent<Camera>());
        var theme = Theme(f.game);
        foreach (var id in new[] { ThemeId.Night, ThemeId.Dusk, ThemeId.Night, ThemeId.Day })
        {
            f.game.Run(() => theme.Apply(id));
        }
        Assert.Equal((fresh.sunColor, fresh.skyAmbient, fresh.groundAmbient), (f.Camera.sunColor, f.Camera.skyAmbient, f.Camera.groundAmbient));
        Assert.Equal(Cosmetics.Palette(ThemeId.Day).Sky, f.Camera.backgroundColor);

        f.game.Run(() => theme.Apply(ThemeId.Night));
        Assert.True(f.Camera.sunColor.R + f.Camera.sunColor.G + f.Camera.sunColor.B < fresh.sunColor.R + fresh.sunColor.G + fresh.sunColor.B, "the night's sun is dimmer");
    }

    /// <summary>Each theme shows its own props and none of another's, and the desert its cacti in the trees' place.</summary>
    [Fact]
    public void SwitchingThemes_ShowsOnlyTheCurrentThemesProps()
    {
        var f = WithLevel(ThemeId.Day);
        var theme = Theme(f.game);
        int Shown(string name) => Named(theme, name).Count(g => g.ActiveInHierarchy);
        int TreesShown() => theme.trees.Count(t => t.ActiveInHierarchy);
        var trees = theme.trees.Length;
        var caps = Named(theme, "SnowCap").Count();
        Assert.True(caps > 0, "snow on the trees in view");
        Assert.Equal((0, 0, 0, trees), (Shown("SnowCap"), Shown("Stem"), Shown("Head"), TreesShown()));

        f.game.Run(() => theme.Apply(ThemeId.Snow));
        Assert.Equal((caps, 0, 0, trees), (Shown("SnowCap"), Shown("Stem"), Shown("Head"), TreesShown()));
        f.game.Run(() => theme.Apply(ThemeId.Desert));
        Assert.Equal((0, 0, 0), (Shown("SnowCap"), Shown("Head"), TreesShown()));
        Assert.True(Shown("Stem") > 0, "cacti stand where the trees were");
        f.game.Run(() => theme.Apply(ThemeId.Night));
        Assert.Equal((0, 0, trees), (Shown("SnowCap"), Shown("Stem"), TreesShown()));
        Assert.True(Shown("Head") > 0, "lamps light the night");
        f.game.Run(() => theme.Apply(ThemeId.Snow));
        Assert.Equal((caps, 0), (Shown("SnowCap"), Shown("Head")));
    }

    /// <summary>Looks only: a seeded match with the same taps plays the same on every field.</summary>
    [Fact]
    public void TheSameSeedAndTaps_PlayTheSameMatch_InEveryTheme()
    {
        string Play(string choice)
        {
            var s = new GameSession(new SessionOptions { Seed = 9, Level = 6 });
            s.Game.Prefs.SetString(Cosmetics.ThemeChoiceKey, choice);
            Assert.True(s.StepUntil(() => s.GameSceneUp, 60));
            var hud = s.Game.Run(static () => GamePlayScreenManager.Instance!);
            for (var i = 0; i < 1500; i++)
            {
                s.Game.Pointer.Stage(hud.spawnButton!.RectTransform.ScreenPosition, i % 90 == 10);
                s.Step(1 / 60f);
            }
            var own = s.Game.Run(static () => LevelManager.Instance!.GetLevelCurrentData()!.theme);
            Assert.Equal(choice == "" ? own : Enum.Parse<ThemeId>(choice), Theme(s.Game).Current);
            var board = string.Join(",", s.Game.Run(static () => GridManager.Instance!).gridCells.Select(c => c.currentUnit == null ? "-" : c.currentUnit.SequenceType + ":" + c.currentUnit.currentLevel));
            return $"{board} energy {hud.CurrentEnergyCount} kills {s.Game.Run(static () => WaveManager.Instance!).CurrentDestroyedEnemies} next {s.Game.Random.Value}";
        }
        var day = Play("Day");
        Assert.All(new[] { "", "Night", "Snow", "Dusk" }, choice => Assert.Equal(day, Play(choice)));
    }
}
