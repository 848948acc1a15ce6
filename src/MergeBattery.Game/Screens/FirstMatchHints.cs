using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;

/// <summary>The three things the first match teaches, in the order it teaches them.</summary>
public enum HintStep
{
    None,
    Summon,
    Merge,
    Bin,
}

/// <summary>
/// The first match teaches by pointing: a hand and one short line at SUMMON, then from a unit to
/// its twin, then, once the bin would help (a full board with nothing to merge, or a first-level unit
/// among high ones), from a unit to the bin. Each step is done once the player has done it for real
/// (in any order), and stays done across runs under its own saved key. Only on the first level,
/// never for the built-in player; it only watches and draws, so it changes nothing in the match and
/// catches no taps.
/// </summary>
public sealed class FirstMatchHints : Behaviour
{
    sealed class Statics
    {
        internal bool suppressed;
    }

    public const string SUMMON_HINT_DONE = "SUMMON_HINT_DONE";
    public const string MERGE_HINT_DONE = "MERGE_HINT_DONE";
    public const string BIN_HINT_DONE = "BIN_HINT_DONE";

    internal const string SummonLine = "Tap SUMMON to get a unit";
    internal const string MergeLine = "Drag onto a twin to merge";
    // The bin refunds nothing: what it gives is the cell.
    internal const string BinLine = "Drag a unit to the bin\nto free its cell";

    /// <summary>One press of the SUMMON hint, and one slide of the drag hints, in seconds.</summary>
    internal const float TapPeriod = 1.1f;
    internal const float SlidePeriod = 2.2f;

    public Image? hand;
    /// <summary>The ripple where the finger presses.</summary>
    internal Image? pressRing;
    /// <summary>Dots from the unit to where it goes, under the hand of the drag hints.</summary>
    internal Image[] trail = Array.Empty<Image>();
    internal Image? bubble;
    public Text? line;
    /// <summary>What the first hint points at.</summary>
    internal UIRect? summonTarget;
    /// <summary>
    /// Bubble centres on the canvas: on the wall, between the board and the base's health bar, clear of
    /// the bin on the right. Off the board and the lane, so a hint covers nothing it teaches about.
    /// </summary>
    internal Vector2 summonBubbleAt = new(500, 552);
    internal Vector2 boardBubbleAt = new(500, 552);
    /// <summary>The bubble's tail: down at SUMMON, up at the board for the drag hints.</summary>
    internal UIRect? tail;
    /// <summary>
    /// The bin is taught only where it helps, since it throws away a unit the player paid for: on a full
    /// board, or with a first-level unit standing among units of this level or more (in the level's
    /// numbers the player reads, 1 being the first).
    /// </summary>
    internal int binHintHighLevel = 3;
    internal float bubbleWidth = 740;
    internal float lineHeight = 62;

    /// <summary>The hint being taught now (None when nothing fits the board or all are done).</summary>
    public HintStep Step { get; private set; }

    /// <summary>Canvas points the hand goes between: where it presses, and where it lets go (SUMMON: where it comes from and taps).</summary>
    internal Vector2 PointsFrom => _from;
    internal Vector2 PointsTo => _to;

    /// <summary>True while a hint is on screen.</summary>
    internal bool IsShowing => hand != null && hand.GameObject.ActiveInHierarchy || bubble != null && bubble.GameObject.ActiveInHierarchy;

    bool _active;
    float _t;
    Vector2 _from;
    Vector2 _to;
    Settings? _settings;

    /// <summary>No hints in this game from now on, and none of their keys saved (the built-in player).</summary>
    internal static void Suppress(Game game) => ClassWide<Statics>.Of(game).suppressed = true;

    internal static bool IsSuppressed(Game game) => ClassWide<Statics>.Of(game).suppressed;

    static IPreferenceStore Prefs => Game.Current.Prefs;

    internal static bool IsDone(HintStep s) => Prefs.GetInt(KeyOf(s), 0) != 0;

