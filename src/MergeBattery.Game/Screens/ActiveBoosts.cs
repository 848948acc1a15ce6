using MergeBattery.Engine.UI;
using PowerUpSystem;

namespace MergeBattery.Screens;

/// <summary>
/// The HUD's row of the power-ups in force: each shows its card's picture, a ring that runs down while a timed
/// one lasts, and its stacks once it has more than one. Global ones first, then each unit's own, each in the
/// order they were picked; a row too short for them all shows the first.
/// </summary>
public sealed class ActiveBoosts : Behaviour
{
    /// <summary>One place of the row, built by the set-up.</summary>
    public sealed class Slot
    {
        internal GameObject? root;
        internal Image? icon;
        /// <summary>A pie behind the picture: its rim is the ring, the share of the time still left.</summary>
        internal Image? ring;
        internal GameObject? stackBadge;
        internal Text? stackText;
        internal ModifierSystem.Modifier? shown;
        internal int shownStacks;
    }

    internal PowerUpManager? manager;
    internal Slot[] slots = Array.Empty<Slot>();
    int _filled;

    /// <summary>How many places show a power-up now.</summary>
    internal int Shown => _filled;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    internal void Refresh()
    {
        if (manager == null && PowerUpManager.TryGetInstance(out var found)) manager = found;
        _filled = 0;
        if (manager != null)
        {
            Fill(manager.globalModifiers);
            foreach (var pair in manager.unitTypeModifiers) Fill(pair.Value);
        }
        for (var i = _filled; i < slots.Length; i++)
        {
            var s = slots[i];
            s.shown = null;
            if (s.root != null && s.root.ActiveSelf) s.root.SetActive(false);
        }
    }

    void Fill(ModifierSystem system)
    {
        foreach (var pair in system.modifiers)
        {
            var list = pair.Value;
            for (var i = 0; i < list.Count && _filled < slots.Length; i++) Show(slots[_filled++], list[i]);
        }
    }

    static void Show(Slot s, ModifierSystem.Modifier m)
    {
        if (s.root != null && !s.root.ActiveSelf) s.root.SetActive(true);
        var powerUp = m.powerUp;
        if (!ReferenceEquals(s.shown, m))
        {
            s.shown = m;
            s.shownStacks = -1;
            if (s.icon != null) s.icon.sprite = powerUp.icon;
        }
        if (s.ring != null)
        {
            var timed = powerUp.duration > 0;
            if (s.ring.GameObject.ActiveSelf != timed) s.ring.GameObject.SetActive(timed);
            if (timed) s.ring.FillAmount = m.remainingDuration / powerUp.duration;
        }
        if (s.shownStacks == m.currentStacks) return;
        s.shownStacks = m.currentStacks;
        var many = m.currentStacks > 1;
        if (s.stackBadge != null && s.stackBadge.ActiveSelf != many) s.stackBadge.SetActive(many);
        if (many && s.stackText != null) s.stackText.Value = StackLabel(m.currentStacks);
    }

    static readonly string[] StackLabels = Enumerable.Range(0, 10).Select(n => "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>"x2", "x3" ...; made once, so showing one allocates nothing.</summary>
    internal static string StackLabel(int stacks) => stacks < StackLabels.Length ? StackLabels[stacks] : "x9+";
}
