using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Screens;

/// <summary>
/// The first time a kind of unit stands on the board (summoned, from a card, or out of a merge), its name pops
/// up over it for a moment. Remembered across runs under a saved key per kind, so each kind is named once for
/// the player, not once a match; never for the built-in player, which saves none of them. Runs on game time,
/// so a name shown as the card panel stops the game waits with it. It only watches and draws.
/// </summary>
public sealed class UnitNameTags : Behaviour
{
    /// <summary>One tag, built by the set-up.</summary>
    public sealed class Tag
    {
        internal UIRect? root;
        internal Text? label;
        internal Image? back;
        internal UnitBase? unit;
        internal float age = -1;
    }

    /// <summary>The saved key that a kind has been named: its id, upper case.</summary>
    internal const string SeenKeyPrefix = "UNIT_SEEN_";

    /// <summary>Seconds a name shows: it pops in, stays and fades.</summary>
    internal const float Life = 2.4f;
    const float PopTime = 0.25f;
    const float FadeTime = 0.45f;
    /// <summary>How far it rises over its life, in canvas pixels (none with reduced motion).</summary>
    const float Rise = 28f;

    internal Tag[] tags = Array.Empty<Tag>();
    /// <summary>Above the unit's level label, where it pops in with the unit.</summary>
    internal Vector3 worldOffset = new(0, 2.6f, 0);
    internal Vector2 canvasOffset = new(0, 36);

    // The kinds of this scene and whether each was named; read from the saved values once per kind.
    readonly List<UnitSO> _kinds = new();
    readonly List<bool> _seen = new();

    internal static string SeenKey(UnitSO kind) => SeenKeyPrefix + kind.name.ToUpperInvariant();

    /// <summary>True while some name is up.</summary>
    internal bool IsShowing
    {
        get
        {
            for (var i = 0; i < tags.Length; i++)
            {
                if (tags[i].age >= 0) return true;
            }
            return false;
        }
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < tags.Length; i++) Free(tags[i]);
    }

    protected override void Update()
    {
        var level = LevelManager.Instance;
        var roster = UnitManager.Instance;
        if (level != null && level.isPlaying && roster != null && !FirstMatchHints.IsSuppressed(Game)) Watch(roster.activeUnits);
        var dt = Game.Time.DeltaTime;
        var still = AccessSettings.ReducedMotion(Game);
        for (var i = 0; i < tags.Length; i++) Animate(tags[i], dt, still);
    }

    void Watch(List<UnitBase> units)
    {
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u == null || u.UnitDataSO is not { } kind || Seen(kind)) continue;
            MarkSeen(kind);
            Show(u, kind);
        }
    }

    bool Seen(UnitSO kind)
    {
        for (var i = 0; i < _kinds.Count; i++)
        {
            if (ReferenceEquals(_kinds[i], kind)) return _seen[i];
        }
        _kinds.Add(kind);
        var seen = Game.Prefs.GetInt(SeenKey(kind), 0) != 0;
        _seen.Add(seen);
        return seen;
    }

    void MarkSeen(UnitSO kind)
    {
        _seen[_kinds.IndexOf(kind)] = true;
        var prefs = Game.Prefs;
        prefs.SetInt(SeenKey(kind), 1);
        // At once: a player who quits right after meeting a kind has met it.
        prefs.Save();
    }

    void Show(UnitBase unit, UnitSO kind)
    {
        // A free tag, or else the oldest gives way.
        Tag? tag = null;
        for (var i = 0; i < tags.Length; i++)
        {
            if (tags[i].age < 0)
            {
                tag = tags[i];
                break;
            }
            if (tag == null || tags[i].age > tag.age) tag = tags[i];
        }
        if (tag == null) return;
        tag.unit = unit;
        tag.age = 0;
        if (tag.label != null) tag.label.Value = kind.DisplayName;
        if (tag.root != null && !tag.root.GameObject.ActiveSelf) tag.root.GameObject.SetActive(true);
    }

    void Animate(Tag tag, float dt, bool still)
    {
        if (tag.age < 0) return;
        var unit = tag.unit;
        // A unit merged away or thrown in the bin takes its name with it.
        if (unit == null || tag.age >= Life || !Place(tag, unit, still))
        {
            Free(tag);
            return;
        }
        var pop = still ? 1f : PopIn(tag.age / PopTime);
        if (tag.root != null) tag.root.Transform.LocalScale = Vector3.One * pop;
        var alpha = MathEx.Clamp01((Life - tag.age) / FadeTime);
        if (tag.back != null) tag.back.Alpha = alpha;
        if (tag.label != null) tag.label.Alpha = alpha;
        tag.age += dt;
    }

    bool Place(Tag tag, UnitBase unit, bool still)
    {
        var cam = Game.MainCamera;
        if (tag.root == null || cam == null) return false;
        var s = cam.WorldToScreenPoint(unit.Transform.Position + worldOffset);
        if (s.Z <= 0) return false;
        var rise = still ? 0f : Rise * MathEx.Clamp01(tag.age / Life);
        tag.root.Position = UIUtility.ScreenToCanvas(Game, new Vector2(s.X, s.Y)) + canvasOffset + new Vector2(0, rise);
        return true;
    }

    static void Free(Tag tag)
    {
        tag.age = -1;
        tag.unit = null;
        if (tag.root != null && tag.root.GameObject.ActiveSelf) tag.root.GameObject.SetActive(false);
    }

    /// <summary>0 to 1 with a little overshoot, as the game's panels pop in.</summary>
    static float PopIn(float x)
    {
        if (x >= 1f) return 1f;
        x = MathF.Max(x, 0f) - 1f;
        const float c1 = 1.70158f;
        return 1f + (c1 + 1f) * x * x * x + c1 * x * x;
    }
}
