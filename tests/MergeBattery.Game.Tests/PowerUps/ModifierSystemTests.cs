using System.Globalization;
using PowerUpSystem;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

public class ModifierSystemTests
{
    static ModifierSystem System() => new(new MergeBattery.Engine.Timing.GameTime());

    [Theory]
    // stackable, limit, picks, damage of a base 10 with +10 % per stack
    [InlineData(true, 1, 2, 11f)]   // the asset defaults: a second pick adds nothing
    [InlineData(true, 3, 2, 12f)]
    [InlineData(true, 3, 4, 13f)]   // three stacks at most
    [InlineData(false, 3, 3, 11f)]  // not stackable: one stack whatever the limit
    public void Picks_StackUpToTheLimit_OnlyWhenStackable(bool stackable, int maxStacks, int picks, float damage)
    {
        var m = System();
        var card = Cards.Card(StatType.Damage, 10, stackable: stackable, maxStacks: maxStacks);
        // The same card instance is added each time, so later picks meet the entry of the first
        // one and can stack on it.
        for (var i = 0; i < picks; i++) m.AddModifier(card);
        Assert.Equal(damage, m.CalculateModifiedValue(10, StatType.Damage), 4);
        // Stacks are counted on one entry; a repeated pick must not add a second one to the list.
        Assert.Single(m.modifiers[StatType.Damage]);
    }

    [Fact]
    public void ATimedModifier_RunsDownOnGameTime_AndEveryPickRestartsItsTimer_EvenWithoutAStack()
    {
        var m = System();
        var card = Cards.Card(StatType.Range, 2, ModifierType.Flat, duration: 5f, stackable: false);
        var lasting = Cards.Card(StatType.Range, 10);
        m.AddModifier(card);
        m.AddModifier(lasting);
        Run(m, 3f);
        // 5 s less the 3 s just run.
        Assert.Equal(2f, m.Find(card)!.remainingDuration, 3);
        m.AddModifier(card);
        // The card is not stackable, so this second pick gains no stack, yet the timer goes from 2
        // s back to the full 5 s.
        Assert.Equal(5f, m.Find(card)!.remainingDuration);
        Assert.Equal(1, m.Find(card)!.currentStacks);
        // 4.9 s and then 0.2 s bracket the restarted 5 s: the entry must still be there before and
        // be gone after. Without the restart it would have expired 2 s into this run.
        Run(m, 4.9f);
        Assert.NotNull(m.Find(card));
        Run(m, 0.2f);
        Assert.Null(m.Find(card));
        // A modifier for good never runs down.
        Run(m, 600f);
        // Only the lasting 10 % is left: 10 x 1.1 = 11. The flat 2 of the expired card no longer
        // counts.
        Assert.Equal(11f, m.CalculateModifiedValue(10, StatType.Range), 4);
    }

    [Theory]
    // duration, game-time step, steps, whether the modifier is gone (steps in powers of two add up exactly)
    [InlineData(1f, 0.25f, 3, false)]
    [InlineData(1f, 0.25f, 4, true)]   // no time left: it ends on that step
    [InlineData(1f, 0.5f, 2, true)]
    [InlineData(1f, 0.75f, 2, true)]   // past its end within one step
    [InlineData(2f, 2f, 1, true)]
    [InlineData(2f, 0f, 100, false)]   // a stopped clock runs nothing down
    public void ATimedModifier_EndsOnTheStepThatLeavesItNoTime(float duration, float step, int steps, bool gone)
    {
        var m = System();
        var card = Cards.Card(StatType.Damage, 10, duration: duration);
        m.AddModifier(card);
        for (var i = 0; i < steps; i++) m.UpdateModifiers(step);
        Assert.Equal(gone, m.Find(card) is null);
        Assert.Equal(gone ? 10f : 11f, m.CalculateModifiedValue(10, StatType.Damage), 4);
    }

    static void Run(ModifierSystem m, float seconds)
    {
        const float dt = 1 / 60f;
        // The small margin keeps rounding in the summed float from adding a step: 3 s should give
        // 180 steps, not 181.
        for (var t = 0f; t < seconds - 1e-4f; t += dt) m.UpdateModifiers(dt);
    }

    [Theory]
    // modifiers ("20%" or a flat "5"), stat, base, result
    [InlineData("20%,30%", StatType.Damage, 10f, 15f)]            // percentages add, they do not compound
    [InlineData("20%,30%,5", StatType.Damage, 10f, 22.5f)]        // flat first: (10 + 5) x 1.5
    [InlineData("2,10%", StatType.Range, 9f, 12.1f)]
    [InlineData("25%", StatType.ProjectileSpeed, 1f, 1.25f)]
    [InlineData("20%", StatType.FireRate, 1f, 0.8f)]              // positive values shorten the interval
    [InlineData("0.4", StatType.FireRate, 1.5f, 1.1f)]
    [InlineData("10%,0.2", StatType.FireRate, 1f, 0.7f)]          // (1 - P) x base - F
    [InlineData("50%,30%", StatType.FireRate, 1f, 0.3f)]          // never below 0.3 s
    [InlineData("", StatType.Damage, 10f, 10f)]
    public void Sums_FollowTheStatsRule(string modifiers, StatType stat, float baseValue, float expected)
    {
        var m = System();
        foreach (var part in modifiers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var percent = part.EndsWith('%');
            var value = float.Parse(part.TrimEnd('%'), CultureInfo.InvariantCulture);
            m.AddModifier(Cards.Card(stat, value, percent ? ModifierType.Percentage : ModifierType.Flat));
        }
        // For FireRate the sums are subtracted: "50%,30%" on 1 gives 1 - 0.8 = 0.2, which the
        // floor raises to 0.3.
        Assert.Equal(expected, m.CalculateModifiedValue(baseValue, stat), 4);
    }

    [Fact]
    public void TheFireRateFloor_HoldsOnceItsListExists_EvenEmpty()
    {
        var m = System();
        // No FireRate card was ever added, so there is no list and the base passes through, even
        // below the floor.
        Assert.Equal(0.2f, m.CalculateModifiedValue(0.2f, StatType.FireRate));
        var card = Cards.Card(StatType.FireRate, 10);
        m.AddModifier(card);
        m.RemoveModifier(card);
        // Removing the last card leaves its empty list behind, and that is enough for the floor to
        // lift 0.2 to 0.3 below.
        Assert.Empty(m.modifiers[StatType.FireRate]);
        Assert.Equal(0.3f, m.CalculateModifiedValue(0.2f, StatType.FireRate));
        // Other stats with an empty list stay as they are.
        var damage = Cards.Damage(50);
        m.AddModifier(damage);
        m.RemoveModifier(damage);
        Assert.Equal(10f, m.CalculateModifiedValue(10f, StatType.Damage));
        // Clearing ends the floor as well: 0.2 comes back unchanged, as before the first pick.
        m.ClearAllModifiers();
        Assert.Equal(0.2f, m.CalculateModifiedValue(0.2f, StatType.FireRate));
    }

    [Theory]
    [InlineData(PowerUpSO.ModifierType.Flat, 7f, 7f)]
    [InlineData(PowerUpSO.ModifierType.Percentage, 20f, 0.2f)]
    public void ActualModifierValue_IsTheAmountOrAFraction(PowerUpSO.ModifierType kind, float value, float actual) =>
        Assert.Equal(actual, Cards.Card(StatType.Damage, value, kind).GetActualModifierValue(), 5);
}
