using System.Globalization;
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Screens;

/// <summary>
/// A small card beside the unit under the pointer (not while one is held) or under the board cursor: its name,
/// level, damage, reload and range as the unit has them now, each with what the power-ups in force add. The
/// numbers are the ones the unit fights by (<see cref="UnitBase.CardStats"/>), as its power-ups left them; the texts are made again only when the unit, its
/// level or those numbers change, so a card that stays allocates nothing. It only watches and draws.
/// </summary>
public sealed class UnitCard : Behaviour
{
    /// <summary>One line of the card: a stat's value and what the power-ups add to it.</summary>
    public sealed class Row
    {
        internal Text? value;
        internal Text? bonus;
    }

    internal static readonly Color BonusGreen = GameSprites.GoodGreen;
    internal static readonly Color MalusRed = Color.FromHex(0xFF6B5E);

    internal GameObject? card;
    internal UIRect? cardRect;
    internal Text? title;
    internal Text? level;
    /// <summary>Damage, reload, range, in that order.</summary>
    internal Row[] rows = Array.Empty<Row>();
    /// <summary>Canvas pixels between the unit's middle and the card's near edge.</summary>
    internal float gap = 90;
    internal float margin = 16;

    /// <summary>The unit the card is about, or none while it is hidden.</summary>
    internal UnitBase? Shown { get; private set; }

    /// <summary>How many times the texts were made: once per unit, level or change of its numbers.</summary>
    internal int Builds { get; private set; }

    UnitBase? _built;
    SequenceLevel _builtLevel;
    UnitCardStats _stats;
    int _scene = -1;
    Settings? _settings;

    protected override void OnEnable() => Hide();

    protected override void Update()
    {
        var unit = Target();
        if (unit == null)
        {
            Hide();
            return;
        }
        var stats = unit.CardStats();
        if (!ReferenceEquals(unit, _built) || unit.currentLevel != _builtLevel || !stats.Equals(_stats)) Build(unit, stats);
        Shown = unit;
        if (card != null && !card.ActiveSelf) card.SetActive(true);
        Place(unit);
    }

    void Hide()
    {
        Shown = null;
        if (card != null && card.ActiveSelf) card.SetActive(false);
    }

    /// <summary>The unit to describe: the board cursor's while it shows, else the one under the pointer; none while a unit is held or something covers the field.</summary>
    UnitBase? Target()
    {
        var level = LevelManager.Instance;
        var gm = GameManager.Instance;
        if (level == null || !level.isPlaying || gm == null || gm.selectedUnit != null || Covered()) return null;
        var cursor = BoardCursor.Instance;
        if (cursor != null && cursor.Shown)
        {
            var cell = cursor.Cell;
            return cell != null && cell.isOccupied ? cell.currentUnit : null;
        }
        var cam = gm.mainCamera;
        if (cam == null) return null;
        // What a press here would pick up.
        var ray = cam.ScreenPointToRay(Game.Pointer.Position);
        if (!Game.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers)) return null;
        return hit.Collider.GameObject.GetComponent<UnitBase>();
    }

    /// <summary>The card panel or the pause panel is up, or the clock stands still.</summary>
    bool Covered()
    {
        if (Game.Time.timeScale == 0) return true;
        var cards = CardUpgradeUIManager.Instance;
        if (cards != null && cards.IsOpen) return true;
        var scene = Game.Scenes.ActiveScene.Handle;
        if (_scene != scene)
        {
            _scene = scene;
            _settings = Game.FindObjectOfType<Settings>();
        }
        return _settings != null && _settings.IsShown;
    }

    void Build(UnitBase unit, UnitCardStats stats)
    {
        Builds++;
        _built = unit;
        _builtLevel = unit.currentLevel;
        _stats = stats;
        if (title != null) title.Value = unit.UnitDataSO?.DisplayName ?? "";
        if (level != null) level.Value = LevelLine(unit.currentLevel, unit.CurrentStatsCount);
        Fill(0, Number(stats.Damage, "0.#"), stats.BaseDamage, stats.Damage, false);
        Fill(1, Number(stats.Reload, "0.0#") + " s", stats.BaseReload, stats.Reload, true);
        Fill(2, Number(stats.Range, "0.#") + " m", stats.BaseRange, stats.Range, false);
    }

    void Fill(int row, string value, float baseValue, float now, bool lowerIsBetter)
    {
        if (row >= rows.Length) return;
        var r = rows[row];
        if (r.value != null) r.value.Value = value;
        if (r.bonus == null) return;
        var change = Change(baseValue, now);
        r.bonus.Value = change == 0 ? "" : Signed(change) + "%";
        r.bonus.color = (change < 0) == lowerIsBetter ? BonusGreen : MalusRed;
    }

    /// <summary>What the power-ups make of a stat, in whole percent of its value for the level (0 when they leave it).</summary>
    internal static int Change(float baseValue, float now)
    {
        if (baseValue <= 0) return 0;
        return (int)MathF.Round((now / baseValue - 1f) * 100f, MidpointRounding.AwayFromZero);
    }

    static string Signed(int percent) => percent > 0 ? "+" + percent.ToString(CultureInfo.InvariantCulture) : percent.ToString(CultureInfo.InvariantCulture);

    static string Number(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>"Lv." and the level the player reads (from 1); the last one says it is the top.</summary>
    internal static string LevelLine(SequenceLevel level, int levels)
    {
        var n = (int)level + 1;
        var line = "Lv." + n.ToString(CultureInfo.InvariantCulture);
        return n >= levels && levels > 1 ? line + " Max" : line;
    }

    /// <summary>Beside the unit at its height, on a side it fits on; kept on the canvas.</summary>
    void Place(UnitBase unit)
    {
        var cam = Game.MainCamera;
        var r = cardRect;
        if (r == null || cam == null) return;
        var s = cam.WorldToScreenPoint(unit.Transform.Position + new Vector3(0, 0.9f, 0));
        if (s.Z <= 0) return;
        var at = UIUtility.ScreenToCanvas(Game, new Vector2(s.X, s.Y));
        var half = r.Size * 0.5f;
        var canvas = Engine.Game.ReferenceSize;
        // The side it fits on, the right one first for the left half of the board; else the roomier one.
        var fitsRight = at.X + gap + r.Size.X <= canvas.X - margin;
        var fitsLeft = at.X - gap - r.Size.X >= margin;
        var right = (fitsRight && (at.X < canvas.X * 0.5f || !fitsLeft)) || (!fitsLeft && canvas.X - at.X > at.X);
        var x = right ? at.X + gap + half.X : at.X - gap - half.X;
        x = Math.Clamp(x, half.X + margin, canvas.X - half.X - margin);
        var y = Math.Clamp(at.Y, half.Y + margin, canvas.Y - half.Y - margin);
        r.Position = new Vector2(x, y);
    }
}
