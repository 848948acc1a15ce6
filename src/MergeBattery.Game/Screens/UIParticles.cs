using System.Numerics;
using MergeBattery.Engine.UI;

/// <summary>
/// Sparks on the canvas, made of images: a burst when the object comes on, a stream while it is on.
/// The 3D particle effects live in the world and draw with the field; these draw in the UI's order,
/// in canvas units. With <see cref="leaveBehind"/> the sparks stay where they were let go while the
/// object moves (a trail); they live on a layer beside it and go when it goes. Every image is made
/// up front, so a playing effect allocates nothing.
/// </summary>
public sealed class UIParticles : Behaviour
{
    struct Spark
    {
        public Vector2 position;
        public Vector2 velocity;
        internal float age;
        internal float life;
        internal float angle;
        public float spin;
    }

    public Sprite? sprite;
    /// <summary>Sparks let go at once when the object comes on.</summary>
    public int burstCount;
    /// <summary>Sparks per second while on.</summary>
    public float rate;
    internal int maxParticles = 16;
    internal float lifeMin = 0.3f;
    internal float lifeMax = 0.5f;
    /// <summary>Canvas units per second, in a random direction.</summary>
    internal float speedMin;
    internal float speedMax;
    /// <summary>Share of the speed lost per second.</summary>
    public float drag;
    /// <summary>Canvas units per second squared, downward.</summary>
    internal float gravity;
    internal float spawnRadius;
    internal float sizeStart = 40f;
    internal float sizeEnd;
    /// <summary>Largest turn of a spark, degrees per second, either way.</summary>
    internal float spinSpeed;
    internal Color colorStart = Color.white;
    internal Color colorEnd = Color.white.WithAlpha(0f);
    public bool leaveBehind;

    Spark[] _sparks = Array.Empty<Spark>();
    Image[] _images = Array.Empty<Image>();
    int _count;
    int _shown;
    float _carry;
    Vector2 _last;
    bool _hasLast;
    UIRect? _rect;
    UIRect? _host;
    GameObject? _layer;

    internal int ParticleCount => _count;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        var max = Math.Max(1, maxParticles);
        _sparks = new Spark[max];
        _images = new Image[max];
        var parent = Transform.Parent;
        if (leaveBehind && parent != null)
        {
            // A layer filling the parent: sparks keep their place there while this object moves.
            var layer = UIFactory.CreateStretched(GameObject.name + "Sparks", parent);
            _layer = layer.GameObject;
            _host = layer;
        }
        else
        {
            _host = _rect;
        }
        Component hostParent = _host != null ? _host : Transform;
        for (var i = 0; i < max; i++)
        {
            var image = UIFactory.CreateImage("Spark", hostParent, new Vector2(sizeStart, sizeStart), sprite, Color.clear);
            image.raycastTarget = false;
            _images[i] = image;
        }
    }

    protected override void OnEnable()
    {
        _hasLast = false;
        _carry = 0f;
        if (burstCount > 0) Emit(burstCount, Vector2.Zero, Vector2.Zero);
    }

    // A trail's sparks live beside it: switched off, it takes them away too.
    protected override void OnDisable()
    {
        _count = 0;
        Show();
    }

    protected override void OnDestroy()
    {
        if (_layer != null) Destroy(_layer);
    }

    protected override void Update()
    {
        var dt = Game.Time.DeltaTime;
        if (rate > 0f && dt > 0f)
        {
            var here = leaveBehind ? EmitterInHost() : Vector2.Zero;
            if (!_hasLast)
            {
                _last = here;
                _hasLast = true;
            }
            _carry += rate * dt;
            var n = (int)_carry;
            _carry -= n;
            // Spread along the way travelled since the last frame, so a fast emitter leaves no gaps.
            if (n > 0) Emit(n, _last, here);
            _last = here;
        }
        Simulate(dt);
        Show();
    }

    Vector2 EmitterInHost()
    {
        if (_rect == null || _host == null) return Vector2.Zero;
        _host.GetFrame(out _, out var hostToCanvas);
        if (!Matrix3x2.Invert(hostToCanvas, out var canvasToHost)) return Vector2.Zero;
        return Vector2.Transform(_rect.Position, canvasToHost);
    }

    void Emit(int n, Vector2 from, Vector2 to)
    {
        var random = Game.Random;
        for (var i = 0; i < n && _count < _sparks.Length; i++)
        {
            var along = Vector2.Lerp(from, to, (i + 1f) / n);
            var turn = random.Value * MathF.Tau;
            var dir = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            ref var s = ref _sparks[_count++];
            s.position = along + dir * (spawnRadius * MathF.Sqrt(random.Value));
            s.velocity = dir * random.Range(speedMin, speedMax);
            s.age = 0f;
            s.life = MathF.Max(1e-3f, random.Range(lifeMin, lifeMax));
            s.angle = random.Value * 360f;
            s.spin = random.Range(-spinSpeed, spinSpeed);
        }
    }

    void Simulate(float dt)
    {
        var damp = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var s = ref _sparks[i];
            s.age += dt;
            if (s.age >= s.life)
            {
                _sparks[i] = _sparks[--_count];
                continue;
            }
            s.velocity = s.velocity * damp - new Vector2(0f, gravity * dt);
            s.position += s.velocity * dt;
            s.angle += s.spin * dt;
            i++;
        }
    }

    void Show()
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var s = ref _sparks[i];
            var image = _images[i];
            var t = s.age / s.life;
            var size = sizeStart + (sizeEnd - sizeStart) * t;
            var r = image.RectTransform;
            r.anchoredPosition = s.position;
            r.sizeDelta = new Vector2(size, size);
            image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s.angle * MathEx.Deg2Rad);
            image.color = Color.Lerp(colorStart, colorEnd, t);
        }
        for (var i = _count; i < _shown; i++) _images[i].color = Color.clear;
        _shown = _count;
    }
}
