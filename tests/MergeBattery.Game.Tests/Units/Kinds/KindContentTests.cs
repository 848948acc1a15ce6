/*
 * Edits one launcher setting at a time in a copy of the projectiles content and checks that
 * loading the copy fails with an error naming the file, the field and the broken rule. The shipped
 * file is parsed only to find the launcher's place in the list, and that index serves both the
 * edit and the expected field path. A separate test plays a blast effect and checks that its
 * instance goes away without outside help.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattery.Content;
using Units;

namespace MergeBattery.Game.Tests.Units.Kinds;

/// <summary>The kinds' firing settings in the projectiles file, and the looks of their shots.</summary>
public class KindContentTests
{
    /// <summary>
    /// The shipped file may hold comments, which the JSON parser rejects unless told to skip them.
    /// </summary>
    static JsonObject Shipped()
    {
        var text = File.ReadAllText(Path.Combine(ContentLibrary.DefaultDirectory, ProjectileContent.FileName));
        return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
    }

    /// <summary>
    /// The index is looked up by unit name, so reordering the launchers does not break the tests. A
    /// name with no launcher throws here instead of yielding a wrong path.
    /// </summary>
    static int LauncherIndex(JsonObject root, string unit)
    {
        var list = root["launchers"]!.AsArray();
        for (var i = 0; i < list.Count; i++)
        {
            if ((string?)list[i]!["unit"] == unit) return i;
        }
        throw new ArgumentException(unit);
    }

    /// <summary>
    /// The first four values are within their fields' ranges (a burstCount of 3 is at least 1), so
    /// only the ownership rule can reject them. The last four sit on the owning kind and break only
    /// the range.
    /// </summary>
    public static TheoryData<string, string, double, string> Broken => new()
    {
        // A kind's own setting on another kind's launcher is an error, not silently ignored.
        { nameof(RollBlaster), "burstCount", 3, "applies only to Bombslinger" },
        { nameof(Mortarix), "burstDelay", 0.1, "applies only to Bombslinger" },
        { nameof(TwinBlaster), "moveFactor", 10, "applies only to RollBlaster" },
        { nameof(Bombslinger), "secondaryFireDelay", 0.2, "applies only to TwinBlaster" },
        // And each within its range.
        { nameof(Bombslinger), "burstCount", 0, "at least 1" },
        { nameof(Bombslinger), "burstDelay", -0.1, "at least 0" },
        { nameof(RollBlaster), "moveFactor", -1, "at least 0" },
        { nameof(TwinBlaster), "secondaryFireDelay", -0.2, "at least 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AMisplacedOrOutOfRangeFiringSetting_FailsNamingFileFieldAndRule(string unit, string field, double value, string rule)
    {
        var i = LauncherIndex(Shipped(), unit);
        var dir = ContentCopy.With(ProjectileContent.FileName, root => root["launchers"]![i]![field] = value, "mb-kinds-");

        var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
        Assert.Equal(ProjectileContent.FileName, ex.File);
        Assert.Equal($"launchers[{i}].{field}", ex.Field);
        Assert.Contains(rule, ex.Rule);
    }

    [Theory]
    [InlineData("airBurst")]
    [InlineData("bounceBlast")]
    public void TheKindsBlastEffects_RemoveThemselvesWhenSpent(string effect)
    {
        var s = new CombatScene();
        var template = s.game.Run(() => ProjectileLooks.BuildEffect(effect));
        Assert.True(template.IsTemplate);
        var blast = GameObject.Instantiate(template, new System.Numerics.Vector3(1, 0.5f, 2), System.Numerics.Quaternion.Identity);
        // The blast must outlive its first frame, so an effect that vanished at once would fail
        // here.
        s.Frame();
        Assert.True(blast.ActiveInHierarchy);
        // The local is not reassigned; it compares equal to null once the engine has destroyed the
        // object.
        s.StepUntil(() => blast == null, 120, "the spent blast is removed");
    }
}
