/*
 * Checks the projectile and launcher data that ContentLibrary loads: what the shipped data gives,
 * how ProjectileContent.Apply puts it on unit templates, and which file, field and rule a
 * ContentException names when the data is malformed. The failure tests take a folder made by
 * ContentCopy.With, edit its JSON as JsonObject trees, and load that folder. BrokenCopy edits the
 * shared projectiles file, while Moved first carries a kind's launcher out of that file into its
 * unit's own. In both failure theories a row's first string picks the edit in a switch, and the
 * other strings are compared with the exception.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattery.Content;
using Units;

namespace MergeBattery.Game.Tests.Units;

public class ProjectileContentTests
{
    [Fact]
    public void ShippedProjectiles_GiveTheMortarABlastShellThatSearchesTheEnemyLayer()
    {
        var c = ContentLibrary.Load(ContentLibrary.DefaultDirectory).Projectiles;
        // Two links are followed: the kind's name finds the launcher, and the launcher's
        // Projectile string finds the shell. If either is broken, the lookup gives nothing to
        // assert on and the test fails.
        var launcher = c.LauncherFor(nameof(Mortarix))!;
        var shell = c.ProjectileNamed(launcher.Projectile)!;
        Assert.Equal(UnitProjectile.ProjectileType.Blast, shell.ProjectileType);
        // Equality with the enemy mask alone fails a mask that has a further layer as well as one
        // that lacks the enemies.
        Assert.Equal(Layers.Mask(GameLayers.Enemies), shell.BlastLayerMask);
        Assert.True(shell.BlastRadius > 0);
        Assert.NotNull(shell.BlastEffect);
    }

    [Fact]
    public void Apply_GivesEachArtilleryDefinitionItsKindsSharedTemplate_AndLeavesOtherKindsAlone()
    {
        var game = new Engine.Game();
        var library = ContentLibrary.Load(ContentLibrary.DefaultDirectory);
        var defs = game.Run(() => library.CreateUnitDefinitions());
        // Definitions are found by the behaviour on their prefab, not by name. Single also fails
        // the test if two definitions carry the same behaviour.
        var mortar = defs.Single(d => d.mainPrefab!.GetComponent<UnitBase>() is Mortarix);
        var flamer = defs.Single(d => d.mainPrefab!.GetComponent<UnitBase>() is Burnzo);
        var content = ProjectileContent.Default;
        game.Run(() => content.Apply(defs));
        // Applied a second time on purpose: the asserts below describe the state after both calls,
        // so Apply must cope with definitions it has already filled in.
        game.Run(() => content.Apply(defs));

        var unit = mortar.mainPrefab!.GetComponent<UnitBase>()!;
        var template = unit.projectile!;
        // One instance must be reached three ways: from the unit, from TemplateFor and from the
        // trajectory. An equal copy in any of these places would fail Assert.Same.
        game.Run(() => Assert.Same(template, content.TemplateFor(content.LauncherFor(nameof(Mortarix))!.Projectile)));
        Assert.Same(template, unit.trajectory!.projectilePrefab);
        Assert.True(template.IsTemplate);
        var body = template.GetComponent<Rigidbody>()!;
        Assert.True(body.useGravity);
        var sphere = template.GetComponent<SphereCollider>()!;
        Assert.True(sphere.isTrigger);
        Assert.Equal(GameLayers.Projectiles, template.layer);
        var settings = template.GetComponent<UnitProjectile>()!;
        Assert.True(settings.blastEffectPrefab != null && settings.blastEffectPrefab.IsTemplate);

        var flameUnit = flamer.mainPrefab!.GetComponent<UnitBase>()!;
        Assert.True(flameUnit.projectile == null);
        Assert.True(flameUnit.trajectory == null, "the flamethrower has no launcher");
    }

    [Fact]
    public void ABlastEffect_LiesFlatForTheMortar_AndIsParkedForReuseWhenSpent()
    {
        var s = new CombatScene();
        var content = ProjectileContent.Default;
        var template = s.game.Run(() => content.TemplateFor("MortarShell"));
        // Dropped from rest at x = 4, so it falls straight down and the blast must appear at the
        // same x.
        var shot = s.Shot(template, new Vector3(4, 3, 2), Vector3.Zero);
        // The variable is not reassigned, so this turns true through the type's own == once the
        // shell is gone, not because the reference changes.
        s.StepUntil(() => shot == null, what: "the shell lands");
        var blast = s.game.FindObjectOfType<ProjectileBlastFlash>()!;
        Assert.Equal(0.2f, blast.Transform.Position.Y, 4);
        Assert.Equal(4f, blast.Transform.Position.X, 2);
        // Lying flat: its flash disc faces up.
        var flashUp = blast.flash!.Up;
        // The absolute value accepts a normal pointing straight down as well as up. A limit of
        // 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(MathF.Abs(flashUp.Y) > 0.999f, $"flash normal {flashUp}");
        s.StepUntil(() => !blast.GameObject.ActiveInHierarchy, 120, "the spent blast is put away");
        // The pool is keyed by the effect's prefab, so the count is asked for that prefab. Exactly
        // one parked copy shows the spent blast was kept and not destroyed.
        s.game.Run(() => Assert.Equal(1, CopyPool.ParkedCount(template.GetComponent<UnitProjectile>()!.blastEffectPrefab!)));
    }

    /// <summary>
    /// Gives back the path of a content folder in which edit has changed the root object of the
    /// projectiles file. An edit that does nothing yields a plain copy, which AMissingFile_IsNamed
    /// then deletes from.
    /// </summary>
    static string BrokenCopy(Action<JsonObject> edit) => ContentCopy.With(ProjectileContent.FileName, n => edit(n.AsObject()), "mb-projectiles-");

    /// <summary>
    /// The first shot and, below, the first launcher are the ones edited, which is why the expected
    /// fields read projectiles[0] and launchers[0]. Reordering the shipped arrays can therefore
    /// change what these tests exercise.
    /// </summary>
    static JsonObject Shell(JsonObject root) => root["projectiles"]![0]!.AsObject();

    static JsonObject Launcher(JsonObject root) => root["launchers"]![0]!.AsObject();

    /// <summary>
    /// A row holds the change, the exact Field expected, and a fragment that Rule must contain.
    /// Indexes in a field count from 0, as in the JSON array.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "no projectiles", "projectiles", "must not be empty" },
        { "zero blast radius", "projectiles[0].blastRadius", "greater than 0 for a Blast" },
        { "unknown layer", "projectiles[0].blastLayerMask[0]", "must be one of Default" },
        { "empty layers", "projectiles[0].blastLayerMask", "must not be empty" },
        { "unknown type", "projectiles[0].projectileType", "must be one of Direct" },
        { "unknown look", "projectiles[0].look", "must be one of shell" },
        { "unknown effect", "projectiles[0].blastEffect", "must be one of groundBlast" },
        { "falloff above 1", "projectiles[0].blastDamageFalloff", "at most 1" },
        { "duplicate name", "projectiles[1].name", "used by an earlier projectile" },
        { "unknown projectile", "launchers[0].projectile", "must name one of the projectiles" },
        { "flamethrower launcher", "launchers[0].unit", "must be an artillery kind" },
        { "duplicate launcher", "launchers[1].unit", "already has a launcher" },
        { "no shots per fire", "launchers[0].projectileCount", "at least 1" },
        { "launcher of a shot without blast", "launchers[0].projectile", "blastRadius must be greater than 0" },
        { "artillery kind without a launcher", "launchers", "has no launcher for Mortarix" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedProjectiles_FailNamingFileFieldAndRule(string change, string field, string rule)
    {
        var dir = BrokenCopy(root =>
        {
            // A row whose change has no case here leaves the copy as shipped, so the test fails
            // for want of an exception and does not pass unnoticed.
            switch (change)
            {
                case "no projectiles": root["projectiles"] = new JsonArray(); break;
                case "zero blast radius": Shell(root)["blastRadius"] = 0; break;
                case "unknown layer": Shell(root)["blastLayerMask"] = new JsonArray("Enemys"); break;
                case "empty layers": Shell(root)["blastLayerMask"] = new JsonArray(); break;
                case "unknown type": Shell(root)["projectileType"] = "Laser"; break;
                case "unknown look": Shell(root)["look"] = "banana"; break;
                case "unknown effect": Shell(root)["blastEffect"] = "confetti"; break;
                case "falloff above 1": Shell(root)["blastDamageFalloff"] = 1.5; break;
                // The clone goes in at index 1, so the later of the two equal names is blamed:
                // projectiles[1].name. It has to be a clone because a JsonNode can have just one
                // parent.
                case "duplicate name": root["projectiles"]!.AsArray().Insert(1, Shell(root).DeepClone()); break;
                case "unknown projectile": Launcher(root)["projectile"] = "Nope"; break;
                case "flamethrower launcher": Launcher(root)["unit"] = "Burnzo"; break;
                case "duplicate launcher": root["launchers"]!.AsArray().Insert(1, Launcher(root).DeepClone()); break;
                case "no shots per fire": Launcher(root)["projectileCount"] = 0; break;
                // Removing the entry leaves nothing to point at, so the error names the whole
                // launchers array. The expected text relies on the first launcher being
                // Mortarix's.
                case "artillery kind without a launcher": root["launchers"]!.AsArray().RemoveAt(0); break;
                // A Direct shot with radius 0 is accepted as a projectile, unlike the Blast with
                // radius 0 above. The fault arises when an artillery launcher uses it, so the
                // launcher's field is the one named.
                case "launcher of a shot without blast":
                    var plain = Shell(root).DeepClone().AsObject();
                    plain["name"] = "Pebble";
                    plain["projectileType"] = "Direct";
                    plain["blastRadius"] = 0;
                    root["projectiles"]!.AsArray().Add(plain);
                    Launcher(root)["projectile"] = "Pebble";
                    break;
            }
        });
        var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
        Assert.Equal(ProjectileContent.FileName, ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(rule, ex.Rule);
    }

    [Fact]
    public void AMissingFile_IsNamed()
    {
        // The folder starts complete, so the deleted file is the single thing wrong with it.
        var dir = BrokenCopy(_ => { });
        File.Delete(Path.Combine(dir, ProjectileContent.FileName));
        var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
        Assert.Equal(ProjectileContent.FileName, ex.File);
        Assert.Contains("missing", ex.Rule);
    }

    // ---- A kind's launcher, and its shot, carried in its unit definition's file ----

    static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// JsonNode.Parse rejects comments by default, so they are skipped here. They are not kept in
    /// the tree, and a file that goes through Read and Write comes back without them.
    /// </summary>
    static JsonObject Read(string dir, string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, file)), documentOptions: Comments)!.AsObject();

    static void Write(string dir, string file, JsonNode node) => File.WriteAllText(Path.Combine(dir, file), node.ToJsonString());

    /// <summary>
    /// The path comes from the shipped library, relative to the content folder, and is used on the
    /// copy because the copy keeps the same file names.
    /// </summary>
    static string UnitFile(string kind) => ContentLibrary.Default.Units.Single(u => u.Behaviour == kind).File;

    /// <summary>
    /// The shipped data with <paramref name="kind"/>'s launcher moved from projectiles.json into its unit file, its shot
    /// too when <paramref name="carryShot"/>; <paramref name="edit"/> then changes the shared file, the unit file or the folder.
    /// </summary>
    static string Moved(string kind, bool carryShot, Action<JsonObject, JsonObject, string>? edit = null)
    {
        var dir = ContentCopy.With(ProjectileContent.FileName, _ => { }, "mb-launchers-");
        var shared = Read(dir, ProjectileContent.FileName);
        var launchers = shared["launchers"]!.AsArray();
        var launcher = launchers.Single(l => (string?)l!["unit"] == kind)!.AsObject();
        // The launcher must leave its array before it is put under the unit, since a JsonNode that
        // still has a parent cannot be assigned to another.
        launchers.Remove(launcher);
        // In a unit's file the kind follows from the file itself, and a launcher that still names
        // its unit is refused there, as the row "its unit named" shows.
        launcher.Remove("unit");
        if (carryShot)
        {
            var shots = shared["projectiles"]!.AsArray();
            var shot = shots.Single(p => (string?)p!["name"] == (string?)launcher["projectile"])!;
            shots.Remove(shot);
            // The name is replaced by the shot object itself, so in a unit's file "projectile" can
            // hold either a string naming a shared shot or a whole shot.
            launcher["projectile"] = shot;
        }
        var unit = Read(dir, UnitFile(kind));
        unit["launcher"] = launcher;
        // The edit runs before the two writes below, so changes to shared and unit are saved for
        // it. Any other file it must write itself through dir; writing these two directly would be
        // overwritten.
        edit?.Invoke(shared, unit, dir);
        Write(dir, ProjectileContent.FileName, shared);
        Write(dir, UnitFile(kind), unit);
        return dir;
    }

    [Theory]
    [InlineData(nameof(Bombslinger), false)]
    [InlineData(nameof(Bombslinger), true)]
    [InlineData(nameof(Mortarix), true)]
    public void ALauncherInItsUnitFile_GivesTheKindWhatTheSameLauncherInTheSharedFileGives(string kind, bool carryShot)
    {
        var dir = Moved(kind, carryShot);
        var moved = ContentLibrary.Load(dir).Projectiles;
        var shipped = ProjectileContent.Default;
        // Both lists are sorted by name because a shot that was moved to a unit's file may be
        // loaded at another position.
        Assert.Equal(shipped.Projectiles.OrderBy(p => p.Name, StringComparer.Ordinal), moved.Projectiles.OrderBy(p => p.Name, StringComparer.Ordinal));
        foreach (var k in UnitKinds.Artillery)
        {
            var (was, now) = (shipped.LauncherFor(k.Name)!, moved.LauncherFor(k.Name)!);
            // Own is given the same value on both sides to take it out of the record comparison;
            // the next line compares its entries as sorted pairs, so their order does not matter.
            Assert.Equal(was with { Own = now.Own }, now);
            Assert.Equal(was.Own.OrderBy(p => p.Key, StringComparer.Ordinal), now.Own.OrderBy(p => p.Key, StringComparer.Ordinal));
        }

        var game = new Engine.Game(1);
        var unit = game.Run(() => UnitKinds.Named(kind)!.BuildTemplate("Unit_" + kind).GetComponent<UnitBase>()!);
        // Apply on a single unit returns whether it had a launcher to give. Here it fills a
        // freshly built template, without going through unit definitions.
        Assert.True(game.Run(() => moved.Apply(unit)));
        var launcher = moved.LauncherFor(kind)!;
        Assert.Equal(launcher.Projectile, unit.projectile!.name);
        Assert.Same(unit.projectile, unit.trajectory!.projectilePrefab);
        Assert.Equal(launcher.TimeToTarget, unit.trajectory.timeToTarget);
        Assert.Equal(launcher.RandomSpreadAngle, unit.trajectory.randomSpreadAngle);
        // burstCount is a setting of Bombslinger alone, so it comes from Own, and the Mortarix row
        // skips this check.
        if (unit is Bombslinger slinger) Assert.Equal(launcher.Own["burstCount"], slinger.burstCount);
    }

    /// <summary>
    /// A row holds the change, the file blamed, the exact field within that file and a fragment of
    /// the rule. When two places clash, the one read later is blamed and the message names the
    /// earlier one.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenUnitLaunchers => new()
    {
        { "given in both places", "units/mortarix.json", "launcher", "gives Mortarix a launcher, but projectiles.json launchers[0] gives it one already" },
        { "given by two definitions", "units/mortarix2.json", "launcher", "gives Mortarix a launcher, but units/mortarix.json gives it one already" },
        { "a name of the shared file", "units/mortarix.json", "launcher.projectile.name", "'BlastBolt' is used by an earlier projectile (in projectiles.json)" },
        { "an unknown shared shot", "units/mortarix.json", "launcher.projectile", "must name one of the projectiles of projectiles.json" },
        { "a shot without blast", "units/mortarix.json", "launcher.projectile.blastRadius", "must be greater than 0 for an artillery shot" },
        { "a shot of an unknown look", "units/mortarix.json", "launcher.projectile.look", "must be one of shell" },
        { "its unit named", "units/mortarix.json", "launcher.unit", "is not a field" },
        { "another kind's setting", "units/mortarix.json", "launcher.burstCount", "applies only to Bombslinger" },
        { "no shots per fire", "units/mortarix.json", "launcher.projectileCount", "at least 1" },
        { "on a kind that launches nothing", "units/burnzo.json", "launcher", "Burnzo launches nothing" },
        // Only the roster's definitions are read: a launcher in a file out of it is nowhere.
        { "its definition out of the roster", ProjectileContent.FileName, "launchers", "has no launcher for Mortarix" },
    };

    [Theory]
    [MemberData(nameof(BrokenUnitLaunchers))]
    public void ABrokenLauncherInAUnitFile_FailsNamingFileFieldAndRule(string change, string file, string field, string rule)
    {
        // These three edits reach inside the shot, so it must have been carried over as an object.
        // Otherwise "projectile" is a string, and indexing it by a field name throws.
        var carry = change is "a name of the shared file" or "a shot without blast" or "a shot of an unknown look";
        var dir = Moved(nameof(Mortarix), carry, (shared, unit, dir) =>
        {
            var launcher = unit["launcher"]!.AsObject();
            switch (change)
            {
                case "given in both places":
                    // Moved has already taken "unit" off the launcher, so the clone gets it back
                    // to be a proper shared entry. At index 0 it matches the launchers[0] in the
                    // expected message.
                    var again = launcher.DeepClone().AsObject();
                    again["unit"] = nameof(Mortarix);
                    shared["launchers"]!.AsArray().Insert(0, again);
                    break;
                case "given by two definitions":
                    // The unit already holds its launcher when it is cloned, so the twin has one
                    // too. Its own name and unitType leave the launcher as the clash under test.
                    var twin = unit.DeepClone().AsObject();
                    twin["name"] = "Mortarix2";
                    twin["unitType"] = "S7";
                    Write(dir, "units/mortarix2.json", twin);
                    var match = Read(dir, "match.json");
                    // The twin must be in the roster to be read, and being added last it is the
                    // one blamed, with mortarix.json named as the earlier giver.
                    match["allUnitsData"]!.AsArray().Add("mortarix2");
                    Write(dir, "match.json", match);
                    break;
                case "a name of the shared file": launcher["projectile"]!["name"] = "BlastBolt"; break;
                case "an unknown shared shot": launcher["projectile"] = "Nope"; break;
                case "a shot without blast":
                    // The type changes along with the radius, because a Blast of radius 0 breaks a
                    // different rule. As a Direct shot it meets the rule for artillery shots.
                    launcher["projectile"]!["projectileType"] = "Direct";
                    launcher["projectile"]!["blastRadius"] = 0;
                    break;
                case "a shot of an unknown look": launcher["projectile"]!["look"] = "banana"; break;
                case "its unit named": launcher["unit"] = nameof(Mortarix); break;
                case "another kind's setting": launcher["burstCount"] = 3; break;
                case "no shots per fire": launcher["projectileCount"] = 0; break;
                case "on a kind that launches nothing":
                    // Moved saves just Mortarix's unit file here, so Burnzo's is read and written
                    // by hand. Mortarix keeps its launcher, which leaves the extra one as the sole
                    // error.
                    var flamer = Read(dir, UnitFile(nameof(Burnzo)));
                    flamer["launcher"] = launcher.DeepClone();
                    Write(dir, UnitFile(nameof(Burnzo)), flamer);
                    break;
                case "its definition out of the roster":
                    var roster = Read(dir, "match.json");
                    var names = roster["allUnitsData"]!.AsArray();
                    // The unit file stays in the folder with its launcher in it; dropping the name
                    // from the roster is enough to leave Mortarix without one.
                    names.Remove(names.Single(n => (string?)n == "mortarix"));
                    Write(dir, "match.json", roster);
                    break;
                default: throw new ArgumentException(change);
            }
        });
        var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
        Assert.Equal(file, ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(rule, ex.Rule);
    }
}