    static string KeyOf(HintStep s) => s switch
    {
        HintStep.Summon => SUMMON_HINT_DONE,
        HintStep.Merge => MERGE_HINT_DONE,
        _ => BIN_HINT_DONE,
    };

    static bool AllDone => IsDone(HintStep.Summon) && IsDone(HintStep.Merge) && IsDone(HintStep.Bin);

    /// <summary>Whether this match teaches: the first level of a player at the start, not the built-in player, something left to teach.</summary>
    internal static bool Teaches(Game game) => !ClassWide<Statics>.Of(game).suppressed && GameUsedValues.GetCurrentLevel() == 0 && !AllDone;

    protected override void OnEnable()
    {
        _active = Teaches(Game);
        MergeManager.OnUnitsMerged += OnMerged;
        Trash.OnUnitThrownAway += OnThrownAway;
        Step = HintStep.None;
        Show(false, false);
    }

    protected override void OnDisable()
    {
        MergeManager.OnUnitsMerged -= OnMerged;
        Trash.OnUnitThrownAway -= OnThrownAway;
    }

    protected override void Start() => _settings = Game.FindObjectOfType<Settings>();

    void OnMerged() => Complete(HintStep.Merge);

    void OnThrownAway() => Complete(HintStep.Bin);

    void Complete(HintStep s)
    {
        if (!_active || IsDone(s)) return;
        var prefs = Prefs;
        prefs.SetInt(KeyOf(s), 1);
        // Written at once: a player who quits right after learning it is not taught again.
        prefs.Save();
        if (AllDone) _active = false;
    }

    protected override void Update()
    {
        if (!_active)
        {
            Show(false, false);
            return;
        }
        var state = MatchState.Instance;
        if (state != null && state.Summons > 0) Complete(HintStep.Summon);
        var gm = GameManager.Instance;
        // While a unit is held the player is already doing it: the line stays, the hand steps aside.
        var holding = gm != null && gm.selectedUnit != null;
        var next = !_active ? HintStep.None : holding ? Step : Decide();
        if (next != Step)
        {
            Step = next;
            _t = 0;
            Lay(next);
        }
        if (next == HintStep.None || Covered())
        {
            Show(false, false);
            return;
        }
        Show(!holding, true);
        _t += Game.Time.UnscaledDeltaTime;
        if (bubble != null) bubble.Transform.LocalScale = Vector3.One * PopIn(_t / 0.3f);
        if (!holding) Animate();
    }

    /// <summary>Something else has the screen: the card panel, the pause or settings panel, a stopped clock, a match not under way.</summary>
    bool Covered()
    {
        var level = LevelManager.Instance;
        if (level == null || !level.isPlaying || Game.Time.timeScale == 0) return true;
        var cards = CardUpgradeUIManager.Instance;
        if (cards != null && cards.IsOpen) return true;
        return _settings != null && _settings.IsShown;
    }

    HintStep Decide()
    {
        if (!IsDone(HintStep.Summon))
        {
            if (summonTarget == null) return HintStep.None;
            var c = summonTarget.Position;
            var half = summonTarget.Size * 0.5f;
            // From the right, at the button's right end: the label and the cost stay readable.
            _to = c + new Vector2(half.X * 0.62f, -half.Y * 0.1f);
            _from = _to + new Vector2(46, 0);
            return HintStep.Summon;
        }
        if (!IsDone(HintStep.Merge)) return FindTwins() ? HintStep.Merge : HintStep.None;
        if (!IsDone(HintStep.Bin)) return FindBinCandidate() ? HintStep.Bin : HintStep.None;
        return HintStep.None;
    }

    static bool Settled(UnitBase? u) => u != null && !u.isAnimating && !u.isDragging;

