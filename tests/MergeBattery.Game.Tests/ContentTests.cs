/*
 * Checks the shipped unit, card and match data, and how ContentLibrary refuses data it can't use.
 * Tests of changed data load a ContentCopy folder in which one file was edited, and delete it in a
 * finally block. A refusal is a ContentException whose File, Field and Rule tell an author where
 * to look and what to put right.
 */
using System.Text.Json.Nodes;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests;

public class ContentTests
{
    [Fact]
    public void ShippedContent_HasOneDefinitionPerUnitTypeAndPerKind_EachWithThreeLevels_InItsKindsLook()
    {
        var c = ContentLibrary.Load(ContentLibrary.DefaultDirectory);
        // Each definition a kind of its own, and every kind the game names authored.
        Assert.Equal(c.Units.Count, c.Units.Select(u => u.UnitType).Distinct().Count());
        // The first argument is the superset: every named UnitSequenceType must have a definition,
        // while definitions may use further values that have no name.
        Assert.Subset(c.Units.Select(u => u.UnitType).ToHashSet(), Enum.GetValues<UnitSequenceType>().ToHashSet());
        Assert.All(c.Units, u => Assert.Equal(3, u.Levels.Count));
        // Both sides are sorted, so file order doesn't matter, but a kind that is missing or
        // authored twice makes the sequences differ.
        Assert.Equal(UnitKinds.Names.Order(), c.Units.Select(u => u.Behaviour).Order());
        Assert.All(c.Units, u => Assert.Equal(UnitKinds.Named(u.Behaviour)!.Look.Name, u.Look));
        Assert.True(c.Match.StartEnergy >= c.Match.StartSummonCost, "the first summon is affordable");
    }

    static string BrokenCopy(string file, Action<JsonNode> edit) => ContentCopy.With(file, edit);

