using System.Text.Json.Nodes;
using MergeBattery.Content;
using MergeBattery.Scenes;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using PowerUpType = PowerUpSystem.PowerUpSO.PowerUpType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

public class PowerUpContentTests
{
    [Fact]
    public void TheShippedPool_CoversEveryStatTypeAndKind_TimedAndLasting_StackingAndNot()
    {
        var cards = ContentLibrary.Default.PowerUps.PowerUps;
        Assert.True(cards.Count >= 10, $"{cards.Count} power-ups");
        // Compared with the enum itself, so a newly added stat fails here until some card in the
        // pool uses it.
        Assert.Equal(Enum.GetValues<StatType>(), cards.Select(c => c.Stat).Distinct().Order());
        Assert.Equal(Enum.GetValues<PowerUpType>(), cards.Select(c => c.Type).Distinct().Order());
        // Summons change no stat, so they must not count as proof that a modifier kind, a duration
        // or a stacking rule is covered.
        var stats = cards.Where(c => c.Stat != StatType.SpawnUnit).ToList();
        Assert.Equal(Enum.GetValues<ModifierType>(), stats.Select(c => c.ModifierType).Distinct().Order());
        Assert.Contains(stats, c => c.Duration > 0);
        Assert.Contains(stats, c => c.Duration <= 0);
        Assert.Contains(stats, c => c.IsStackable && c.MaxStacks > 1);
        Assert.Contains(stats, c => !c.IsStackable);
        Assert.Equal(cards.Count, cards.Select(c => c.PowerUpName).Distinct().Count());
    }