    /// <summary>The first two equal units in board order that a drag would merge.</summary>
    bool FindTwins()
    {
        var grid = GridManager.Instance;
        if (grid == null) return false;
        var cells = grid.gridCells;
        for (var i = 0; i < cells.Count; i++)
        {
            var a = cells[i] != null && cells[i].isOccupied ? cells[i].currentUnit : null;
            if (!Settled(a) || !MergeManager.TryGetNextLevel(a!, out _)) continue;
            for (var j = i + 1; j < cells.Count; j++)
            {
                var b = cells[j] != null && cells[j].isOccupied ? cells[j].currentUnit : null;
                if (!Settled(b) || !MergeManager.CanMerge(a, b)) continue;
                return ToCanvas(UnitPoint(a!), out _from) && ToCanvas(UnitPoint(b!), out _to);
            }
        }
        return false;
    }

    /// <summary>
    /// The first lowest-level unit in board order that has no twin to merge with, and the bin: the cheapest one
    /// to give up, when giving one up helps (<see cref="BinCandidate"/>).
    /// </summary>
    bool FindBinCandidate()
    {
        var grid = GridManager.Instance;
        var gm = GameManager.Instance;
        if (grid == null || gm == null || gm.trash == null) return false;
        var pick = BinCandidate(grid.gridCells, binHintHighLevel);
        if (pick == null) return false;
        return ToCanvas(UnitPoint(pick), out _from) && ToCanvas(gm.trash.Transform.Position + new Vector3(0, 0.8f, 0), out _to);
    }

    /// <summary>
    /// The unit the bin hint would point at on <paramref name="cells"/>, or none when the bin does not help. It
    /// helps on a full board with nothing to merge, or where a first-level unit stands beside one of
    /// <paramref name="highLevel"/> or more. A unit with a twin is never the one: merging frees a cell and keeps
    /// what was paid.
    /// </summary>
    internal static UnitBase? BinCandidate(List<GridCell> cells, int highLevel)
    {
        UnitBase? pick = null;
        var full = true;
        var twins = false;
        var top = -1;
        for (var i = 0; i < cells.Count; i++)
        {
            var u = cells[i] != null && cells[i].isOccupied ? cells[i].currentUnit : null;
            if (u == null)
            {
                full = false;
                continue;
            }
            top = Math.Max(top, (int)u.currentLevel);
            if (!Settled(u)) continue;
            if (HasTwin(cells, u))
            {
                twins = true;
                continue;
            }
            if (pick == null || u.currentLevel < pick.currentLevel) pick = u;
        }
        if (pick == null) return null;
        var lowAmongHigh = pick.currentLevel == SequenceLevel.Level1 && top + 1 >= highLevel;
        return (full && !twins) || lowAmongHigh ? pick : null;
    }

    static bool HasTwin(List<GridCell> cells, UnitBase u)
    {
        if (!MergeManager.TryGetNextLevel(u, out _)) return false;
        for (var j = 0; j < cells.Count; j++)
        {
            var other = cells[j] != null && cells[j].isOccupied ? cells[j].currentUnit : null;
            if (other != null && !ReferenceEquals(other, u) && Settled(other) && MergeManager.CanMerge(u, other)) return true;
        }
        return false;
    }

    /// <summary>Where a unit is pressed: its body, a little above its base.</summary>
    static Vector3 UnitPoint(UnitBase u) => u.Transform.Position + new Vector3(0, 0.7f, 0);