    /// <summary>
    /// Each row holds the file to edit, the change as named in the switch below, the exact field
    /// reported, and a fragment of the rule. A new change needs a case there too: without one the
    /// copy stays valid and the test fails because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "units/mortarix.json", "drop Level1", "currentStats", "no record for Level1" },
        { "units/mortarix.json", "duplicate Level2", "currentStats", "2 records for Level2" },
        { "units/mortarix.json", "empty stats", "currentStats", "must not be empty" },
        { "units/mortarix.json", "bad kind", "unitType", "must be S and a whole number from 1" },
        { "units/mortarix.json", "kind zero", "unitType", "must be S and a whole number from 1" },
        { "units/mortarix.json", "kind with a leading zero", "unitType", "must be S and a whole number from 1" },
        { "units/mortarix.json", "kind in lower case", "unitType", "must be S and a whole number from 1" },
        { "units/mortarix.json", "bad level name", "currentStats[0].level", "must be one of Level1" },
        { "units/mortarix.json", "negative range", "currentStats[0].range", "at least" },
        { "units/mortarix.json", "bad colour", "color", "#RRGGBB" },
        { "units/mortarix.json", "unknown behaviour", "behaviour", "must be one of" },
        { "units/mortarix.json", "blank display name", "displayName", "must be a non-empty string" },
        { "match.json", "empty roster", "allUnitsData", "must not be empty" },
        { "match.json", "missing definition", "allUnitsData[0]", "does not exist" },
        { "match.json", "no start energy", "GameStartEnergyCount", "is required" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedContent_FailsNamingFileFieldAndRule(string file, string change, string field, string rule)
    {
        var dir = BrokenCopy(file, n =>
        {
            // Null for match.json, which has no currentStats; the cases that use it are paired
            // with a unit file.
            var stats = n["currentStats"]?.AsArray();
            switch (change)
            {
                case "drop Level1": stats!.RemoveAt(0); break;
                // Renaming the third record also leaves Level3 without one, so this row expects
                // the duplicate to be the error reported.
                case "duplicate Level2": stats![2]!["level"] = "Level2"; break;
                case "empty stats": stats!.Clear(); break;
                case "bad kind": n["unitType"] = "Mortar"; break;
                case "kind zero": n["unitType"] = "S0"; break;
                // S01 would read as the same number as S1; just one spelling of a kind is
                // accepted.
                case "kind with a leading zero": n["unitType"] = "S01"; break;
                case "kind in lower case": n["unitType"] = "s1"; break;
                case "bad level name": stats![0]!["level"] = "Level9"; break;
                case "negative range": stats![0]!["range"] = -1; break;
                case "bad colour": n["color"] = "blue"; break;
                case "unknown behaviour": n["behaviour"] = "Catapult"; break;
                case "blank display name": n["displayName"] = " "; break;
                case "empty roster": n["allUnitsData"]!.AsArray().Clear(); break;
                case "missing definition": n["allUnitsData"]![0] = "nosuchunit"; break;
                case "no start energy": n.AsObject().Remove("GameStartEnergyCount"); break;
            }
        });
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            // File and field must match exactly, the file as a path relative to the content folder
            // with forward slashes; the rule need only contain its fragment, so its wording can
            // grow.
            Assert.Equal(file, ex.File);
            Assert.Equal(field, ex.Field);
            Assert.Contains(rule, ex.Rule);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    // file, the id, what the player reads
    [InlineData("mortarix", "Mortarix", "Mortarix")]
    [InlineData("bombslinger", "Bombslinger", "Bombslinger")]
    [InlineData("twinblaster", "TwinBlaster", "Twin Blaster")]
    [InlineData("bounceblaster", "BounceBlaster", "Bounce Blaster")]
    [InlineData("rollblaster", "RollBlaster", "Roll Blaster")]
    [InlineData("burnzo", "Burnzo", "Burnzo")]
    public void AUnitKeepsItsId_AndShowsItsDisplayName_OrItsIdWithoutOne(string file, string id, string shown)
    {
        var u = ContentLibrary.Default.Units.Single(r => r.File == "units/" + file + ".json");
        Assert.Equal(id, u.Name);
        Assert.Equal(shown, u.DisplayName);
        // The definitions are made inside a game's Run. This checks that the display name also
        // reaches the object used in play, not just the loaded record.
        var def = new Engine.Game().Run(static () => ContentLibrary.Default.CreateUnitDefinitions()).Single(d => d.name == id);
        Assert.Equal(shown, def.DisplayName);
    }

    /// <summary>A card names a unit as the player sees it on the board: its own target by its display name, no unit by an id that reads otherwise.</summary>
    [Fact]
    public void TheCardTexts_NameUnitsByWhatThePlayerReads()
    {
        var c = ContentLibrary.Default;
        foreach (var p in c.PowerUps.PowerUps)
        {
            // A card without a target unit has nothing to name here, but still goes through the
            // check below.
            if (p.TargetUnit is { } t) Assert.Contains(c.Units[t].DisplayName, p.Description);
            // Units whose id and display name are the same are left out, since their id in a text
            // is already right. For the others, "Twin Blaster" may appear and "TwinBlaster" may
            // not.
            foreach (var u in c.Units.Where(u => u.Name != u.DisplayName))
            {
                Assert.False(p.Description.Contains(u.Name, StringComparison.Ordinal), $"\"{p.PowerUpName}\" names {u.Name}, which the player reads as {u.DisplayName}");
            }
        }
    }

    /// <summary>A new unit kind is data: its definition names a kind past the shipped six, with no new member for it.</summary>
    [Fact]
    public void ADefinitionMayAuthorAKindPastTheShippedOnes()
    {
        // The number after the last kind the shipped data uses.
        var next = ContentLibrary.Default.Units.Max(u => (int)u.UnitType) + 1;
        // The file counts kinds from 1 and the enum from 0, hence the second + 1: if the highest
        // value in use is 5, next is 6 and the file says S7.
        var dir = BrokenCopy("units/mortarix.json", n => n["unitType"] = "S" + (next + 1));
        try
        {
            var c = ContentLibrary.Load(dir);
            // The cast gives an enum value that has no named member, which C# allows; the loader
            // must hand back just that value.
            Assert.Equal((UnitSequenceType)next, c.Units.Single(u => u.Behaviour == nameof(Mortarix)).UnitType);
            Assert.Equal(c.Units.Count, c.Units.Select(u => u.UnitType).Distinct().Count());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void InvalidJson_IsReportedWithItsLine()
    {
        // The empty edit yields a valid copy. The broken text is written over it afterwards,
        // because an edit works on parsed JSON and couldn't produce text that doesn't parse.
        var dir = BrokenCopy("units/burnzo.json", _ => { });
        File.WriteAllText(Path.Combine(dir, "units", "burnzo.json"), "{\n  \"name\": \"Burnzo\",\n  oops\n}");
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal("units/burnzo.json", ex.File);
            Assert.Equal("line 3", ex.Field);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
