using System.Numerics;

namespace MergeBattery.Engine.Effects;

/// <summary>
/// A procedural particle effect. It plays when its object becomes active (a burst, or a steady
/// stream while looping); a burst that has finished switches its object off again, so the next
/// activation plays it anew. Particles live in a fixed pool: playing allocates nothing.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        internal float age;
        internal float life;
        public float size;
    }

    // Emission
    public int burstCount = 20;
    /// <summary>Particles per second while looping (0 = burst only).</summary>
    public float rate;
    public bool looping;
    public bool playOnEnable = true;
    public bool deactivateWhenDone = true;
    public int maxParticles = 64;

    // Shape: a cone around the object's forward (local +y when <see cref="emitUp"/>).
    public bool emitUp = true;
    public float coneAngle = 180f;
    public float speedMin = 2f;
    public float speedMax = 4f;
    public float lifeMin = 0.4f;
    public float lifeMax = 0.8f;
    public float sizeStart = 0.3f;
    public float sizeEnd;
    public float gravity = 4f;
    public float drag = 1f;
    public float spawnRadius = 0.2f;
    public Color colorStart = Color.white;
    public Color colorEnd = Color.white.WithAlpha(0);
    public Primitive shape = Primitive.Sphere;
    public float emission = 0.6f;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _emitCarry;
    bool _emitting;
    internal bool _listed;

    internal int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    internal bool IsPlaying => _emitting || _count > 0;
    internal bool IsEmitting => _emitting;

    protected override void Awake() => _particles = new Particle[Math.Max(1, maxParticles)];

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    /// <summary>Starts emitting: a burst at once, then a stream while looping.</summary>
    public void Play()
    {
        if (_particles.Length != Math.Max(1, maxParticles)) _particles = new Particle[Math.Max(1, maxParticles)];
        _emitting = looping;
        _emitCarry = 0;
        Emit(burstCount);
        Game.Effects.Track(this);
        if (!looping && _count == 0) Finish();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish at once. Child effects stop too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (!withChildren) return;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject.GetComponent<ParticleEffect>();
            if (child != null) child.Stop(true, clear);
        }
    }

    internal void Clear() => _count = 0;

    void Emit(int n)
    {
        var rnd = Game.Random;
        var origin = Transform.Position;
        var axis = emitUp ? Vector3.UnitY : Transform.Forward;
        var cos = MathF.Cos(MathF.Min(coneAngle, 180f) * 0.5f * MathEx.Deg2Rad);
        // Directions are drawn straight from the cone (not by rejection, which lets narrow cones spray everywhere).
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(axis, side);
        for (var i = 0; i < n && _count < _particles.Length; i++)
        {
            var cosT = 1f - rnd.Value * (1f - cos);
            var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            var phi = rnd.Value * 2f * MathF.PI;
            var dir = axis * cosT + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sinT;
            ref var p = ref _particles[_count++];
            p.position = origin + rnd.InsideUnitSphere * spawnRadius;
            p.velocity = dir * rnd.Range(speedMin, speedMax);
            p.age = 0;
            p.life = rnd.Range(lifeMin, lifeMax);
            p.size = sizeStart;
        }
    }

    internal void Simulate(float dt)
    {
        if (_emitting && rate > 0)
        {
            _emitCarry += rate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        var damp = MathF.Max(0, 1 - drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = p.velocity * damp + new Vector3(0, -gravity * dt, 0);
            p.position += p.velocity * dt;
            var t = p.age / p.life;
            p.size = sizeStart + (sizeEnd - sizeStart) * t;
            i++;
        }
        if (!_emitting && _count == 0) Finish();
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(colorStart, colorEnd, p.life > 0 ? p.age / p.life : 1);

    void Finish()
    {
        if (deactivateWhenDone && !looping && GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
