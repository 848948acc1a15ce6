using MergeBattery.Engine;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace PowerUpSystem;

/// <summary>
/// One set of active modifiers, per stat in the order they were picked: at most one per power-up, which stacks
/// and renews. Timed ones run down on game time; the units read nothing here until they are told to recompute.
/// </summary>
public sealed class ModifierSystem
{
    public sealed class Modifier
    {
        public PowerUpSO powerUp;
        internal int currentStacks = 1;
        internal float remainingDuration;

        public Modifier(PowerUpSO powerUp)
        {
            this.powerUp = powerUp;
            remainingDuration = powerUp.duration;
        }
    }

    /// <summary>The shortest time between shots any fire-rate modifier can bring.</summary>
    public const float MinFireRate = 0.3f;

    readonly GameTime _clock;

    internal readonly Dictionary<StatType, List<Modifier>> modifiers = new();

    /// <summary>A system that runs down on <paramref name="clock"/> (the running game's when none is given).</summary>
    public ModifierSystem(GameTime? clock = null) => _clock = clock ?? Game.Current.Time;

    internal void AddModifier(PowerUpSO powerUp)
    {
        if (!modifiers.TryGetValue(powerUp.statToModify, out var list))
        {
            list = new List<Modifier>();
            modifiers[powerUp.statToModify] = list;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (!ReferenceEquals(m.powerUp, powerUp)) continue;
            if (powerUp.isStackable && m.currentStacks < powerUp.maxStacks) m.currentStacks++;
            // Picking it again restarts its timer, also when it cannot stack any higher.
            m.remainingDuration = powerUp.duration;
            return;
        }
        list.Add(new Modifier(powerUp));
    }

    /// <summary>Drops the power-up's modifier; the stat's list stays, even when empty.</summary>
    internal void RemoveModifier(PowerUpSO powerUp)
    {
        if (!modifiers.TryGetValue(powerUp.statToModify, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].powerUp, powerUp)) list.RemoveAt(i);
        }
    }

    /// <summary>Runs the timed modifiers down by this frame's game time and drops the spent ones.</summary>
    internal void UpdateModifiers() => UpdateModifiers(_clock.DeltaTime);

    internal void UpdateModifiers(float deltaTime)
    {
        foreach (var pair in modifiers)
        {
            var list = pair.Value;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var m = list[i];
                if (m.powerUp.duration <= 0) continue;
                m.remainingDuration -= deltaTime;
                if (m.remainingDuration <= 0) list.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The stat after this system's modifiers. Flat amounts and percentages are summed (percentages add, they do
    /// not compound); the fire interval shrinks and never drops below <see cref="MinFireRate"/> once its list exists,
    /// the other stats grow: (base + flat) x (1 + percent).
    /// </summary>
    internal float CalculateModifiedValue(float baseValue, StatType statType)
    {
        if (!modifiers.TryGetValue(statType, out var list)) return baseValue;
        var flat = 0f;
        var percent = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (m.powerUp.modifierType == PowerUpSO.ModifierType.Flat) flat += m.powerUp.modifierValue * m.currentStacks;
            else percent += m.powerUp.modifierValue / 100f * m.currentStacks;
        }
        if (statType == StatType.FireRate) return MathF.Max(MinFireRate, (1 - percent) * baseValue - flat);
        return (baseValue + flat) * (1 + percent);
    }

    internal void ClearAllModifiers() => modifiers.Clear();

    /// <summary>The active modifier of <paramref name="powerUp"/>, or none.</summary>
    internal Modifier? Find(PowerUpSO powerUp)
    {
        if (!modifiers.TryGetValue(powerUp.statToModify, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].powerUp, powerUp)) return list[i];
        }
        return null;
    }
}
