/*
 * Checks the row of active power-ups on the match screen against the power-ups applied through the
 * manager. Cards are applied inside Run, frames are stepped so that the row catches up, and Seen
 * turns the visible places back into power-ups, ring shares and stack labels for comparison.
 */
using MergeBattery.Engine.UI;
using PowerUpSystem;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.Screens;

public class ActiveBoostsTests
{
    /// <summary>
    /// Each card gets a sprite object of its own, because Seen recognises a card by the identity of
    /// its picture.
    /// </summary>
    static PowerUpSO WithIcon(PowerUpSO card)
    {
        card.icon = new Sprite(SpriteKind.Circle);
        return card;
    }

    static ActiveBoosts Row(PanelFixture p) => p.Game.Run(() => p.Game.FindObjectOfType<ActiveBoosts>()!);

    /// <summary>What each shown place says: the power-up whose picture it shows, its ring's share (none when hidden), its badge.</summary>
    static List<(PowerUpSO powerUp, float? ring, string? stacks)> Seen(ActiveBoosts row, IReadOnlyList<PowerUpSO> cards)
    {
        var seen = new List<(PowerUpSO, float?, string?)>();
        foreach (var s in row.slots)
        {
            if (!s.root!.ActiveSelf) continue;
            // Single throws when no card or more than one has this picture, so the cards passed in
            // must include everything shown.
            var powerUp = cards.Single(c => ReferenceEquals(c.icon, s.icon!.sprite));
            seen.Add((powerUp, s.ring!.GameObject.ActiveSelf ? s.ring.FillAmount : null, s.stackBadge!.ActiveSelf ? s.stackText!.Value : null));
        }
        return seen;
    }

    [Fact]
    public void TheRow_FollowsThePowerUpsInForce_TheirRingsRunDown_TheirStacksCount_AndTheSpentOnesGo()
    {
        var p = new PanelFixture();
        var row = Row(p);
        Assert.Equal(0, row.Shown);
        var fury = WithIcon(Cards.Damage(50, duration: 20f));
        var shells = WithIcon(Cards.Damage(20, maxStacks: 3));
        // Bound to the unit's data, this card is kept under unitTypeModifiers, so the row has to
        // gather from there as well as from the global ones.
        var own = WithIcon(Cards.Card(StatType.Range, 2, PowerUpSO.ModifierType.Flat, duration: 10f, unit: p.unit.UnitDataSO));
        var cards = new[] { fury, shells, own };
        p.Game.Run(() =>
        {
            p.Manager.ApplyPowerUp(fury);
            p.Manager.ApplyPowerUp(shells);
            p.Manager.ApplyPowerUp(shells);
            p.Manager.ApplyPowerUp(own);
        });
        p.f.Frame();
        var seen = Seen(row, cards);
        Assert.Equal(new[] { fury, shells, own }, seen.Select(s => s.powerUp));
        // A frame may already have passed: 1/60 of a second out of 20 leaves about 0.999.
        Assert.InRange(seen[0].ring!.Value, 0.99f, 1f);
        Assert.Null(seen[1].ring);
        Assert.Equal(new string?[] { null, "x2", null }, seen.Select(s => s.stacks));

        // Half of the unit's card's time, a quarter of the global one's.
        p.f.StepUntil(() => p.Manager.unitTypeModifiers[p.unit.UnitDataSO!].Find(own)!.remainingDuration <= 5f, 400, "five seconds pass");
        // The unit's card has 5 of its 10 seconds left, a share of 0.5, while the global one has
        // about 15 of 20, a share of 0.75.
        seen = Seen(row, cards);
        Assert.Equal(0.75f, seen[0].ring!.Value, 1);
        Assert.Equal(0.5f, seen[2].ring!.Value, 1);

        // A third pick stacks to the top; the unit's card runs out and its place goes.
        p.Game.Run(() => p.Manager.ApplyPowerUp(shells));
        p.f.StepUntil(() => row.Shown == 2, 400, "the unit's card runs out");
        seen = Seen(row, cards);
        Assert.Equal(new[] { fury, shells }, seen.Select(s => s.powerUp));
        Assert.Equal("x3", seen[1].stacks);

        // About 10 of the 20 seconds are left at this point, or 600 frames, so 800 leaves room.
        p.f.StepUntil(() => row.Shown == 1, 800, "the timed card runs out");
        Assert.Equal(shells, Assert.Single(Seen(row, cards)).powerUp);
        // The stacked card has no ring and does not run out in this test, so it takes an explicit
        // clear to empty the row.
        p.Game.Run(p.Manager.ClearAllPowerUps);
        p.f.Frame();
        Assert.Empty(Seen(row, cards));
    }

    [Fact]
    public void MorePowerUpsThanPlaces_ShowTheFirstPicked()
    {
        var p = new PanelFixture();
        // Two cards more than there are places, each with its own damage value and picture, so the
        // last two picked must be left out.
        var cards = Enumerable.Range(1, HudSetup.BoostSlots + 2).Select(i => WithIcon(Cards.Damage(i))).ToList();
        p.Game.Run(() => cards.ForEach(p.Manager.ApplyPowerUp));
        p.f.Frame();
        Assert.Equal(cards.Take(HudSetup.BoostSlots), Seen(Row(p), cards).Select(s => s.powerUp));
    }
}
