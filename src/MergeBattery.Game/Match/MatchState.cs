/// <summary>
/// The numbers of the match in the game scene: energy and the summon cost, XP and the threshold that fills the
/// bar, kills, the outcome and the card chosen last. The HUD and the card panel show them and change them here,
/// and hear a change through this object's events, never from each other. One per
/// game scene, so a reload starts from nothing and each game has its own. The screens built with it are handed
/// it by their set-ups (they write it while the scene is still asleep); everyone else reaches it through
/// <see cref="Instance"/> while the scene runs.
/// </summary>
public sealed class MatchState : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<MatchState> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static MatchState? Instance => S.Instance.Value;

    int _energy;
    int _summonCost;
    float _xp;

    /// <summary>The energy went up or down.</summary>
    internal event Action? EnergyChanged;
    internal event Action? SummonCostChanged;
    /// <summary>XP was set in a way that moves the bar (not the bar's own bookkeeping).</summary>
    internal event Action? XPChanged;
    /// <summary>The bar was drawn full: the card panel opens.</summary>
    internal event Action? BarFilled;

    /// <summary>Energy to pay summons with; never below 0.</summary>
    public int Energy
    {
        get => _energy;
        set
        {
            _energy = Math.Max(value, 0);
            EnergyChanged?.Invoke();
        }
    }

    /// <summary>What the next summon costs.</summary>
    internal int SummonCost
    {
        get => _summonCost;
        set
        {
            _summonCost = value;
            SummonCostChanged?.Invoke();
        }
    }

    /// <summary>XP toward the current bar; −1 while a full bar's card choice is pending. Setting it moves the bar.</summary>
    internal float XP
    {
        get => _xp;
        set
        {
            _xp = value;
            XPChanged?.Invoke();
        }
    }

    /// <summary>Stores XP without moving the bar, for whoever moves the bar itself.</summary>
    internal void StoreXP(float value) => _xp = value;

    /// <summary>XP that fills the current bar; it grows each time a bar fills and is never made whole.</summary>
    internal float XPThreshold { get; set; } = 100f;

    /// <summary>Enemies destroyed since the level was read.</summary>
    internal int Kills { get; set; }

    internal MatchOutcome Outcome { get; private set; }

    /// <summary>The authored index of the card tapped last.</summary>
    internal int ChosenCard { get; set; }

    /// <summary>Summons paid for with the button since the scene came up.</summary>
    internal int Summons { get; set; }

    protected override void Awake() => S.Instance.Claim(this);

    /// <summary>Power-up cards tapped since the match started.</summary>
    internal int CardsPicked { get; set; }

    float _startedAt;
    float _endedAt = -1f;

    /// <summary>Game time from the start to the end of the match (to now while it runs); the card panel's pauses do not count.</summary>
    internal float MatchSeconds => (_endedAt >= 0 ? _endedAt : Game.Time.Time) - _startedAt;

    /// <summary>A match starts with no outcome; the HUD puts energy, cost and XP back on the start event.</summary>
    internal void Begin()
    {
        Outcome = MatchOutcome.None;
        CardsPicked = 0;
        _startedAt = Game.Time.Time;
        _endedAt = -1f;
    }

    /// <summary>A match ends; a later end of the same match does not change how it ended.</summary>
    internal void End(bool isWin)
    {
        if (Outcome != MatchOutcome.None) return;
        Outcome = isWin ? MatchOutcome.Win : MatchOutcome.Lose;
        _endedAt = Game.Time.Time;
    }

    /// <summary>
    /// The bar has been drawn up to the XP. A full bar marks the choice pending (−1), raises the threshold by
    /// <paramref name="increasePercentage"/> and tells the card panel; a pending or unfilled one changes nothing,
    /// so of several overlapping fills only the first to see a full bar counts.
    /// </summary>
    internal void BarDrawn(float increasePercentage)
    {
        if (_xp == -1f) return;
        if (_xp < XPThreshold) return;
        _xp = -1f;
        XPThreshold *= 1f + increasePercentage / 100f;
        BarFilled?.Invoke();
    }
}
