/*
 * Checks that the content loader refuses data that is well formed but out of range, misspelt, or
 * naming a file by a path, and also text with duplicate keys or broken characters. Each row of a
 * table makes its own temp copy of the shipped data, spoils one place in it and expects Load to
 * throw a ContentException with the right file, field and rule. Set edits the parsed tree, while
 * the raw text cases splice the file itself. The copy is deleted whether or not the assertions
 * hold.
 */
using System.Text.Json.Nodes;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests;

/// <summary>Content that parses but would make a match that cannot be played, or reach outside its folder.</summary>
public class ContentLimitsTests
{
    /// <summary>
    /// 1e39 is a legal JSON number but lies above the largest float, about 3.4e38, so those rows
    /// expect the complaint that a number is needed, not a range message. The other numeric rows
    /// fit in a float and break a limit.
    /// </summary>
    public static TheoryData<string, string, string, string, string> OutOfRange => new()
    {
        // file, where, new value (JSON), field named, rule
        { "enemies.json", "spawn.minSpawnPointX", "[1e39, 0, 34]", "spawn.minSpawnPointX", "three numbers" },
        { "enemies.json", "spawn.maxSpawnPointX", "[6.5, 50, 40]", "spawn.maxSpawnPointX", "y at least -1 and at most 2" },
        { "enemies.json", "spawn.minSpawnPointX", "[-40, 0, 34]", "spawn.minSpawnPointX", "x at least -3.3" },
        { "enemies.json", "spawn.startXOffset", "-5", "spawn.startXOffset", "at least -3.3" },
        { "enemies.json", "spawn.startXOffset", "100", "spawn.startXOffset", "at most 9.3" },
        { "enemies.json", "spawn.xSpacing", "5", "spawn.xSpacing", "beyond the wall" },
        { "enemies.json", "enemies[0].movespeed", "1e6", "enemies[0].movespeed", "at least 0.01 and at most 20 (got 1000000)" },
        { "enemies.json", "enemies[0].attackCooldown", "1e39", "enemies[0].attackCooldown", "must be a number" },
        { "levels/level01.json", "waves[0].waveStartDelay", "1e9", "waves[0].waveStartDelay", "at most 600" },
        { "units/mortarix.json", "currentStats[0].range", "1e39", "currentStats[0].range", "must be a number" },
        { "projectiles.json", "projectiles[0].blastRadius", "1000", "projectiles[0].blastRadius", "at most 20" },
        { "powerups.json", "powerUps[0].maxStacks", "1000000", "powerUps[0].maxStacks", "at most 100" },
        { "match.json", "GameStartEnergyCount", "2000000000", "GameStartEnergyCount", "at most 10000" },
        // Misspelt fields would leave the default in force without a word.
        { "enemies.json", "enemies[0].moveSpeed", "3", "enemies[0].moveSpeed", "not a field" },
        { "levels/level01.json", "waves[1].waveStartDelays", "3", "waves[1].waveStartDelays", "not a field" },
        { "match.json", "GameStartEnergyCont", "3", "GameStartEnergyCont", "not a field" },
        { "enemies.json", "spawn.ySpacing", "3", "spawn.ySpacing", "not a field" },
        // Names are plain file names inside the content folder.
        { "match.json", "allUnitsData[0]", "\"../../../elsewhere/file\"", "allUnitsData[0]", "plain file name" },
        { "match.json", "allUnitsData[0]", "\"/etc/hostname\"", "allUnitsData[0]", "plain file name" },
        { "enemies.json", "levelData[0]", "\"../units/mortarix\"", "levelData[0]", "plain file name" },
        { "enemies.json", "levelData[0]", "\"..\"", "levelData[0]", "plain file name" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ContentThatWouldBreakAMatch_IsRefusedNamingFileFieldAndRange(string file, string where, string value, string field, string rule)
    {
        // The value is JSON text, so a string row carries its own quotes, and 1e39 reaches the
        // file as written without passing through a float.
        var dir = ContentCopy.With(file, n => Set(n, where, JsonNode.Parse(value)));
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal((file, field), (ex.File, ex.Field));
            // Only a fragment of the rule is compared, so the rest of its wording can change
            // without breaking the row.
            Assert.Contains(rule, ex.Rule);
            // An outside path is never echoed back.
            Assert.DoesNotContain("elsewhere", ex.Message);
            Assert.DoesNotContain("/etc", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    public static TheoryData<string, string, string, string> RawText => new()
    {
        // file, text to put in place of the first '"name": "...",' or a key, field named, rule
        { "units/mortarix.json", "\"name\": \"Mortarix\", \"name\": \"Other\",", "name", "given twice" },
        { "units/mortarix.json", "\"name\": \"\\ud800\",", "name", "not valid text" },
        { "units/mortarix.json", "\"\\udc00name\": \"Mortarix\",", "(root)", "field name that is not valid text" },
    };

    [Theory]
    [MemberData(nameof(RawText))]
    public void DuplicateKeysAndBadText_AreAContentErrorNamingTheFile(string file, string replacement, string fieldStart, string rule)
    {
        // The edit does nothing, but the copy is still rewritten as compact JSON without comments,
        // so the search below finds "name": with no space before the colon.
        var dir = ContentCopy.With(file, _ => { });
        var path = Path.Combine(dir, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf("\"name\":", StringComparison.Ordinal);
        var end = text.IndexOf(',', at) + 1;
        // The splice works on text because a JsonNode object cannot hold one key twice. It
        // replaces everything from the key through the first comma after it, so the shipped name
        // must not contain a comma.
        File.WriteAllText(path, text[..at] + replacement + text[end..]);
        try
        {
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal(file, ex.File);
            Assert.StartsWith(fieldStart, ex.Field);
            Assert.Contains(rule, ex.Rule);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Sets (or adds) the value at a dotted path with [i] indices.</summary>
    static void Set(JsonNode root, string where, JsonNode? value)
    {
        // For example, "enemies[0].movespeed" gives two parts: the first steps into the array and
        // then element 0, the second assigns the field there.
        var parts = where.Split('.');
        var node = root;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var bracket = part.IndexOf('[');
            var name = bracket < 0 ? part : part[..bracket];
            var last = i == parts.Length - 1;
            if (bracket < 0 && last)
            {
                // Assigning to an absent key adds it, which is how the misspelt rows get an
                // unknown field into the file.
                node[name] = value;
                return;
            }
            // A key that is followed further must already exist; only the last part may be new.
            node = node[name]!;
            if (bracket >= 0)
            {
                // The range drops both brackets. One index per part is understood, so "a[0][1]"
                // would fail to parse.
                var index = int.Parse(part[(bracket + 1)..^1]);
                if (last)
                {
                    // Reached by paths that end in an index, such as "allUnitsData[0]". The
                    // element must exist, since a JSON array is not extended by assignment.
                    node[index] = value;
                    return;
                }
                node = node[index]!;
            }
        }
    }
}
