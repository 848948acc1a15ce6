namespace MergeBattery.Game.Tests.Art;

/// <summary>Which theme a level is played in: the shop's saved choice when it names one, else the level's own.</summary>
public class ThemeChoiceTests
{
    static ThemeId For(ThemeId? level, Action<IPreferenceStore> save)
    {
        var prefs = new MemoryPreferenceStore();
        save(prefs);
        return Cosmetics.ThemeFor(level is { } t ? new LevelData { theme = t } : null, prefs);
    }

    public static TheoryData<string, ThemeId?, ThemeId> Choices => new()
    {
        // The saved string, or a marker for what else the key holds; the level's theme (none: no level); the result.
        { "<absent>", ThemeId.Night, ThemeId.Night },
        { "", ThemeId.Snow, ThemeId.Snow },
        { "Desert", ThemeId.Night, ThemeId.Desert },
        { "Day", ThemeId.Night, ThemeId.Day },
        { "Night", null, ThemeId.Night },
        { "<absent>", null, ThemeId.Day },
        // Unknown choices fall back to the level's own: names are matched exactly, and never as numbers.
        { "Volcano", ThemeId.Dusk, ThemeId.Dusk },
        { "desert", ThemeId.Dusk, ThemeId.Dusk },
        { " Snow", ThemeId.Dusk, ThemeId.Dusk },
        { "3", ThemeId.Dusk, ThemeId.Dusk },
        { "Snow,Night", ThemeId.Dusk, ThemeId.Dusk },
        { "<int 3>", ThemeId.Dusk, ThemeId.Dusk },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheShopsChoice_WinsWhenItNamesATheme_ElseTheLevelsOwn(string saved, ThemeId? level, ThemeId expected)
    {
        var got = For(level, p =>
        {
            if (saved == "<int 3>") p.SetInt(Cosmetics.ThemeChoiceKey, 3);
            else if (saved != "<absent>") p.SetString(Cosmetics.ThemeChoiceKey, saved);
        });
        Assert.Equal(expected, got);
    }

    /// <summary>The choice is read by the catalogue's names: each must be its theme's, in the same place.</summary>
    [Theory]
    [InlineData(ThemeId.Day)]
    [InlineData(ThemeId.Dusk)]
    [InlineData(ThemeId.Night)]
    [InlineData(ThemeId.Snow)]
    [InlineData(ThemeId.Desert)]
    public void EveryThemesName_ChoosesThatTheme(ThemeId theme)
    {
        var other = theme == ThemeId.Day ? ThemeId.Night : ThemeId.Day;
        Assert.Equal(theme, For(other, p => p.SetString(Cosmetics.ThemeChoiceKey, theme.ToString())));
        Assert.Equal(theme.ToString(), Cosmetics.Palette(theme).Name);
    }

    /// <summary>Day is the field the game had before themes: its palette is the field's built colours.</summary>
    [Fact]
    public void TheDayPalette_IsTheFieldsOwnLook()
    {
        var day = Cosmetics.Palette(ThemeId.Day);
        Assert.Equal((Looks.Grass, Looks.GrassDark, Looks.Path, Looks.Wood), (day.Grass, day.GrassDark, day.Path, day.TreeTrunk));
        Assert.Equal(Color.white, day.Light);
    }
}