    /// <summary>
    /// What a card's text must say for the player to know what it does: its amount with its unit (a range in
    /// metres, the game's distances, a reload in seconds), how long it lasts and how often it stacks.
    /// </summary>
    [Fact]
    public void EveryCardsText_SaysItsAmountWithItsUnit_HowLongItLasts_AndHowOftenItStacks()
    {
        var wrong = new List<string>();
        foreach (var c in ContentLibrary.Default.PowerUps.PowerUps.Where(c => c.Stat != StatType.SpawnUnit))
        {
            var v = c.ModifierValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var amount = (c.ModifierType, c.Stat) switch
            {
                (ModifierType.Percentage, _) => v + "%",
                (ModifierType.Flat, StatType.Range) => v + " m farther",
                (ModifierType.Flat, StatType.FireRate) => v + " s sooner",
                _ => v + " more damage",
            };
            var stacks = !c.IsStackable || c.MaxStacks <= 1 ? null : c.MaxStacks == 2 ? "Stacks twice." : $"Stacks {c.MaxStacks} times.";
            if (!c.Description.Contains(amount, StringComparison.Ordinal)) wrong.Add($"{c.PowerUpName}: no \"{amount}\"");
            if (c.Duration > 0 && !c.Description.Contains($"for {c.Duration} s", StringComparison.Ordinal)) wrong.Add($"{c.PowerUpName}: not how long");
            if (stacks != null ? !c.Description.EndsWith(stacks, StringComparison.Ordinal) : c.Description.Contains("Stack", StringComparison.Ordinal))
                wrong.Add($"{c.PowerUpName}: stacks {(c.IsStackable ? c.MaxStacks : 1)}, says \"{c.Description}\"");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void EveryCard_HasItsStatsPicture_InItsUnitsOwnColourForAUnitSpecificOne()
    {
        var game = new Engine.Game();
        var content = ContentLibrary.Default;
        var assets = GameAssets.Of(game);
        var units = game.Run(() => assets.UnitDefinitions(content));
        var powerUps = assets.PowerUps(content);
        Assert.Same(powerUps, assets.PowerUps(content));
        foreach (var p in powerUps)
        {
            Assert.NotNull(p.icon);
            Assert.Equal(PowerUpLooks.IconOf(p.statToModify).Id(), p.icon!.Icon);
            if (p.type == PowerUpType.UnitSpecific)
            {
                // The very definitions the roster summons, so the card reaches the units on the board.
                Assert.Contains(p.targetUnitType, units);
                var record = content.Units[units.ToList().IndexOf(p.targetUnitType!)];
                Assert.Equal(record.Color, p.icon.Secondary);
            }
            else
            {
                Assert.Null(p.targetUnitType);
                Assert.Equal(PowerUpLooks.ColorOf(p.statToModify), p.icon.Tint);
            }
        }
    }

    /// <summary>
    /// Each row holds the change to make, which is a case label in the switch below, then the field
    /// path the error must name and a piece of the rule it must state. A new row needs a matching
    /// case; without one the file stays intact and loading does not throw.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "empty pool", "powerUps", "must not be empty" },
        { "no name", "powerUps[0].powerUpName", "is required" },
        { "blank description", "powerUps[0].description", "non-empty string" },
        { "unknown stat", "powerUps[0].statToModify", "must be one of Damage, FireRate, Range, ProjectileSpeed, SpawnUnit" },
        { "stat as a number", "powerUps[0].statToModify", "must be one of" },
        { "no amount", "powerUps[0].modifierValue", "is required" },
        { "infinite amount", "powerUps[0].modifierValue", "must be a number" },
        { "no stacks", "powerUps[0].maxStacks", "must be at least 1" },
        { "unknown type", "powerUps[0].type", "must be one of Global, UnitSpecific" },
        { "unit card without its unit", "powerUps[0].targetUnitType", "is required for a UnitSpecific" },
        { "unit card for a unit not in the roster", "powerUps[0].targetUnitType", "must name a unit of match.json's allUnitsData" },
        { "global card naming a unit", "powerUps[0].targetUnitType", "only for UnitSpecific" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AMalformedPowerUp_FailsNamingFileFieldAndRule(string change, string field, string rule)
    {
        var dir = ContentCopy.With(PowerUpContent.FileName, n =>
        {
            var pool = n["powerUps"]!.AsArray();
            // Read before the switch, because the "empty pool" case clears the array. It needs at
            // least one shipped card.
            var first = pool[0]!.AsObject();
            switch (change)
            {
                case "empty pool": pool.Clear(); break;
                case "no name": first.Remove("powerUpName"); break;
                case "blank description": first["description"] = " "; break;
                case "unknown stat": first["statToModify"] = "Luck"; break;
                // Enum.TryParse would take the text "1" as a number and let it through; the loader
                // has to insist on a name.
                case "stat as a number": first["statToModify"] = "1"; break;
                case "no amount": first.Remove("modifierValue"); break;
                // JSON has no literal for infinity, but 1e39 is valid JSON and exceeds the largest
                // float, about 3.4e38.
                case "infinite amount": first["modifierValue"] = JsonNode.Parse("1e39"); break;
                case "no stacks": first["maxStacks"] = 0; break;
                case "unknown type": first["type"] = "Everyone"; break;
                // Only the type changes, so this case relies on the first shipped card having no
                // targetUnitType of its own.
                case "unit card without its unit": first["type"] = "UnitSpecific"; break;
                case "unit card for a unit not in the roster":
                    first["type"] = "UnitSpecific";
                    first["targetUnitType"] = "catapult";
                    break;
                // Relies on the first shipped card being Global. The unit's name is not what is
                // rejected, only its presence on such a card.
                case "global card naming a unit": first["targetUnitType"] = "mortarix"; break;
            }
        });
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal(PowerUpContent.FileName, ex.File);
            Assert.Equal(field, ex.Field);
            // Only a part of the rule is compared, so the wording around it may change.
            Assert.Contains(rule, ex.Rule);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingPoolFile_IsNamed()
    {
        // The content is copied unedited, then the one file is deleted, so nothing else can cause
        // the failure.
        var dir = ContentCopy.With(PowerUpContent.FileName, _ => { });
        File.Delete(Path.Combine(dir, PowerUpContent.FileName));
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            // With no file there is no field to name, so "(file)" stands in its place.
            Assert.Equal((PowerUpContent.FileName, "(file)"), (ex.File, ex.Field));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASummonNeedsNoAmount_AndTheDefaultsAreTheAssets()
    {
        var dir = ContentCopy.With(PowerUpContent.FileName, n =>
        {
            var pool = n["powerUps"]!.AsArray();
            // The pool is reduced to a single card with just three fields, so every other value in
            // the comparison below comes from the defaults.
            pool.Clear();
            pool.Add(JsonNode.Parse("""{ "powerUpName": "More", "description": "One more unit.", "statToModify": "SpawnUnit" }"""));
        });
        try
        {
            var card = Assert.Single(ContentLibrary.Load(dir).PowerUps.PowerUps);
            // A summon may leave out the amount and gets 0, whereas a stat card without one is
            // rejected, as the "no amount" case shows.
            Assert.Equal(new PowerUpRecord("More", "One more unit.", PowerUpType.Global, StatType.SpawnUnit, ModifierType.Percentage, 0, -1, true, 1, null), card);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
