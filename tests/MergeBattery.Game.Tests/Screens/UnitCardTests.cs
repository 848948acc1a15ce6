/*
 * Checks two overlays of a running match: the stats card for the unit under the pointer or board
 * cursor, and the name shown when a kind first stands on the board. Each class has its own
 * Started, which builds a MatchFixture, starts the match and finds the overlay; the tests then
 * place units, move the pointer and read the texts. The card is also checked for draw order,
 * position and rebuilds. The name tests keep their preferences in a temporary folder, because the
 * kinds already seen have to last from one run to the next.
 */
using MergeBattery.Content;
using MergeBattery.Engine.UI;
using PowerUpSystem;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>
/// Both classes that count allocations here share one xUnit collection, so their tests do not run
/// side by side and disturb each other's counts.
/// </summary>
[Collection(AllocationCollection.Name)]
public class UnitCardTests
{
    /// <summary>A match under way on the test board, nothing taught; the first kind reads "Test Cannon".</summary>
    static (MatchFixture f, UnitCard card) Started()
    {
        var f = new MatchFixture();
        foreach (var key in new[] { FirstMatchHints.SUMMON_HINT_DONE, FirstMatchHints.MERGE_HINT_DONE, FirstMatchHints.BIN_HINT_DONE }) f.game.Prefs.SetInt(key, 1);
        f.s1.displayName = "Test Cannon";
        f.game.Run(static () => HomeScreenManager.Instance!.StartGame());
        f.Frame();
        return (f, f.game.FindObjectOfType<UnitCard>(true) ?? throw new InvalidOperationException("no unit card in the scene"));
    }

    /// <summary>
    /// The level is put in front first and the title second, so the title leads: title, level, then
    /// value and change for each row, the order the expected arrays use.
    /// </summary>
    static string[] Texts(UnitCard card) =>
        card.rows.SelectMany(r => new[] { r.value!.Value, r.bonus!.Value }).Prepend(card.level!.Value).Prepend(card.title!.Value).ToArray();

