using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;

/// <summary>
/// What a fight shows beyond its rules: damage numbers over the enemies that are hit, their white
/// flash, a puff where one vanishes and its energy flying to the HUD's counter, a cloud of rubble
/// where the base falls. Everything is built with the scene and reused, runs on real time and only
/// reads the match: it draws no random numbers and pays nothing (the counter has changed already).
/// </summary>
public class HitFeedback : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<HitFeedback> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static HitFeedback? Instance => S.Instance.Value;

    /// <summary>Seconds a damage number stays up.</summary>
    internal const float LabelLife = 0.8f;
    /// <summary>Hits on one enemy this soon after its number appeared add to that number: a flame or a burn adds up rather than stacking labels.</summary>
    internal const float MergeWindow = 0.3f;
    /// <summary>Numbers from this size up are shown larger and in gold.</summary>
    internal const float BigHit = 60f;
    /// <summary>Energy icons of one death at most.</summary>
    internal const int MaxSparksPerDeath = 6;

    const float LabelRise = 110f;
    const float LabelPop = 0.12f;
    const float LabelFade = 0.28f;
    const float LabelLift = 46f;
    const float LabelStep = 58f;
    // A crowd's numbers climb no higher over their enemies than this.
    const float MaxStack = 165f;
    /// <summary>Numbers keep this far inside the canvas's sides, so one over an enemy at the edge stays readable; enemies further out than this show none.</summary>
    const float LabelMargin = 80f;
    /// <summary>
    /// The HUD's pills and XP bar fill this much of the canvas's top; their faces are see-through, so a
    /// number under them would read as printed over them. Numbers fade out as they near it.
    /// </summary>
    internal const float HudBand = 270f;
    const float HudFade = 40f;
    const float PuffLife = 0.5f;
    const float SparkFlight = 0.6f;
    const float SparkStagger = 0.07f;
    const float GlowLife = 0.35f;

    internal static readonly Color SmallHitColor = Color.white;
    internal static readonly Color HitColor = Color.FromHex(0xFFE45C);
    internal static readonly Color BigHitColor = Color.FromHex(0xFF9A1F);
    internal static readonly Color PuffColor = Color.FromHex(0xE6DAFF, 0.95f);
    internal static readonly Color RubbleColor = Color.FromHex(0xB9B2A6, 0.9f);

    /// <summary>A damage number: where it hangs in the world and how far it has run.</summary>
    public sealed class Label
    {
        public UIRect rect = null!;
        public Text text = null!;
        public EnemyBase? enemy;
        public Vector3 anchor;
        internal float age = LabelLife;
        public float amount;
        public float dx;
        public float dy;
        /// <summary>Where it started on the canvas as of its last placing, and whether it is on the screen.</summary>
        public Vector2 start;
        internal bool onScreen;
        internal float pop;
        internal bool live;
    }

    /// <summary>A puff: a ring of soft balls that swell outward and fade.</summary>
    public sealed class Puff
    {
        internal MeshRenderer[] balls = Array.Empty<MeshRenderer>();
        public Vector3 center;
        public float size = 1f;
        internal float phase;
        internal float age = PuffLife;
        public Color color;
        internal bool live;
    }

    /// <summary>An energy icon on its way from a death to the counter, in canvas units, y up.</summary>
    public sealed class Spark
    {
        public UIRect rect = null!;
        internal Image image = null!;
        public Vector2 from;
        internal Vector2 bend;
        internal float age;
        internal bool live;
    }

    internal Canvas? labelCanvas;
    internal Canvas? sparkCanvas;
    /// <summary>
    /// What the field shows over itself (the numbers, the energy on its way, the enemies' bars and reward
    /// labels): clear once the match ends, since the end screen's see-through backdrop would show it moving on.
    /// </summary>
    internal readonly List<CanvasGroup> fieldGroups = new();
    internal readonly List<Label> labels = new();
    internal readonly List<Puff> puffs = new();
    internal readonly List<Spark> sparks = new();
    /// <summary>The glow behind the counter when energy lands.</summary>
    internal Image? counterGlow;
    /// <summary>The base whose fall raises the rubble cloud.</summary>
    public TestPlayer? playerBase;

    readonly List<HitFlash> _flashing = new(64);
    int _labelTurn;
    int _puffTurn;
    int _sparkTurn;
    float _glowAge = GlowLife;
    bool _baseFell;
    UIRect? _counter;

    protected override void Awake() => S.Instance.Claim(this);

    Action<bool>? _onGameEnd;

    protected override void OnEnable() => GameManager.OnGameEnd += _onGameEnd ??= ClearField;

    void ClearField(bool isWin)
    {
        _ = isWin;
        for (var i = 0; i < fieldGroups.Count; i++) fieldGroups[i].alpha = 0f;
        // The enemies' bars and reward labels hang under the pool's enemies, which wake with the match.
        var enemies = EnemyPoolManager.Instance is { enemyParent: { } e } ? e.GameObject : null;
        if (enemies == null) return;
        var group = enemies.GetComponent<CanvasGroup>() ?? enemies.AddComponent<CanvasGroup>();
        group.alpha = 0f;
    }

    /// <summary>Flashes currently running (for the tests).</summary>
    internal int FlashingCount => _flashing.Count;

    // ---- hits ----

    /// <summary>An enemy took <paramref name="amount"/>: flash it and show the number, adding to its fresh one if there is one.</summary>
    internal void OnHit(EnemyBase enemy, float amount)
    {
        var flash = enemy.hitFlash;
        if (flash != null && !AccessSettings.ReducedMotion(Game) && flash.Start(Game.Time.UnscaledTimeAsDouble) && !flash.listed)
        {
            flash.listed = true;
            _flashing.Add(flash);
        }
        if (amount <= 0) return;

        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            // Sums stay under a thousand: those numbers have ready-made texts.
            if (l.live && ReferenceEquals(l.enemy, enemy) && l.age < MergeWindow && l.amount + amount < 999.5f)
            {
                l.amount += amount;
                l.pop = 1f;
                Show(l);
                return;
            }
        }
        var anchor = LabelAnchor(enemy);
        var dx = (_labelTurn % 3 - 1) * 22f;
        if (!TryStart(anchor, dx, out var start)) return;
        var label = TakeLabel();
        if (label == null) return;
        label.enemy = enemy;
        label.anchor = anchor;
        label.amount = amount;
        label.age = 0;
        label.pop = 1f;
        label.dx = dx;
        label.dy = 0;
        // Its own old place must not count while it looks for a new one.
        label.onScreen = false;
        Stack(label, start);
        label.live = true;
        label.rect.GameObject.SetActive(true);
        Show(label);
        Place(label);
    }

    /// <summary>A new number starts above the ones it would land on, so two never read as one.</summary>
    void Stack(Label label, Vector2 start)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            for (var i = 0; i < labels.Count; i++)
            {
                var other = labels[i];
                // One that is fading out may be passed.
                if (!other.live || !other.onScreen || ReferenceEquals(other, label) || other.age > LabelLife - LabelFade) continue;
                // How far above the other it is now and once both have risen: a young number rises faster
                // than an older one, so the gap between them goes from the first to the second.
                var now = start.Y + label.dy - (other.start.Y + other.dy + Rise(other.age));
                var end = now + Rise(other.age);
                if (MathF.Abs(start.X - other.start.X) > 110f || now >= LabelStep || end <= -LabelStep) continue;
                label.dy = MathF.Min(label.dy + LabelStep - now, MaxStack);
                moved = label.dy < MaxStack;
            }
            if (!moved) return;
        }
    }

    /// <summary>
    /// Where a number over <paramref name="anchor"/> starts on the canvas (y up), kept clear of the sides;
    /// false for a point behind the camera or well off the screen, whose numbers are not shown.
    /// </summary>
    bool TryStart(Vector3 anchor, float dx, out Vector2 start)
    {
        start = default;
        var cam = Game.MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(anchor);
        if (s.Z <= 0) return false;
        var canvas = UIUtility.ScreenToCanvas(Game, new Vector2(s.X, s.Y));
        if (canvas.X < -LabelMargin || canvas.X > Game.ReferenceSize.X + LabelMargin) return false;
        start = new Vector2(Math.Clamp(canvas.X + dx, LabelMargin, Game.ReferenceSize.X - LabelMargin), canvas.Y + LabelLift);
        return true;
    }

    static float Rise(float age)
    {
        var t = age / LabelLife;
        return LabelRise * (1 - (1 - t) * (1 - t) * (1 - t));
    }

    Label? TakeLabel()
    {
        if (labels.Count == 0) return null;
        Label? oldest = null;
        for (var n = 0; n < labels.Count; n++)
        {
            var l = labels[(_labelTurn + n) % labels.Count];
            if (!l.live)
            {
                _labelTurn = (_labelTurn + n + 1) % labels.Count;
                return l;
            }
            if (oldest == null || l.age > oldest.age) oldest = l;
        }
        _labelTurn = (_labelTurn + 1) % labels.Count;
        return oldest;
    }

    static Vector3 LabelAnchor(EnemyBase enemy)
    {
        // Just over the bar: the bar's node stands where the model's head ends.
        if (enemy.healthBarParent != null) return enemy.healthBarParent.transform.Position;
        return enemy.Transform.Position + new Vector3(0, 2f, 0);
    }

    /// <summary>The shown number: rounded, never 0 for a hit that did something.</summary>
    internal static int Shown(float amount) => Math.Max(1, (int)MathF.Round(amount));

    static void Show(Label l)
    {
        l.text.Value = NumberText.Of(Shown(l.amount));
        var big = l.amount >= BigHit;
        l.text.fontSize = big ? 76f : l.amount >= 20f ? 62f : 52f;
        l.text.color = big ? BigHitColor : l.amount >= 20f ? HitColor : SmallHitColor;
    }

    void Place(Label l)
    {
        l.onScreen = TryStart(l.anchor, l.dx, out var start);
        l.start = start;
        if (!l.onScreen)
        {
            l.text.Alpha = 0;
            return;
        }
        l.rect.anchoredPosition = start + new Vector2(0, l.dy + Rise(l.age)) - Game.ReferenceSize * 0.5f;
        var pop = 1f + 0.45f * l.pop;
        l.rect.Transform.LocalScale = new Vector3(pop, pop, 1f);
        var fadeFrom = LabelLife - LabelFade;
        var alpha = l.age <= fadeFrom ? 1f : MathF.Max(0f, 1f - (l.age - fadeFrom) / LabelFade);
        var top = l.rect.anchoredPosition.Y + Game.ReferenceSize.Y * 0.5f + l.text.fontSize * pop * 0.5f;
        l.text.Alpha = alpha * MathEx.Clamp01((Game.ReferenceSize.Y - HudBand - top) / HudFade);
    }

    // ---- deaths ----

    /// <summary>An enemy vanished after its death: a puff where it stood and its energy off to the counter.</summary>
    public void OnDeath(EnemyBase enemy)
    {
        var position = enemy.Transform.Position;
        var height = enemy.healthBarParent != null ? enemy.healthBarParent.transform.Position.Y - position.Y : 2f;
        PlayPuff(position + new Vector3(0, height * 0.45f, 0), height / 2.35f, PuffColor);
        for (var i = 0; i < labels.Count; i++)
        {
            // Its numbers stay where they are; they no longer belong to a live enemy.
            if (ReferenceEquals(labels[i].enemy, enemy)) labels[i].enemy = null;
        }
        LaunchSparks(position + new Vector3(0, height * 0.5f, 0), Math.Clamp(enemy.energyValue, 1, MaxSparksPerDeath));
    }

    /// <summary>Plays a puff of <paramref name="color"/>, <paramref name="size"/> times the size of a brute's.</summary>
    internal void PlayPuff(Vector3 center, float size, Color color)
    {
        if (puffs.Count == 0) return;
        Puff? pick = null;
        for (var n = 0; n < puffs.Count && pick == null; n++)
        {
            var p = puffs[(_puffTurn + n) % puffs.Count];
            if (!p.live) pick = p;
        }
        pick ??= puffs[_puffTurn % puffs.Count];
        _puffTurn++;
        pick.center = center;
        pick.size = size;
        pick.color = color;
        pick.age = 0;
        // Each puff turns a little from the last, so two never look alike.
        pick.phase = _puffTurn * 2.39996f;
        pick.live = true;
        for (var i = 0; i < pick.balls.Length; i++) pick.balls[i].GameObject.SetActive(true);
        AdvancePuff(pick, 0);
    }

    void AdvancePuff(Puff p, float dt)
    {
        p.age += dt;
        if (p.age >= PuffLife)
        {
            p.live = false;
            for (var i = 0; i < p.balls.Length; i++) p.balls[i].GameObject.SetActive(false);
            return;
        }
        var t = p.age / PuffLife;
        var spread = 1 - (1 - t) * (1 - t);
        var n = p.balls.Length;
        for (var i = 0; i < n; i++)
        {
            var ball = p.balls[i];
            Vector3 offset;
            float size;
            if (i == 0)
            {
                // The core: a bright burst that is gone in the first half.
                offset = Vector3.Zero;
                size = (1.1f + 0.7f * t) * MathF.Max(0f, 1f - 2f * t);
            }
            else
            {
                var a = p.phase + (i - 1) * (MathF.PI * 2f / (n - 1));
                var up = (i & 1) == 0 ? 0.55f : 0.1f;
                offset = new Vector3(MathF.Cos(a), up, MathF.Sin(a)) * (1.15f * spread);
                size = 0.7f * (0.6f + 0.8f * spread) * (1f - t * t);
            }
            var bt = ball.Transform;
            bt.Position = p.center + offset * p.size;
            bt.LocalScale = new Vector3(size * p.size);
            ball.color = i == 0 ? Color.white.WithAlpha(0.95f * (1f - t)) : p.color.WithAlpha(p.color.A * (1f - t * t));
        }
    }

    // ---- energy flight ----

    void LaunchSparks(Vector3 world, int count)
    {
        var cam = Game.MainCamera;
        if (cam == null || sparks.Count == 0 || Counter() == null) return;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return;
        var from = UIUtility.ScreenToCanvas(Game, new Vector2(s.X, s.Y));
        for (var k = 0; k < count; k++)
        {
            var spark = sparks[_sparkTurn % sparks.Count];
            _sparkTurn++;
            // A fan of curves, and a short wait each, so the icons arrive one after another.
            var side = (k % 3 - 1) * 170f + (k & 1) * 60f;
            spark.from = from + new Vector2((k % 3 - 1) * 24f, (k / 3) * 20f);
            spark.bend = new Vector2(side, 120f + 40f * (k % 2));
            spark.age = -k * SparkStagger;
            spark.live = true;
            spark.rect.GameObject.SetActive(true);
            PlaceSpark(spark);
        }
    }

    /// <summary>The counter's icon on the HUD, looked up once; the HUD is built after the enemies.</summary>
    UIRect? Counter()
    {
        if (_counter != null) return _counter;
        var hud = GamePlayScreenManager.Instance;
        var text = hud != null ? hud.currentEnergyCountText : null;
        if (text == null) return null;
        var pill = text.Transform.Parent;
        var icon = pill != null ? pill.Find("EnergyIcon") : null;
        _counter = icon != null ? icon.GetComponent<UIRect>() : text.RectTransform;
        if (counterGlow != null && pill != null) counterGlow.RectTransform.anchoredPosition = pill.GetComponent<UIRect>()!.Position - Game.ReferenceSize * 0.5f;
        return _counter;
    }

    void PlaceSpark(Spark spark)
    {
        var counter = _counter;
        if (counter == null) return;
        var to = counter.Position;
        var t = MathEx.Clamp01(spark.age / SparkFlight);
        var visible = spark.age >= 0;
        // A quadratic curve through a point off to the side of the straight way.
        var mid = (spark.from + to) * 0.5f + spark.bend;
        var e = t * t * (3 - 2 * t);
        var a = Vector2.Lerp(spark.from, mid, e);
        var b = Vector2.Lerp(mid, to, e);
        var p = Vector2.Lerp(a, b, e);
        spark.rect.anchoredPosition = p - Game.ReferenceSize * 0.5f;
        var grow = MathF.Min(1f, (spark.age + 0.0001f) / 0.12f);
        var size = visible ? (0.6f + 0.6f * grow) * (1f - 0.45f * t) : 0f;
        spark.rect.Transform.LocalScale = new Vector3(size, size, 1f);
        spark.image.Alpha = visible ? 1f : 0f;
    }

    // ---- the frame ----

    protected override void Update()
    {
        var dt = Game.Time.UnscaledDeltaTime;
        for (var i = _flashing.Count - 1; i >= 0; i--)
        {
            if (_flashing[i].Advance(dt)) continue;
            _flashing[i].listed = false;
            _flashing[i] = _flashing[^1];
            _flashing.RemoveAt(_flashing.Count - 1);
        }
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.live) continue;
            l.age += dt;
            l.pop = MathF.Max(0f, l.pop - dt / LabelPop);
            if (l.age >= LabelLife)
            {
                l.live = false;
                l.enemy = null;
                l.rect.GameObject.SetActive(false);
                continue;
            }
            Place(l);
        }
        for (var i = 0; i < puffs.Count; i++)
        {
            if (puffs[i].live) AdvancePuff(puffs[i], dt);
        }
        for (var i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            if (!spark.live) continue;
            spark.age += dt;
            if (spark.age >= SparkFlight)
            {
                spark.live = false;
                spark.rect.GameObject.SetActive(false);
                _glowAge = 0;
                continue;
            }
            PlaceSpark(spark);
        }
        UpdateGlow(dt);
        WatchBase();
    }

    void UpdateGlow(float dt)
    {
        if (counterGlow == null) return;
        if (_glowAge >= GlowLife)
        {
            if (counterGlow.GameObject.ActiveSelf) counterGlow.GameObject.SetActive(false);
            return;
        }
        if (!counterGlow.GameObject.ActiveSelf) counterGlow.GameObject.SetActive(true);
        _glowAge += dt;
        var t = MathEx.Clamp01(_glowAge / GlowLife);
        counterGlow.Alpha = 1f - t;
        var s = 1f + 0.25f * t;
        counterGlow.RectTransform.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    void WatchBase()
    {
        if (_baseFell || playerBase == null || !playerBase.isDead) return;
        _baseFell = true;
        var at = playerBase.Transform.Position + new Vector3(0, 1.2f, -0.6f);
        PlayPuff(at + new Vector3(-3.2f, 0, 0), 2.6f, RubbleColor);
        PlayPuff(at, 3.2f, RubbleColor);
        PlayPuff(at + new Vector3(3.2f, 0, 0), 2.6f, RubbleColor);
    }

    protected override void OnDisable()
    {
        if (_onGameEnd != null) GameManager.OnGameEnd -= _onGameEnd;
        for (var i = 0; i < _flashing.Count; i++)
        {
            _flashing[i].Clear();
            _flashing[i].listed = false;
        }
        _flashing.Clear();
    }
}
