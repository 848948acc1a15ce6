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
        var c = ProjectileContent.Load(ContentLibrary.DefaultDirectory);
        var launcher = c.LauncherFor(nameof(Mortarix))!;
        var shell = c.ProjectileNamed(launcher.Projectile)!;
        Assert.Equal(UnitProjectile.ProjectileType.Blast, shell.ProjectileType);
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
        var mortar = defs.Single(d => d.mainPrefab!.GetComponent<UnitBase>() is Mortarix);
        var flamer = defs.Single(d => d.mainPrefab!.GetComponent<UnitBase>() is Burnzo);
        var content = ProjectileContent.Default;
        game.Run(() => content.Apply(defs));
        game.Run(() => content.Apply(defs));

        var unit = mortar.mainPrefab!.GetComponent<UnitBase>()!;
        var template = unit.projectile!;
        game.Run(() => Assert.Same(template, content.TemplateFor(content.LauncherFor(nameof(Mortarix))!.Projectile)));
        Assert.Same(template, unit.trajectory!.projectilePrefab);
        Assert.True(template.isTemplate);
        var body = template.GetComponent<Rigidbody>()!;
        Assert.True(body.useGravity);
        var sphere = template.GetComponent<SphereCollider>()!;
        Assert.True(sphere.isTrigger);
        Assert.Equal(GameLayers.Projectiles, template.layer);
        var settings = template.GetComponent<UnitProjectile>()!;
        Assert.True(settings.blastEffectPrefab != null && settings.blastEffectPrefab.isTemplate);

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
        var shot = s.Shot(template, new Vector3(4, 3, 2), Vector3.Zero);
        s.StepUntil(() => shot == null, what: "the shell lands");
        var blast = s.game.FindObjectOfType<ProjectileBlastFlash>()!;
        Assert.Equal(0.2f, blast.transform.position.Y, 4);
        Assert.Equal(4f, blast.transform.position.X, 2);
        // Lying flat: its flash disc faces up.
        var flashUp = blast.flash!.up;
        Assert.True(MathF.Abs(flashUp.Y) > 0.999f, $"flash normal {flashUp}");
        s.StepUntil(() => !blast.gameObject.activeInHierarchy, 120, "the spent blast is put away");
        s.game.Run(() => Assert.Equal(1, CopyPool.ParkedCount(template.GetComponent<UnitProjectile>()!.blastEffectPrefab!)));
    }

    static string BrokenCopy(Action<JsonObject> edit)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mb-projectiles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var text = File.ReadAllText(Path.Combine(ContentLibrary.DefaultDirectory, ProjectileContent.FileName));
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        edit(node);
        File.WriteAllText(Path.Combine(dir, ProjectileContent.FileName), node.ToJsonString());
        return dir;
    }

    static JsonObject Shell(JsonObject root) => root["projectiles"]![0]!.AsObject();

    static JsonObject Launcher(JsonObject root) => root["launchers"]![0]!.AsObject();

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
                case "duplicate name": root["projectiles"]!.AsArray().Insert(1, Shell(root).DeepClone()); break;
                case "unknown projectile": Launcher(root)["projectile"] = "Nope"; break;
                case "flamethrower launcher": Launcher(root)["unit"] = "Burnzo"; break;
                case "duplicate launcher": root["launchers"]!.AsArray().Insert(1, Launcher(root).DeepClone()); break;
                case "no shots per fire": Launcher(root)["projectileCount"] = 0; break;
                case "artillery kind without a launcher": root["launchers"]!.AsArray().RemoveAt(0); break;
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
        var ex = Assert.Throws<ContentException>(() => ProjectileContent.Load(dir));
        Assert.Equal(ProjectileContent.FileName, ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(rule, ex.Rule);
    }

    [Fact]
    public void AMissingFile_IsNamed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mb-projectiles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var ex = Assert.Throws<ContentException>(() => ProjectileContent.Load(dir));
        Assert.Equal(ProjectileContent.FileName, ex.File);
        Assert.Contains("missing", ex.Rule);
    }
}
