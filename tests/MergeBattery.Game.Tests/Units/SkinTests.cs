/*
 * Checks that skins change colours alone, first on unit looks built directly and then in whole
 * game sessions. The first test builds each look at three levels, once in a plain colour and once
 * in a skin's paint, and compares the two part by part. The second compares the roster of a
 * session without a saved skin with that of one whose preferences hold Gold, then changes skins in
 * the running game through UnitSkins.Wear.
 */
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Units;

/// <summary>A skin repaints the units and nothing else: not a shape, not a size, not a number, not the level's marks.</summary>
public class SkinTests
{
    /// <summary>
    /// The same base colour goes into both builds, so any difference between them comes from the
    /// skin.
    /// </summary>
    static readonly Color KindColour = Color.FromHex(0x22C55E);

    static List<MeshRenderer> Parts(Engine.Game game, string look, UnitPaint paint, int level)
    {
        var parts = new List<MeshRenderer>();
        // Inactive parts are collected too, so hidden ones are compared as well. The order of the
        // list matters, since callers pair parts by index.
        game.Run(() => UnitLooks.Build(look, paint, level)).GetComponentsInChildren(parts, includeInactive: true);
        return parts;
    }

    public static TheoryData<SkinId> Skins() => new(Enum.GetValues<SkinId>());

    [Theory]
    [MemberData(nameof(Skins))]
    public void ASkin_KeepsEveryPartsShapeAndPlace_AndTheLevelsMarks_AndPaintsTheBody(SkinId skin)
    {
        var game = new Engine.Game(1);
        var info = Cosmetics.Skin(skin);
        foreach (var look in UnitLooks.Names)
        {
            for (var level = 0; level < 3; level++)
            {
                var own = Parts(game, look, KindColour, level);
                var skinned = Parts(game, look, UnitPaint.Of(KindColour, skin), level);
                var what = $"{look} level {level + 1} in {skin}";
                // Checked before the loop, which indexes both lists by the count of the first.
                Assert.True(own.Count == skinned.Count, what);
                var repainted = 0;
                for (var i = 0; i < own.Count; i++)
                {
                    var (a, b) = (own[i], skinned[i]);
                    Assert.True(a.GameObject.name == b.GameObject.name && a.shape == b.shape, $"{what}: part {i}");
                    Assert.True(a.Transform.Position == b.Transform.Position && a.Transform.LocalScale == b.Transform.LocalScale && a.Transform.Rotation == b.Transform.Rotation,
                        $"{what}: {a.GameObject.name} moved or changed size");
                    // The kind's colour and the top level's gold stay where they were.
                    if (a.GameObject.name is "LevelPip" or "PlinthTop") Assert.True(a.color == b.color, $"{what}: {a.GameObject.name}");
                    // The loop counts how many parts differ in colour: the factory skin must give
                    // 0, any other at least 1, with its body colour found somewhere on the unit.
                    if (a.color != b.color) repainted++;
                }
                if (skin == SkinId.Factory) Assert.True(repainted == 0, $"{what}: the factory skin is the kind's own colours");
                else
                {
                    Assert.True(repainted > 0, what);
                    Assert.Contains(skinned, r => r.color == info.Body);
                }
            }
        }
    }

    static GameSession Session(SkinId? skin)
    {
        var prefs = new MemoryPreferenceStore();
        if (skin is { } s)
        {
            // Two preferences are written, one that the skin is owned and one that it is chosen.
            // With null the store stays empty and the session runs without a saved choice.
            prefs.SetString(Cosmetics.OwnedKey, "skin:" + s);
            prefs.SetString(Cosmetics.SkinChoiceKey, s.ToString());
        }
        var session = new GameSession(new SessionOptions { Seed = 1, Prefs = prefs, StartMatch = false, Headless = true });
        Assert.True(session.StepUntil(() => session.GameSceneUp, 120), "the game scene did not come up");
        return session;
    }

    /// <summary>
    /// Instance is static and the test holds two sessions, so it is read inside the given session's
    /// Run. The list is a copy, but its definitions are the live ones.
    /// </summary>
    static List<UnitSO> Roster(GameSession session) => session.Game.Run(static () => UnitManager.Instance!.allUnitsData.ToList());

    static List<Color> Colours(GameObject look)
    {
        var parts = new List<MeshRenderer>();
        look.GetComponentsInChildren(parts, includeInactive: true);
        return parts.Select(p => p.color).ToList();
    }

    [Fact]
    public void TheSkinSavedInTheShop_IsWornFromTheScenesBuild_WithTheSameNumbers()
    {
        var plain = Roster(Session(null));
        var gold = Session(SkinId.Gold);
        var skinned = Roster(gold);
        Assert.Equal(plain.Count, skinned.Count);
        var goldBody = Cosmetics.Skin(SkinId.Gold).Body;
        for (var k = 0; k < plain.Count; k++)
        {
            Assert.Equal(plain[k].name, skinned[k].name);
            for (var l = 0; l < plain[k].currentStats.Count; l++)
            {
                var (a, b) = (plain[k].currentStats[l], skinned[k].currentStats[l]);
                Assert.Equal((a.level, a.health, a.damage, a.range, a.fireRate), (b.level, b.health, b.damage, b.range, b.fireRate));
                // Gold's body colour must be absent from the plain look, or finding it on the
                // skinned one would prove nothing.
                Assert.DoesNotContain(goldBody, Colours(a.visualReference!));
                Assert.Contains(goldBody, Colours(b.visualReference!));
            }
        }

        // Another skin put on in the shop goes on the same definitions and the same unit templates; the factory one undoes it.
        var templates = skinned.Select(d => d.mainPrefab).ToList();
        gold.Game.Run(() => UnitSkins.Of(gold.Game).Wear(SkinId.Ember));
        var worn = Roster(gold);
        // The prefabs must be those from before the change: Wear repaints the existing templates
        // and does not put new ones in their place.
        Assert.Equal(templates, worn.Select(d => d.mainPrefab));
        Assert.All(worn.SelectMany(d => d.currentStats), s => Assert.Contains(Cosmetics.Skin(SkinId.Ember).Body, Colours(s.visualReference!)));
        gold.Game.Run(() => UnitSkins.Of(gold.Game).Wear(SkinId.Factory));
        for (var k = 0; k < plain.Count; k++)
        {
            // Whole colour lists are compared with the session that had no skin, so a single part
            // left in Gold or Ember colours would fail.
            for (var l = 0; l < plain[k].currentStats.Count; l++) Assert.Equal(Colours(plain[k].currentStats[l].visualReference!), Colours(worn[k].currentStats[l].visualReference!));
        }
    }
}
