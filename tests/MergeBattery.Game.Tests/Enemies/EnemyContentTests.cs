/*
 * Checks the enemy content from its JSON files up to a running match: the shipped data keeps its
 * design limits, damaged data is refused with the right file, field and rule, and accepted data
 * plays out as promised. Tests that need other data edit a copied content directory through
 * BrokenCopy and hand its path to EnemyContent.Load, which either returns the content or throws a
 * ContentException. The last two tests step real games frame by frame, one to time the slowest
 * allowed walk to the wall and one to follow an enemy from spawn to its first strike.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MergeBattery.Content;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Enemies;

public class EnemyContentTests
{
    [Fact]
    public void ShippedLevels_StartGently_AndGrow_MixingScatteredWavesAndFormations()
    {
        var c = EnemyContent.Load(ContentLibrary.DefaultDirectory);
        Assert.True(c.Levels.Count >= 5);
        var totals = c.Levels.Select(l => l.EnemyCount).ToList();
        // The first level may share the smallest total with another level, but none may have fewer
        // enemies.
        Assert.Equal(totals.Min(), totals[0]);
        // The waves' pace and mix, more than their size, make a level harder; still the later half sends more.
        Assert.True(totals.Skip(totals.Count / 2).Sum() > totals.Take(totals.Count / 2).Sum(), string.Join(", ", totals));
        // The last level alone must beat the biggest of the early half. With an odd number of
        // levels the middle one counts as late: of 5 levels, Take gives 2 and Skip leaves 3.
        Assert.True(totals[^1] > totals.Take(totals.Count / 2).Max(), string.Join(", ", totals));
        Assert.All(c.Levels[0].Waves, w => Assert.False(w.IsFormated, "the first level has no formations"));
        Assert.Contains(c.Levels, l => l.Waves.Any(w => w.IsFormated) && l.Waves.Any(w => !w.IsFormated));
        // Each kind named by a wave needs a template, or there would be nothing to build that
        // enemy from.
        Assert.All(c.Levels.SelectMany(l => l.Waves).SelectMany(w => w.EnemyTypes), t => Assert.NotNull(c.Template(t)));
    }

    [Fact]
    public void ShippedMeleeEnemy_WalksAtAModestPace_StopsAtTheWall_AndPaysAffordableRewards()
    {
        var c = EnemyContent.Load(ContentLibrary.DefaultDirectory);
        var e1 = c.Template(EnemyType.E1)!;
        Assert.Equal("E1", e1.Behaviour);
        // These ranges guard the balance of the shipped data, not a rule of the loader, so
        // retuning enemies.json may mean moving them.
        Assert.InRange(e1.Movespeed, 1.3f, 1.8f);
        Assert.Equal(10f, e1.XPValue);
        Assert.InRange(e1.EnergyValue, 2, 4);
        Assert.True(e1.Damage > 0);
        // It must stop in front of the board, not on it.
        Assert.InRange(EnemyScene.ReachZ(e1.AttackRange), EnemiesSetup.BasePosition.Z, 0f);
        Assert.True(c.BaseMaxHealth > 0);

        // Every place an enemy can walk from lies in front of the wall.
        var s = c.Spawn;
        // The collider's size is its full width, so half of it on either side of the base's
        // position gives the wall's two ends.
        var halfWall = EnemiesSetup.BaseColliderSize.X / 2;
        var wall = (EnemiesSetup.BasePosition.X - halfWall, EnemiesSetup.BasePosition.X + halfWall);
        // Only the extremes need checking: both ends of the scattered spawn line, and the outer
        // columns of a formation. Two spacings either side of the offset make five columns, the
        // widest formation the loader lets through.
        foreach (var x in new[] { s.MinSpawnPointX.X, s.MaxSpawnPointX.X, s.StartXOffset - 2 * s.XSpacing, s.StartXOffset + 2 * s.XSpacing })
        {
            Assert.InRange(x, wall.Item1, wall.Item2);
        }
    }

    /// <summary>
    /// Returns the directory of a content copy in which the one named file has been changed by the
    /// edit, ready to be passed to EnemyContent.Load.
    /// </summary>
    static string BrokenCopy(string file, Action<JsonNode> edit) => ContentCopy.With(file, edit);

    /// <summary>
    /// Each row holds the file to damage, the label of the damage, the field the error must name
    /// and a piece of the rule's text. The label must match a case in the switch of
    /// MalformedEnemyContent_FailsNamingFileFieldAndRule, so a new row needs a new case there.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "enemies.json", "empty level list", "levelData", "must not be empty" },
        { "enemies.json", "missing level file", "levelData[0]", "does not exist" },
        { "enemies.json", "zero health", "enemies[0].MaxHealth", "at least 1" },
        { "enemies.json", "standing still", "enemies[0].movespeed", "at least" },
        { "enemies.json", "unknown behaviour", "enemies[0].behaviour", "must be one of E1" },
        { "enemies.json", "two templates of a kind", "enemies[1].enemyType", "one template per kind" },
        { "enemies.json", "base without health", "playerBase.maxHealth", "at least 1" },
        { "levels/level02.json", "formation without a kind", "waves[0].enemyTypes", "must name the formation's enemy kind" },
        { "levels/level02.json", "unknown kind", "waves[0].enemyTypes[0]", "names E9, which has no enemy template in enemies.json" },
        { "levels/level02.json", "kind zero", "waves[0].enemyTypes[0]", "must be E and a whole number from 1" },
        { "levels/level02.json", "kind by number", "waves[0].enemyTypes[0]", "must be E and a whole number from 1" },
        { "enemies.json", "template of a malformed kind", "enemies[3].enemyType", "must be E and a whole number from 1" },
        { "levels/level02.json", "no rows", "waves[0].rowCount", "at least 1" },
        { "levels/level02.json", "too wide", "waves[0].columnCount", "at most 5" },
        { "levels/level02.json", "no waves", "waves", "must not be empty" },
        { "levels/level02.json", "negative delay", "waves[0].waveStartDelay", "at least 0" },
        { "levels/level02.json", "empty scattered wave", "waves[1].enemyTypes", "must not be empty" },
        { "enemies.json", "unknown look", "enemies[0].look", "must be one of brute, thrower, boss" },
        { "enemies.json", "look of another kind", "enemies[1].look", "must be thrower for behaviour E2" },
        { "enemies.json", "thrower range within its spread", "enemies[1].attackRange", "must be more than 1 for behaviour E2" },
        { "enemies.json", "chest pattern on a melee enemy", "enemies[0].attacksBetweenChest", "belongs to behaviour BossEnemy only" },
        { "enemies.json", "boss without strikes between displays", "enemies[2].attacksBetweenChest", "at least 1" },
        { "enemies.json", "boss with negative cycles", "enemies[2].chestPatternRepeatCount", "at least 0" },
        { "levels/level04.json", "too wide for throwers", "waves[3].columnCount", "at most 3 for a formation of E2" },
        // Enemies that could reach the wall only after a match's longest time: the match could not end in time.
        { "enemies.json", "crawling", "enemies[0].movespeed", "longer than the 1200 s a match may last (every level that sends it needs at least" },
        { "levels/level03.json", "a formation after the cap", "waves[2]", "as late as 1239 s into the match" },
        { "levels/level02.json", "a scattered wave after the cap", "waves[2]", "after the 1200 s a match may last" },
    };

    [Fact]
    public void AKindWhoseTemplateIsGone_FailsAtTheFirstWaveThatNamesIt()
    {
        // Every kind has a template in the shipped data, so take one away and look for its first use.
        var shipped = EnemyContent.Load(ContentLibrary.DefaultDirectory);
        // The last template is used because removing it leaves the index of every other template
        // as it was.
        var kind = shipped.Enemies[^1].EnemyType;
        // Level, wave and entry are each the first match, since the loader is expected to stop at
        // the earliest use of the missing kind and to name exactly that entry.
        var level = shipped.Levels.First(l => l.Waves.Any(w => w.EnemyTypes.Contains(kind)));
        var wave = level.Waves.ToList().FindIndex(w => w.EnemyTypes.Contains(kind));
        var entry = level.Waves[wave].EnemyTypes.ToList().IndexOf(kind);
        // The loaded list is taken to be in the order of the JSON array, so its last index is also
        // the one to remove from the file.
        var dir = BrokenCopy("enemies.json", n => n["enemies"]!.AsArray().RemoveAt(shipped.Enemies.Count - 1));
        var ex = Assert.Throws<ContentException>(() => EnemyContent.Load(dir));
        Assert.Equal(level.File, ex.File);
        Assert.Equal($"waves[{wave}].enemyTypes[{entry}]", ex.Field);
        Assert.Contains("no enemy template", ex.Rule);
    }

    /// <summary>A new enemy kind is data: its template names a kind past the shipped four, with no new member for it.</summary>
    [Fact]
    public void ATemplateMayAuthorAKindPastTheShippedOnes_AndWavesSendIt()
    {
        var shipped = EnemyContent.Default;
        // The armoured brute renumbered past the last kind the shipped data uses.
        var next = (EnemyType)(shipped.Enemies.Max(e => (int)e.EnemyType) + 1);
        // A kind's name is E followed by its enum value: if the highest shipped kind is E4, next
        // is 5 and the name is E5, although the enum has no member for it.
        var name = "E" + (int)next;
        var armoured = shipped.Enemies.ToList().FindIndex(e => e.EnemyType == EnemyType.E4);
        var dir = BrokenCopy("enemies.json", n => n["enemies"]![armoured]!["enemyType"] = name);
        // The waves have to be renamed along with the template, or they would name a kind that no
        // longer has one and the load would fail.
        foreach (var level in Directory.GetFiles(Path.Combine(dir, EnemyContent.LevelFolder)))
        {
            // The quotes are part of the search text, so only a whole JSON string is replaced and
            // a longer name that begins the same way is left alone.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"E4\"", $"\"{name}\"", StringComparison.Ordinal));
        }
        var c = EnemyContent.Load(dir);
        // The expected record differs from the shipped template in its kind alone, so this also
        // shows that no other setting depends on the number.
        Assert.Equal(shipped.Enemies[armoured] with { EnemyType = next }, c.Template(next));
        var sent = c.Levels.SelectMany(l => l.Waves).SelectMany(w => w.EnemyTypes).ToList();
        Assert.Contains(next, sent);
        Assert.DoesNotContain(EnemyType.E4, sent);
        // Renaming a kind must not change how many enemies any level sends.
        Assert.Equal(shipped.Levels.Select(l => l.EnemyCount), c.Levels.Select(l => l.EnemyCount));
        var game = new Engine.Game(1);
        // Building the enemy proves that the kind works past loading too: its object gets its name
        // from the number, with no member to look up.
        Assert.Equal("Enemy_" + name, game.Run(() => EnemyTemplates.BuildEnemy(c.Template(next)!, EnemyScene.BaseMask, EnemyTemplates.BuildRewardLabels())).GameObject.name);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedEnemyContent_FailsNamingFileFieldAndRule(string file, string change, string field, string rule)
    {
        var dir = BrokenCopy(file, n =>
        {
            // Only one of these is set for a given file, waves for a level and enemies for
            // enemies.json, which is why the cases below use the null-forgiving mark on the one
            // they need.
            var waves = n["waves"]?.AsArray();
            var enemies = n["enemies"]?.AsArray();
            switch (change)
            {
                case "empty level list": n["levelData"] = new JsonArray(); break;
                case "missing level file": n["levelData"]![0] = "nowhere"; break;
                case "zero health": enemies![0]!["MaxHealth"] = 0; break;
                case "standing still": enemies![0]!["movespeed"] = 0; break;
                case "unknown behaviour": enemies![0]!["behaviour"] = "Dragon"; break;
                // A JsonNode can have only one parent, so the template has to be cloned before it
                // is added again. The copy goes in at index 1, which is where the error must
                // point.
                case "two templates of a kind": enemies!.Insert(1, enemies[0]!.DeepClone()); break;
                case "base without health": n["playerBase"]!["maxHealth"] = 0; break;
                case "formation without a kind": waves![0]!["enemyTypes"] = new JsonArray(); break;
                // E9 is well formed and fails only for want of a template, whereas E0 and 1 below
                // are refused for their form.
                case "unknown kind": waves![0]!["enemyTypes"]![0] = "E9"; break;
                case "kind zero": waves![0]!["enemyTypes"]![0] = "E0"; break;
                // .NET's enum parsing accepts plain numbers, so this row makes sure that a bare 1
                // is not taken for E1.
                case "kind by number": waves![0]!["enemyTypes"]![0] = "1"; break;
                // A leading zero is refused as well, so that one kind can't be written in two
                // ways.
                case "template of a malformed kind": enemies![3]!["enemyType"] = "E04"; break;
                case "no rows": waves![0]!["rowCount"] = 0; break;
                case "too wide": waves![0]!["columnCount"] = 6; break;
                case "no waves": n["waves"] = new JsonArray(); break;
                case "negative delay": waves![0]!["waveStartDelay"] = -1; break;
                case "empty scattered wave": waves![1]!["enemyTypes"] = new JsonArray(); break;
                case "unknown look": enemies![0]!["look"] = "dragon"; break;
                case "look of another kind": enemies![1]!["look"] = "brute"; break;
                // The range must be more than 1, so exactly 1 is the largest value that still has
                // to fail.
                case "thrower range within its spread": enemies![1]!["attackRange"] = 1.0; break;
                case "chest pattern on a melee enemy": enemies![0]!["attacksBetweenChest"] = 2; break;
                case "boss without strikes between displays": enemies![2]!["attacksBetweenChest"] = 0; break;
                case "boss with negative cycles": enemies![2]!["chestPatternRepeatCount"] = -1; break;
                // Four columns are fine for other formations, which may have up to 5, but one too
                // many for throwers.
                case "too wide for throwers": waves![3]!["columnCount"] = 4; break;
                case "crawling": enemies![0]!["movespeed"] = 0.01; break;
                // One delay of 600 s leaves half the match, but two use up all 1200 s, so the
                // refusal has to fall on waves[2], the second one delayed. The case after this
                // does the same with waves 0 and 2.
                case "a formation after the cap": waves![1]!["waveStartDelay"] = 600; waves[2]!["waveStartDelay"] = 600; break;
                case "a scattered wave after the cap": waves![0]!["waveStartDelay"] = 600; waves[2]!["waveStartDelay"] = 600; break;
                // A label without a case stops here with its own name, rather than loading an
                // unchanged copy and failing for a misleading reason.
                default: throw new ArgumentException(change);
            }
        });
        var ex = Assert.Throws<ContentException>(() => EnemyContent.Load(dir));
        // The file is reported relative to the content directory and with a forward slash, as in
        // the row, not as the full path of the copy.
        Assert.Equal(file, ex.File);
        Assert.Equal(field, ex.Field);
        // Only a piece of the rule is compared, so the message may also carry details such as the
        // value it got.
        Assert.Contains(rule, ex.Rule);
    }

    /// <summary>A level names the theme of its field; without one it is played by day.</summary>
    [Theory]
    [InlineData("Snow", ThemeId.Snow)]
    [InlineData("Night", ThemeId.Night)]
    [InlineData(null, ThemeId.Day)]
    public void ALevelsTheme_IsReadByName_DayWhenAbsent(string? theme, ThemeId expected)
    {
        var dir = BrokenCopy("levels/level02.json", n =>
        {
            var o = n.AsObject();
            // The theme is removed first so that the null row really tests a file without one,
            // whatever level02.json ships with.
            o.Remove("theme");
            if (theme != null) o["theme"] = theme;
        });
        var c = EnemyContent.Load(dir);
        Assert.Equal(expected, c.Levels[1].Theme);
        // The theme is checked twice, in the loaded data and in the level built from it for play,
        // because it could get lost between the two. Index 1 is level02, the second level.
        Assert.Equal(expected, c.CreateLevels()[1].theme);
    }

    /// <summary>
    /// The rows show that names are matched by exact case and that a number doesn't pass, whether
    /// as the text 2 or as a JSON number, which gets a different rule.
    /// </summary>
    [Theory]
    [InlineData("Lava", "must be one of Day, Dusk, Night, Snow, Desert (got 'Lava')")]
    [InlineData("night", "must be one of Day, Dusk, Night, Snow, Desert (got 'night')")]
    [InlineData("2", "must be one of Day, Dusk, Night, Snow, Desert (got '2')")]
    [InlineData(2, "must be a non-empty string")]
    public void AnUnknownTheme_FailsNamingFileFieldAndRule(object theme, string rule)
    {
        // The attribute can pass an int or a string, and each must be written as its own JSON type
        // or the last two rows would test the same thing.
        var dir = BrokenCopy("levels/level02.json", n => n["theme"] = theme is int i ? JsonValue.Create(i) : JsonValue.Create((string)theme));
        var ex = Assert.Throws<ContentException>(() => EnemyContent.Load(dir));
        Assert.Equal(("levels/level02.json", "theme"), (ex.File, ex.Field));
        Assert.Contains(rule, ex.Rule);
    }

    [Fact]
    public void AtTheSlowestPaceLetThrough_EveryEnemyReachesTheWallWithinAMatch_WhateverTheDraw()
    {
        // The first level alone, its brutes at a crawl: the refusal names the pace the level needs.
        void FirstLevelAt(JsonNode n, double speed)
        {
            n["levelData"] = new JsonArray("level01");
            n["enemies"]![0]!["movespeed"] = speed;
            // Harmless, so the base stands and every brute walks until it is at the wall.
            n["enemies"]![0]!["damage"] = 0;
        }
        // A pace of 0.01 is far too slow and is used only to get the refusal, whose text states
        // the slowest pace that would do.
        var ex = Assert.Throws<ContentException>(() => EnemyContent.Load(BrokenCopy("enemies.json", n => FirstLevelAt(n, 0.01))));
        // Ties the test to the wording of the rule: if the phrase changes, the group is empty and
        // Parse throws. The invariant culture keeps the point a decimal point on every machine.
        var needed = double.Parse(System.Text.RegularExpressions.Regex.Match(ex.Rule, @"needs at least ([0-9.]+)\)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var dir = BrokenCopy("enemies.json", n => FirstLevelAt(n, needed));
        // The named pace itself must be accepted, so a value rounded down in the message would
        // fail here.
        EnemyContent.Load(dir);

        foreach (var seed in new[] { 1, 2, 3 })
        {
            // Nobody plays: no unit stops a brute before it arrives.
            var s = new MergeBattery.Play.GameSession(new MergeBattery.Play.SessionOptions { Seed = seed, Level = 1, Headless = true, InMemoryPrefs = true, ContentDirectory = dir });
            // The shipped count is right for the copy too, because only enemies.json was edited
            // and level01 was left alone.
            var total = ContentLibrary.Default.Enemies.Levels[0].EnemyCount;
            var arrived = new HashSet<EnemyBase>();
            var last = 0f;
            // At 60 frames a second this allows the 1200 s of a match and 60 s more, 75,600
            // frames, so a brute that is a little late is reported with its time instead of merely
            // missing from the count.
            for (var frame = 0; frame < 60 * (EnemyContent.MaxMatchSeconds + 60) && arrived.Count < total; frame++)
            {
                s.Step(EnemyScene.Dt);
                // The session needs some steps before the game scene is up, and the pool manager
                // is not looked up until then.
                if (!s.GameSceneUp) continue;
                var parent = s.Game.Run(() => EnemyPoolManager.Instance!.enemyParent!);
                for (var i = 0; i < parent.ChildCount; i++)
                {
                    var e = parent.GetChild(i).GameObject.GetComponent<EnemyBase>();
                    // At the wall means active, with a target and no longer moving. Add comes last
                    // and is true only the first time for each enemy, so last ends up as the time
                    // of the latest arrival.
                    if (e != null && e.GameObject.ActiveSelf && e.currentTarget != null && !e.isMoving && arrived.Add(e)) last = s.Recorder.MatchSeconds;
                }
            }
            Assert.Equal(total, arrived.Count);
            Assert.True(last <= EnemyContent.MaxMatchSeconds, $"seed {seed}: the last brute reached the wall {last} s into the match");
            // Not a bound so loose that it says little.
            Assert.True(last > 0.8f * EnemyContent.MaxMatchSeconds, $"seed {seed}: the last brute reached the wall already {last} s into the match");
        }
    }

    [Fact]
    public void TheBuiltScene_SendsTheFirstLevelsEnemiesDownTheRoadToStrikeTheBase()
    {
        var game = new Engine.Game(3);
        var content = ContentLibrary.Default.Enemies;
        GameScene.Register(game, ContentLibrary.Default);
        game.Scenes.LoadScene(GameScene.Name);
        void Frame() => game.Step(EnemyScene.Dt);
        // One frame is run after the load before the managers and the base are looked up.
        Frame();
        var refs = game.Run(() => (Level: LevelManager.Instance!, Pool: EnemyPoolManager.Instance!, Waves: WaveManager.Instance!, Base: game.FindObjectOfType<TestPlayer>()!));

        Assert.Equal(content.Levels.Count, refs.Level.levelData.Count);
        game.Run(() => Assert.Same(refs.Level, LevelManager.Instance));
        Assert.Equal(10, refs.Pool.enemiesPoolDict[EnemyType.E1].Count);
        var template = refs.Pool.enemies[0];
        // Enemies find the base by layer, so a base on a layer outside the template's mask would
        // never be attacked.
        Assert.True(Layers.InMask(refs.Base.GameObject.layer, template.playerMask), "the base's layer is what enemies look for");
        Assert.Same(refs.Base.GameObject, refs.Waves.target);
        Assert.Equal(content.Levels[0].EnemyCount, refs.Waves.TotalEnemyCount);
        Assert.Equal(content.BaseMaxHealth, refs.Base.currentHealth);

        game.Run(() => GameManager.Instance!.StartGame());
        EnemyBase? first = null;
        for (var i = 0; i < 60 * 10 && first == null; i++)
        {
            Frame();
            // The queue holds only enemies waiting to be used, so one that is active must already
            // have been taken out of it. This is checked on every frame up to the first spawn.
            foreach (var e in refs.Pool.enemiesPoolDict[EnemyType.E1]) Assert.False(e.GameObject.ActiveSelf);
            first = FindActive(refs.Pool);
        }
        Assert.NotNull(first);
        var start = first.Transform.Position;
        Assert.InRange(start.Z, content.Spawn.MinSpawnPointX.Z, content.Spawn.MaxSpawnPointX.Z);
        // The base lies towards negative Z, so the enemy must be heading almost straight at it.
        Assert.True(first.moveDirection.Z < -0.9f);

        // On screen the enemy's bar hangs over it once hit, and the base's bar lies along the wall, below its top edge.
        game.Run(() => first.TakeDamage(1));
        Frame();
        var cam = game.MainCamera!;
        var enemyOnScreen = cam.WorldToScreenPoint(first.Transform.Position);
        var barRect = first.healthBarParent!.GetComponent<WorldAnchoredUI>()!.target!;
        // Canvas Y grows downwards, so a smaller Y is higher on the screen.
        Assert.True(barRect.ScreenPosition.Y < enemyOnScreen.Y, "bar above the enemy");
        var wallTop = cam.WorldToScreenPoint(EnemiesSetup.BasePosition + new Vector3(0, 1.4f, 0));
        var baseBar = refs.Base.healthBarParent!.GetComponent<Engine.UI.UIRect>()!.ScreenPosition;
        Assert.True(baseBar.Y > wallTop.Y && baseBar.Y < Engine.Game.ReferenceSize.Y, $"base bar at {baseBar} on the wall below its top at {wallTop}");

        var health = refs.Base.currentHealth;
        // Waits up to 40 s for the first loss of health. The loop ends on that very frame, so the
        // loss must equal the damage of a single strike.
        for (var i = 0; i < 60 * 40 && refs.Base.currentHealth == health; i++) Frame();
        Assert.Equal(health - content.Template(EnemyType.E1)!.Damage, refs.Base.currentHealth);
        Assert.InRange(first.Transform.Position.Z, EnemiesSetup.BasePosition.Z, 0f);
        // The enemy walks straight down its own lane, so X must be exactly what it was at the
        // spawn.
        Assert.Equal(start.X, first.Transform.Position.X);
    }

    static EnemyBase? FindActive(EnemyPoolManager pool)
    {
        // The same parent also holds the reward labels, so children without an EnemyBase are
        // passed over. Gives the first active enemy in child order, or null while there is none.
        var parent = pool.enemyParent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var e = parent.GetChild(i).GameObject.GetComponent<EnemyBase>();
            if (e != null && e.GameObject.ActiveSelf) return e;
        }
        return null;
    }
}