    /// <summary>The power-ups a line of the table names, made once each so that naming one twice stacks it.</summary>
    static List<PowerUpSO> PowerUpsOf(MatchFixture f, string list)
    {
        var made = new Dictionary<string, PowerUpSO>();
        var picked = new List<PowerUpSO>();
        foreach (var item in list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!made.TryGetValue(item, out var p))
            {
                var words = item.Split(' ');
                var unit = words[0] switch { "own" => f.s1, "other" => f.s2, _ => null };
                // With the owner cut off, "own damage 60%" reads on as "damage 60%", so the stat
                // is at index 0 and the amount at index 1 in either form.
                if (unit != null) words = words[1..];
                var stat = words[0] switch { "damage" => StatType.Damage, "reload" => StatType.FireRate, _ => StatType.Range };
                var percent = words[1].EndsWith('%');
                // The sign is trimmed along with the percent mark: "-1.4" becomes a flat 1.4 and
                // "+8" a flat 8. The stat decides the direction, so a reload amount shortens the
                // interval whether or not a minus is written.
                var value = float.Parse(words[1].Trim('%', '+', '-'), System.Globalization.CultureInfo.InvariantCulture);
                p = Cards.Card(stat, value, percent ? ModifierType.Percentage : ModifierType.Flat, maxStacks: 3, unit: unit, name: item);
                made[item] = p;
            }
            picked.Add(p);
        }
        return picked;
    }

    /// <summary>
    /// Global percentages add up before they are applied: 20% twice gives 20 x 1.4 = 28, not 28.8.
    /// A unit's own bonus multiplies the result: 20 x 1.2 x 1.6 = 38.4, which is 92% over 20. Flat
    /// amounts are shown as a share of the base, so 8 on 20 reads +40%. For the floor, 1.5 - 1.4 =
    /// 0.1 is raised to 0.3, which is 80% below 1.5.
    /// </summary>
    [Theory]
    // Power-ups picked (one named twice stacks), then the card: damage, its change, reload, its change, range, its change.
    // The unit: level 2, 20 damage, 1.5 s between shots, 10 m.
    [InlineData("", "20", "", "1.5 s", "", "10 m", "")]
    [InlineData("damage 20%", "24", "+20%", "1.5 s", "", "10 m", "")]
    [InlineData("damage 20%; damage 20%", "28", "+40%", "1.5 s", "", "10 m", "")]
    [InlineData("damage +8", "28", "+40%", "1.5 s", "", "10 m", "")]
    [InlineData("reload 20%", "20", "", "1.2 s", "-20%", "10 m", "")]
    // The reload never gets shorter than the modifiers' floor.
    [InlineData("reload -1.4", "20", "", "0.3 s", "-80%", "10 m", "")]
    [InlineData("range +2", "20", "", "1.5 s", "", "12 m", "+20%")]
    [InlineData("own damage 60%", "32", "+60%", "1.5 s", "", "10 m", "")]
    [InlineData("other damage 60%", "20", "", "1.5 s", "", "10 m", "")]
    // Its own on top of the global ones.
    [InlineData("damage 20%; own damage 60%", "38.4", "+92%", "1.5 s", "", "10 m", "")]
    [InlineData("damage 50%; reload 20%; range 15%", "30", "+50%", "1.2 s", "-20%", "11.5 m", "+15%")]
    public void TheCard_ShowsTheUnitsStats_WithWhatThePowerUpsInForceAdd(string powerUps, string damage, string damageUp, string reload, string reloadUp, string range, string rangeUp)
    {
        var (f, card) = Started();
        var unit = f.Place(f.s1, 1, 1, SequenceLevel.Level2);
        f.Place(f.s2, 2, 2);
        var manager = f.scene.PowerUps;
        foreach (var p in PowerUpsOf(f, powerUps)) f.game.Run(() => manager.ApplyPowerUp(p));
        f.MoveTo(f.ScreenOfUnit(unit), 2);
        Assert.Same(unit, card.Shown);
        Assert.Equal(new[] { "Test Cannon", "Lv.2", damage, damageUp, reload, reloadUp, range, rangeUp }, Texts(card));
        // Better is green whichever way the number goes.
        Assert.All(card.rows.Where(r => r.bonus!.Value.Length > 0), r => Assert.Equal(UnitCard.BonusGreen, r.bonus!.color));
    }

    /// <summary>
    /// The expected numbers rest on the shipped stats and change with them. Mortarix has 30 damage,
    /// 1.6 s and 9 m: 30 x 1.2 = 36, 1.6 x 0.8 = 1.28, and 2 m on 9 is 22%. For Bombslinger 2 m on
    /// 8.5 is 23.5%, shown as 24%.
    /// </summary>
    [Theory]
    // A shipped kind at level 1 with damage +20%, reload -20% and range +2 m in force: what it really fights with.
    [InlineData("Mortarix", "36", "+20%", "1.28 s", "-20%", "11 m", "+22%")]
    [InlineData("Bombslinger", "14.4", "+20%", "1.44 s", "-20%", "10.5 m", "+24%")]
    // The twin re-arms on its level's interval whatever the fire-rate power-ups say.
    [InlineData("TwinBlaster", "21.6", "+20%", "1.7 s", "", "11 m", "+22%")]
    // The flamethrower goes by its flame's own numbers, which no power-up touches.
    [InlineData("Burnzo", "20", "", "2.5 s", "", "5 m", "")]
    public void EachShippedKind_ShowsTheNumbersItFightsBy(string kind, string damage, string damageUp, string reload, string reloadUp, string range, string rangeUp)
    {
        var (f, card) = Started();
        // Single throws when the name is missing or appears twice, so a renamed kind fails here
        // and not in the text comparison.
        var def = f.game.Run(static () => ContentLibrary.Default.CreateUnitDefinitions()).Single(d => d.name == kind);
        var unit = f.Place(def, 1, 1);
        foreach (var p in PowerUpsOf(f, "damage 20%; reload 20%; range +2")) f.game.Run(() => f.scene.PowerUps.ApplyPowerUp(p));
        f.MoveTo(f.ScreenOfUnit(unit), 2);
        Assert.Same(unit, card.Shown);
        Assert.Equal(new[] { def.DisplayName, "Lv.1", damage, damageUp, reload, reloadUp, range, rangeUp }, Texts(card));
    }

    [Fact]
    public void TheCard_IsMadeAgain_OnlyWhenTheUnitItsLevelOrItsPowerUpsChange_AndAllocatesNothingMeanwhile()
    {
        var (f, card) = Started();
        var a = f.Place(f.s1, 0, 1);
        var b = f.Place(f.s2, 3, 1, SequenceLevel.Level3);
        f.MoveTo(f.ScreenOfUnit(a), 2);
        Assert.Same(a, card.Shown);
        // The baseline is read once the card is up. Each change below must add exactly one build
        // to it, so a card remade every frame fails as surely as one that is never refreshed.
        var builds = card.Builds;
        Assert.Equal(0, Allocations.Of(() => f.Frame(120)));
        Assert.Equal(builds, card.Builds);

        var damage = Cards.Damage(20);
        f.game.Run(() => f.scene.PowerUps.ApplyPowerUp(damage));
        f.Frame();
        Assert.Equal(builds + 1, card.Builds);
        Assert.Equal("+20%", card.rows[0].bonus!.Value);

        f.game.Run(() => a.UpgradeLevel(1));
        f.Frame();
        Assert.Equal(builds + 2, card.Builds);
        Assert.Equal("Lv.2", card.level!.Value);

        f.MoveTo(f.ScreenOfUnit(b), 2);
        Assert.Same(b, card.Shown);
        // Started names only the first kind, so this one reads S2_test. Level 3 is the top level,
        // which the card marks with "Max".
        Assert.Equal(new[] { "S2_test", "Lv.3 Max" }, Texts(card)[..2]);
        Assert.Equal(builds + 3, card.Builds);
        Assert.Equal(0, Allocations.Of(() => f.Frame(60)));
    }

    [Fact]
    public void TheCard_FollowsThePointer_StepsAsideWhileAUnitIsHeld_AndShowsTheBoardCursorsUnit()
    {
        var (f, card) = Started();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s2, 3, 2);
        f.MoveTo(f.ScreenOf(f.Cell(1, 3).Transform.Position), 2);
        Assert.Null(card.Shown);
        Assert.False(card.card!.ActiveSelf);
        f.MoveTo(f.ScreenOfUnit(b), 2);
        Assert.Same(b, card.Shown);
        Assert.True(card.card.ActiveSelf);

        // From the press to the release the unit is held, and the card must stay hidden even
        // though the pointer is over that unit all the while.
        f.Press(f.ScreenOfUnit(b));
        f.DragUnitTo(f.Cell(2, 3).Transform.Position, frames: 10);
        Assert.Null(card.Shown);
        f.Release();
        f.StepUntil(() => card.Shown == b, 120, "the card comes back over the unit once it is let go");

        // The cursor's cell wins over the pointer's while it shows: a player on keys has left the mouse somewhere.
        var cursor = f.game.Run(static () => BoardCursor.Instance!);
        f.game.Run(() =>
        {
            cursor.Shown = true;
            cursor.column = 0;
            cursor.row = 0;
        });
        f.Frame();
        Assert.Same(a, card.Shown);
        // This moves the cursor to the empty cell (1, 0). The pointer still rests on the second
        // unit, so a null here shows that an empty cursor cell does not fall back to the pointer.
        f.game.Run(() => cursor.Move(1, 0));
        f.Frame();
        Assert.Null(card.Shown);
        f.game.Run(() => cursor.Shown = false);
        f.Frame();
        Assert.Same(b, card.Shown);

        // Under the card panel, nothing.
        f.scene.PowerUps.powerUps.AddRange(new[] { Cards.Damage(10), Cards.Damage(20), Cards.Damage(30) });
        // Adding a whole maxXP reaches the limit from any starting amount, and that brings up the
        // card panel.
        f.game.Run(() => f.scene.Hud.CurrentXP += f.scene.Hud.maxXP);
        f.StepUntil(() => f.scene.Cards.IsOpen, 60, "the card panel opens");
        f.Frame();
        Assert.Null(card.Shown);
    }

    [Theory]
    [InlineData("CardUpgradePanel")]
    [InlineData("Settings")]
    public void TheNameDrawsUnderTheHud_TheCardOverIt_AndBothUnderAPanel(string panelName)
    {
        var (f, card) = Started();
        var unit = f.Place(f.s1, 1, 1);
        f.MoveTo(f.ScreenOfUnit(unit), 2);
        var tags = f.game.FindObjectOfType<UnitNameTags>()!;
        Assert.True(tags.IsShowing && card.Shown == unit, "the name and the card are up");
        var canvas = f.parts.MainCanvas!.Transform;
        var hud = f.scene.Hud.gamePlayScreenMainObj!.transform;
        Transform? panel = null;
        // Only direct children of the canvas are looked at; a panel moved deeper into the tree
        // would be reported as missing by the check below.
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            if (canvas.GetChild(i).GameObject.name == panelName) panel = canvas.GetChild(i);
        }
        Assert.NotNull(panel);
        f.game.Run(() => UiTree.ShowAll(panel!));
        var world = UIWorld.Of(f.game);
        // Built after the panel is switched on, so that its graphics are in the list.
        world.Build();
        var list = world.DrawList;
        // A higher index is drawn later and so on top. A group with nothing drawn keeps its
        // starting value, and some of the order checks would then pass by themselves (-1 is below
        // any index), which is why the first assert demands that all four groups were found.
        int lastTag = -1, firstCard = int.MaxValue, firstOther = int.MaxValue, lastOther = -1, firstPanel = int.MaxValue, lastCard = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            // The names and the card are tested before the HUD, so they count as their own groups
            // even if they sit somewhere beneath the HUD's object.
            if (UiTree.Under(g, tags.Transform)) lastTag = i;
            else if (UiTree.Under(g, card.Transform))
            {
                firstCard = Math.Min(firstCard, i);
                lastCard = i;
            }
            else if (UiTree.Under(g, hud))
            {
                firstOther = Math.Min(firstOther, i);
                lastOther = i;
            }
            else if (UiTree.Under(g, panel!)) firstPanel = Math.Min(firstPanel, i);
        }
        Assert.True(lastTag >= 0 && lastCard >= 0 && lastOther >= 0 && firstPanel < int.MaxValue, $"all four are drawn: name {lastTag}, card {lastCard}, HUD {lastOther}, panel {firstPanel}");
        Assert.True(lastTag < firstOther, $"the name ({lastTag}) under the HUD (from {firstOther})");
        // The first graphic of the card is held against the last one of the HUD, so the two may
        // not interleave.
        Assert.True(firstCard > lastOther, $"the card (from {firstCard}) over the HUD (up to {lastOther})");
        Assert.True(lastCard < firstPanel, $"the card (up to {lastCard}) under {panelName} (from {firstPanel})");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(1, 2)]
    public void TheCard_StaysOnTheCanvas_AndOffTheUnit(int column, int row)
    {
        var (f, card) = Started();
        var unit = f.Place(f.s1, column, row);
        f.MoveTo(f.ScreenOfUnit(unit), 2);
        Assert.Same(unit, card.Shown);
        var r = card.cardRect!;
        // Position is taken as the middle of the card, so half the size either way gives its
        // edges.
        var min = r.Position - r.Size / 2;
        var max = r.Position + r.Size / 2;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Engine.Game.ReferenceSize.X && max.Y <= Engine.Game.ReferenceSize.Y, $"the card {min}..{max} leaves the canvas");
        var body = UIUtility.ScreenToCanvas(f.game, f.ScreenOfUnit(unit));
        // The unit's body, half a cell either side of its middle.
        var halfCell = 50f;
        // Only sideways clearance counts. A body at X = 400 spans 350 to 450, so the card has to
        // end at 350 or less, or begin at 450 or more; one straight above the unit would fail.
        var clear = body.X + halfCell <= min.X || body.X - halfCell >= max.X;
        Assert.True(clear, $"the card {min}..{max} covers the unit at {body}");
    }
}