    bool ToCanvas(Vector3 world, out Vector2 canvas)
    {
        var cam = Game.MainCamera;
        canvas = default;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return false;
        canvas = UIUtility.ScreenToCanvas(Game, new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>The line and its bubble for a step; the hand's turn (finger left at SUMMON, up and a little left on the board).</summary>
    void Lay(HintStep s)
    {
        if (line == null || bubble == null || s == HintStep.None) return;
        line.Value = s switch
        {
            HintStep.Summon => SummonLine,
            HintStep.Merge => MergeLine,
            _ => BinLine,
        };
        var lines = s == HintStep.Bin ? 2 : 1;
        var r = bubble.RectTransform;
        r.sizeDelta = new Vector2(bubbleWidth, lineHeight * lines + 48);
        r.Position = s == HintStep.Summon ? summonBubbleAt : boardBubbleAt;
        if (tail != null)
        {
            var up = s != HintStep.Summon;
            tail.anchorMin = tail.anchorMax = new Vector2(0.5f, up ? 1 : 0);
            tail.anchoredPosition = new Vector2(0, up ? 4 : -4);
        }
        if (hand != null) hand.Transform.LocalRotation = MathEx.Euler(0, 0, s == HintStep.Summon ? 90f : 18f);
    }

    void Show(bool pointer, bool text)
    {
        SetActive(hand, pointer);
        if (!pointer) SetActive(pressRing, false);
        SetActive(bubble, text);
        var dots = pointer && Step is HintStep.Merge or HintStep.Bin;
        for (var i = 0; i < trail.Length; i++) SetActive(trail[i], dots);
    }

    static void SetActive(Component? c, bool on)
    {
        if (c != null && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    /// <summary>0 to 1 with a little overshoot, as the game's panels pop in.</summary>
    static float PopIn(float x)
    {
        if (x >= 1f) return 1f;
        x = MathF.Max(x, 0f) - 1f;
        const float c1 = 1.70158f;
        return 1f + (c1 + 1f) * x * x * x + c1 * x * x;
    }

    static float Smooth(float x)
    {
        x = MathEx.Clamp01(x);
        return x * x * (3 - 2 * x);
    }

    void Animate()
    {
        if (hand == null) return;
        var r = hand.RectTransform;
        if (Step == HintStep.Summon)
        {
            // A tap: the finger comes in, presses, and a ripple spreads from the press.
            var u = _t % TapPeriod / TapPeriod;
            var away = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * u);
            r.Position = Vector2.Lerp(_to, _from, away);
            hand.Transform.LocalScale = Vector3.One * (1f - 0.08f * (1f - away));
            hand.Alpha = 1f;
            Ripple(u >= 0.5f ? (u - 0.5f) * 2f : -1f, _to);
            return;
        }
        // A drag: press on the unit, carry it over, let go, fade and start again.
        var v = _t % SlidePeriod / SlidePeriod;
        Trail(v);
        r.Position = Vector2.Lerp(_from, _to, Smooth((v - 0.18f) / 0.52f));
        var press = v < 0.18f ? Smooth(v / 0.12f) : v < 0.7f ? 1f : 1f - Smooth((v - 0.7f) / 0.1f);
        hand.Transform.LocalScale = Vector3.One * (1.06f - 0.12f * press);
        hand.Alpha = v < 0.08f ? v / 0.08f : v > 0.86f ? MathF.Max(0f, 1f - (v - 0.86f) / 0.12f) : 1f;
        Ripple(v >= 0.1f && v < 0.45f ? (v - 0.1f) / 0.35f : -1f, _from);
    }

    /// <summary>The dots between the two ends, each brightening as the hand passes it.</summary>
    void Trail(float v)
    {
        var n = trail.Length;
        var along = Smooth((v - 0.18f) / 0.52f);
        for (var i = 0; i < n; i++)
        {
            var k = (i + 1f) / (n + 1f);
            trail[i].RectTransform.Position = Vector2.Lerp(_from, _to, k);
            trail[i].Alpha = along >= k ? 0.9f : 0.45f;
        }
    }

    /// <summary>The press ripple at <paramref name="at"/>, <paramref name="k"/> from 0 (pressed) to 1 (gone); below 0 hides it.</summary>
    void Ripple(float k, Vector2 at)
    {
        if (pressRing == null) return;
        SetActive(pressRing, k >= 0);
        if (k < 0) return;
        pressRing.RectTransform.Position = at;
        pressRing.Transform.LocalScale = Vector3.One * (0.35f + 0.9f * k);
        pressRing.Alpha = 0.85f * (1f - k);
    }
}