[Collection(AllocationCollection.Name)]
public class UnitNameTagTests
{
    static (MatchFixture f, UnitNameTags tags) Started(string folder)
    {
        var f = new MatchFixture();
        // The store is swapped before the match starts, so the kinds seen are read from and kept
        // in the given folder. Calling this again with the same folder plays the part of a later
        // run.
        f.game.Prefs = new PreferenceStore(folder, errors: TextWriter.Null);
        f.s2.displayName = "Test Mortar";
        f.game.Run(static () => HomeScreenManager.Instance!.StartGame());
        f.Frame();
        return (f, f.game.FindObjectOfType<UnitNameTags>(true) ?? throw new InvalidOperationException("no name tags in the scene"));
    }

    /// <summary>
    /// A negative age marks a tag that is not in use.
    /// </summary>
    static string[] Shown(UnitNameTags tags) => tags.tags.Where(t => t.age >= 0).Select(t => t.label!.Value).ToArray();

    [Fact]
    public void AKindIsNamed_TheFirstTimeItStandsOnTheBoard_OnceForThePlayer_AcrossRuns()
    {
        var folder = Directory.CreateTempSubdirectory("mb-unit-names-").FullName;
        try
        {
            var (f, tags) = Started(folder);
            Assert.Empty(Shown(tags));
            var first = f.Place(f.s1, 0, 0);
            f.Frame();
            Assert.Equal(new[] { "S1_test" }, Shown(tags));
            var tag = tags.tags.Single(t => t.age >= 0);
            Assert.True(tag.root!.GameObject.ActiveInHierarchy);
            // Over the unit, not somewhere else on the board.
            var over = UIUtility.ScreenToCanvas(f.game, f.ScreenOfUnit(first));
            Assert.True(MathF.Abs(tag.root.Position.X - over.X) < 40 && tag.root.Position.Y > over.Y, $"the name at {tag.root.Position}, the unit at {over}");
            // A store opened afresh knows only what is in the folder, so this shows that the mark
            // was written out at once and not just held in memory.
            Assert.Equal(1, new PreferenceStore(folder, errors: TextWriter.Null).GetInt(UnitNameTags.SeenKey(f.s1)));

            // Life is in seconds and a frame is a sixtieth of one; the 2 extra frames cover the
            // fraction the cast drops.
            f.Frame((int)(UnitNameTags.Life * 60) + 2);
            Assert.Empty(Shown(tags));
            Assert.False(tag.root.GameObject.ActiveSelf);
            // The same kind again, in this match: known.
            f.Place(f.s1, 1, 0);
            f.Frame();
            Assert.Empty(Shown(tags));

            // A later run: the first kind is known, the second is new and reads as its display name.
            var (again, againTags) = Started(folder);
            again.Place(again.s1, 0, 0);
            again.Frame();
            Assert.Empty(Shown(againTags));
            again.Place(again.s2, 2, 2);
            again.Frame();
            Assert.Equal(new[] { "Test Mortar" }, Shown(againTags));
            Assert.Equal(0, Allocations.Of(() => again.Frame(60)));
        }
        finally
        {
            // Runs after a failed assert as well, so no folder is left behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ANameGoesWithItsUnit_WhenTheUnitIsThrownAway()
    {
        var folder = Directory.CreateTempSubdirectory("mb-unit-names-").FullName;
        try
        {
            var (f, tags) = Started(folder);
            var u = f.Place(f.s2, 1, 1);
            f.Frame();
            Assert.Equal(new[] { "Test Mortar" }, Shown(tags));
            f.Press(f.ScreenOfUnit(u));
            f.DragUnitTo(f.scene.Trash.Transform.Position);
            f.Release();
            f.Frame();
            // The variable still holds its reference, so this passes only through the engine's own
            // comparison, which treats a destroyed object as null. Assert.Null would look at the
            // bare reference and fail.
            Assert.True(u == null, "thrown away");
            Assert.Empty(Shown(tags));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
