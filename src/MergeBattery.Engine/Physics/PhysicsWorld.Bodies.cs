using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeBattery.Engine;

/// <summary>
/// Rigid bodies and trigger contacts.
/// <para>
/// A fixed step first moves every active, non-kinematic body (see <see cref="Rigidbody"/>), then
/// looks for contacts. Only pairs with a rigid body on at least one side are watched, as in the usual
/// engines: a collider with no body never sees another collider with no body. Every contact is a
/// trigger contact (there is no collision response), whether or not either side is marked
/// <see cref="Collider.isTrigger"/>.
/// </para>
/// <para>
/// A moving body's collider is swept from where the step started to where it ended, so a fast shot
/// cannot pass through a thin box unseen. A sphere sweeps exactly against spheres and oriented
/// boxes; a box tests its end pose and sweeps the largest ball inside it. Kinematic bodies are not
/// swept (code may teleport them): they are tested where they stand.
/// </para>
/// <para>
/// When a pair starts touching, <see cref="Behaviour.OnTriggerEnter"/> runs on each enabled behaviour
/// of the body's collider object (and of the body's object, when that is a different one), then on
/// those of the other collider's object; each gets the opposite collider. A pair is reported once
/// while it keeps touching at the end of each step, and again after it has been apart. Contacts are
/// found from the poses after the move, then reported body by body in the order bodies were added,
/// each body's contacts in order of distance along its path. Once an object is destroyed (even with
/// the deferred destroy) or deactivated by a callback, it gets and causes no further callbacks.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Gravity applied to bodies.</summary>
    internal Vector3 gravity = new(0, -9.81f, 0);

    readonly List<Rigidbody> _bodies = new();
    readonly int[] _layerCollisionMasks = CreateLayerMasks();

    // Per-step scratch, kept between steps so a step allocates nothing once warmed up. Shapes are the
    // active colliders only, in collider order; their references sit apart so that clearing them after
    // a step is cheap.
    // A match's colliders fit the first sizes, so they do not grow during play.
    const int FirstSize = 256;
    ShapeData[] _shapes = new ShapeData[FirstSize];
    Collider[] _shapeCollider = new Collider[FirstSize];
    Rigidbody?[] _shapeBody = new Rigidbody?[FirstSize];
    Contact[] _contacts = new Contact[256];
    long[] _moverKeys = new long[FirstSize];
    int[] _moverIndex = new int[FirstSize];
    Vector4[] _moverSwept = new Vector4[FirstSize];
    float[] _moverReach = new float[FirstSize];
    int[] _stillIndex = new int[FirstSize];
    Vector4[] _stillSwept = new Vector4[FirstSize];
    float[] _stillReach = new float[FirstSize];
    int[] _stillLayerBit = new int[FirstSize];
    internal readonly BroadPhaseGrid _grid = new();
    int _pairCapacity = 256;
    int _contactCount;
    HashSet<PairKey> _touching = new(256);
    HashSet<PairKey> _touchingNext = new(256);
    bool _stepping;

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    static int[] CreateLayerMasks()
    {
        var m = new int[32];
        Array.Fill(m, -1);
        return m;
    }

    /// <summary>Stops (or restarts) contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (ignore)
        {
            _layerCollisionMasks[layerA] &= ~(1 << layerB);
            _layerCollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisionMasks[layerA] |= 1 << layerB;
            _layerCollisionMasks[layerB] |= 1 << layerA;
        }
    }

    internal void AddBody(Rigidbody b)
    {
        b._worldIndex = _bodies.Count;
        _bodies.Add(b);
        _hierarchyVersion++;
    }

    internal void RemoveBody(Rigidbody b)
    {
        // Keeps the order bodies were added in (it is the order contacts are reported in).
        var i = b._worldIndex;
        _hierarchyVersion++;
        if (i < 0 || i >= _bodies.Count || !ReferenceEquals(_bodies[i], b)) return;
        _bodies.RemoveAt(i);
        for (var k = i; k < _bodies.Count; k++) _bodies[k]._worldIndex = k;
        b._worldIndex = -1;
    }

    /// <summary>
    /// Width of the broad phase's grid cells in world units; 0 (the default) picks one each step from
    /// the sizes of the shapes. It changes only how fast contacts are found, never which.
    /// </summary>
    internal float broadPhaseCellSize;

    /// <summary>How contacts are searched for; both ways find the same ones in the same order.</summary>
    internal ContactSearch contactSearch;

    internal enum ContactSearch
    {
        /// <summary>Pairs for a few movers, the grid for crowds.</summary>
        Auto,
        /// <summary>Every pair: the reference the grid is checked against.</summary>
        Pairs,
        Grid,
    }

    /// <summary>
    /// Below this many mover-shape pairs the pairwise loop is cheaper than filing every shape in the grid: a
    /// match mostly has a handful of shots in the air over about fifty still shapes.
    /// </summary>
    const int PairsBelow = 1024;

    /// <summary>Counts re-parentings and bodies coming and going: a collider's cached body is good while it stands.</summary>
    internal int _hierarchyVersion;

    /// <summary>An object changed parent: every collider looks for its body again.</summary>
    internal void HierarchyChanged() => _hierarchyVersion++;

    /// <summary>One fixed step: moves bodies, then reports the contacts that began.</summary>
    internal void Step(float dt)
    {
        if (_stepping) throw new InvalidOperationException("Physics step re-entered from a contact callback.");
        _stepping = true;
        var shapeCount = 0;
        try
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (IsGone(b.GameObject)) b._stepDelta = Vector3.Zero;
                else b.Integrate(dt, gravity);
            }
            shapeCount = CaptureShapes();
            FindContacts(shapeCount);
            Report();
        }
        finally
        {
            // Also after a callback threw: the next step must start clean, and no shape may keep a
            // destroyed object alive.
            Array.Clear(_shapeCollider, 0, shapeCount);
            Array.Clear(_shapeBody, 0, shapeCount);
            _contactCount = 0;
            _stepping = false;
        }
    }

    // ---- shapes ----

    struct ShapeData
    {
        internal int bodyOrder;
        public Vector3 center;
        internal Vector3 delta;
        internal Quaternion rotation;
        public Vector3 half;
        public float radius;
        internal float bound;
        internal int layer;
        internal bool isBox;
        internal bool isMover;
    }

    int CaptureShapes()
    {
        var all = _colliders.Count;
        if (_shapes.Length < all)
        {
            var size = Math.Max(all, _shapes.Length * 2);
            _shapes = new ShapeData[size];
            _shapeCollider = new Collider[size];
            _shapeBody = new Rigidbody?[size];
        }
        var n = 0;
        for (var i = 0; i < all; i++)
        {
            var c = _colliders[i];
            // Parked and switched-off colliders are left out of the step.
            if (IsGone(c)) continue;
            ref var s = ref _shapes[n];
            var body = c.CachedBody(_hierarchyVersion);
            _shapeCollider[n] = c;
            _shapeBody[n] = body;
            s.isMover = body is not null;
            s.bodyOrder = body is not null ? body._worldIndex : -1;
            s.delta = body is not null ? body._stepDelta : Vector3.Zero;
            s.layer = c.GameObject.layer;
            FillShape(c, ref s);
            n++;
        }
        return n;
    }

    static void FillShape(Collider c, ref ShapeData s)
    {
        if (c is SphereCollider sc)
        {
            s.isBox = false;
            s.center = sc.WorldCenter;
            s.radius = sc.WorldRadius;
            s.bound = s.radius;
        }
        else if (c is BoxCollider bc)
        {
            s.isBox = true;
            bc.GetWorldBox(out s.center, out s.rotation, out s.half);
            s.radius = MathF.Min(s.half.X, MathF.Min(s.half.Y, s.half.Z));
            s.bound = s.half.Length();
        }
        else
        {
            var (center, radius) = c.Bounds;
            s.isBox = false;
            s.center = center;
            s.radius = radius;
            s.bound = radius;
        }
    }

    // ---- contacts ----

    struct Contact
    {
        public int mover;
        public int other;
        public float t;
        internal bool endOverlap;
        internal bool wasTouching;
        internal bool reported;
    }

    readonly struct PairKey : IEquatable<PairKey>
    {
        readonly Collider _a;
        readonly Collider _b;

        public PairKey(Collider a, Collider b)
        {
            _a = a;
            _b = b;
        }

        public bool Equals(PairKey o)
            => (ReferenceEquals(_a, o._a) && ReferenceEquals(_b, o._b)) || (ReferenceEquals(_a, o._b) && ReferenceEquals(_b, o._a));

        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);

        public override int GetHashCode() => RuntimeHelpers.GetHashCode(_a) ^ RuntimeHelpers.GetHashCode(_b);
    }

    void FindContacts(int n)
    {
        var shapes = _shapes;
        // Sized for every collider, parked ones too: those come back without warning.
        var all = _colliders.Count;
        if (_moverKeys.Length < all)
        {
            var size = Math.Max(all, _moverKeys.Length * 2);
            _moverKeys = new long[size];
            _moverIndex = new int[size];
            _moverSwept = new Vector4[size];
            _moverReach = new float[size];
            _stillIndex = new int[size];
            _stillSwept = new Vector4[size];
            _stillReach = new float[size];
            _stillLayerBit = new int[size];
        }

        // Movers in the order their bodies were added (then by collider), so reports do not depend on
        // how the collider list was shuffled by removals. Each shape gets the ball that holds it over
        // the whole step: two shapes whose balls are apart cannot have touched.
        var movers = 0;
        var still = 0;
        for (var i = 0; i < n; i++)
        {
            ref var s = ref shapes[i];
            if (s.isMover)
            {
                _moverKeys[movers++] = ((long)s.bodyOrder << 32) | (uint)i;
            }
            else
            {
                _stillIndex[still] = i;
                _stillSwept[still] = new Vector4(s.center, 0f);
                _stillReach[still] = s.bound;
                _stillLayerBit[still] = 1 << s.layer;
                still++;
            }
        }
        SortKeys(_moverKeys, movers);
        for (var m = 0; m < movers; m++)
        {
            var i = (int)(_moverKeys[m] & 0xffffffff);
            _moverIndex[m] = i;
            ref var s = ref shapes[i];
            _moverSwept[m] = new Vector4(s.center - s.delta * 0.5f, 0f);
            _moverReach[m] = s.bound + s.delta.Length() * 0.5f;
        }

        if (contactSearch == ContactSearch.Pairs || (contactSearch == ContactSearch.Auto && (long)movers * (still + movers) < PairsBelow))
        {
            for (var m = 0; m < movers; m++)
            {
                var first = _contactCount;
                for (var j = 0; j < still; j++) TestStill(m, j);
                // Two bodies: the earlier mover handles the pair; a body never touches itself.
                for (var q = m + 1; q < movers; q++) TestMovers(m, q);
                SortByDistance(first, _contactCount);
            }
            return;
        }

        // Still shapes take keys 0 .. still - 1 and movers the keys after, so a query's ascending keys
        // give the order of the pairwise loop: still shapes by collider, then the later movers.
        var grid = _grid;
        grid.Clear(all);
        for (var j = 0; j < still; j++)
        {
            // A still box goes in as the box it is: a ground's ball would reach far into the sky.
            ref var s = ref shapes[_stillIndex[j]];
            if (s.isBox) grid.Add(s.center, WorldExtent(s.rotation, s.half), s.layer);
            else grid.Add(AsVector3(_stillSwept[j]), _stillReach[j], s.layer);
        }
        // Only layers some mover meets need filing: shells that ignore shells are never looked for.
        var sought = 0;
        for (var m = 0; m < movers; m++)
        {
            var layer = shapes[_moverIndex[m]].layer;
            grid.Add(AsVector3(_moverSwept[m]), _moverReach[m], layer);
            sought |= _layerCollisionMasks[layer];
        }
        grid.Build(broadPhaseCellSize, sought);
        for (var m = 0; m < movers; m++)
        {
            var first = _contactCount;
            var found = grid.Query(still + m, still, _layerCollisionMasks[shapes[_moverIndex[m]].layer]);
            var keys = grid.Results(found);
            for (var f = 0; f < keys.Length; f++)
            {
                var k = keys[f];
                if (k < still) TestStill(m, k);
                else TestMovers(m, k - still);
            }
            SortByDistance(first, _contactCount);
        }
    }

    /// <summary>Mover m against still shape j: the exact test, behind the balls and the layers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void TestStill(int m, int j)
    {
        var reach = _moverReach[m] + _stillReach[j];
        if (Vector4.DistanceSquared(_moverSwept[m], _stillSwept[j]) > reach * reach) return;
        var i = _moverIndex[m];
        ref var a = ref _shapes[i];
        if ((_layerCollisionMasks[a.layer] & _stillLayerBit[j]) == 0) return;
        var k = _stillIndex[j];
        if (Touches(ref a, ref _shapes[k], a.delta, out var t, out var endOverlap)) AddContact(i, k, t, endOverlap);
    }

    /// <summary>Mover m against the later mover q.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void TestMovers(int m, int q)
    {
        var i = _moverIndex[m];
        var k = _moverIndex[q];
        ref var a = ref _shapes[i];
        ref var b = ref _shapes[k];
        // Layer first: it is what rules out most mover pairs (shells against shells).
        if ((_layerCollisionMasks[a.layer] & (1 << b.layer)) == 0) return;
        var reach = _moverReach[m] + _moverReach[q];
        if (Vector4.DistanceSquared(_moverSwept[m], _moverSwept[q]) > reach * reach || ReferenceEquals(_shapeBody[i], _shapeBody[k])) return;
        if (Touches(ref a, ref b, a.delta - b.delta, out var t, out var endOverlap)) AddContact(i, k, t, endOverlap);
    }

    static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Half sizes along the world axes of a turned box.</summary>
    static Vector3 WorldExtent(Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>Ascending order; the keys of one step are mostly in the order of the last, so check before sorting.</summary>
    static void SortKeys(long[] keys, int count)
    {
        for (var i = 1; i < count; i++)
        {
            if (keys[i - 1] > keys[i])
            {
                Array.Sort(keys, 0, count);
                return;
            }
        }
    }

    static bool Touches(ref ShapeData a, ref ShapeData b, Vector3 rel, out float t, out bool endOverlap)
    {
        if (!a.isBox)
        {
            return b.isBox
                ? Sweeps.SphereBox(a.center, rel, a.radius, b.center, b.rotation, b.half, out t, out endOverlap)
                : Sweeps.SphereSphere(a.center, rel, a.radius, b.center, b.radius, out t, out endOverlap);
        }
        // A box mover: exact at its end pose, plus the ball inside it swept along the path.
        bool swept;
        if (b.isBox)
        {
            endOverlap = Sweeps.BoxBox(a.center, a.rotation, a.half, b.center, b.rotation, b.half);
            swept = Sweeps.SphereBox(a.center, rel, a.radius, b.center, b.rotation, b.half, out t, out _);
        }
        else
        {
            endOverlap = Sweeps.SphereBoxOverlap(b.center, b.radius, a.center, a.rotation, a.half);
            swept = Sweeps.SphereSphere(a.center, rel, a.radius, b.center, b.radius, out t, out _);
        }
        if (!swept) t = 1f;
        return swept || endOverlap;
    }

    void AddContact(int mover, int other, float t, bool endOverlap)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount++] = new Contact
        {
            mover = mover,
            other = other,
            t = t,
            endOverlap = endOverlap,
            wasTouching = _touching.Contains(new PairKey(_shapeCollider[mover], _shapeCollider[other])),
        };
    }

    void SortByDistance(int from, int to)
    {
        // Insertion sort: a body touches few things per step, and equal distances keep collider order.
        for (var i = from + 1; i < to; i++)
        {
            var c = _contacts[i];
            var k = i - 1;
            while (k >= from && _contacts[k].t > c.t)
            {
                _contacts[k + 1] = _contacts[k];
                k--;
            }
            _contacts[k + 1] = c;
        }
    }

    void Report()
    {
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.wasTouching) continue;
            var a = _shapeCollider[c.mover];
            var b = _shapeCollider[c.other];
            if (IsGone(a) || IsGone(b)) continue;
            c.reported = true;
            if (!Deliver(a, _shapeBody[c.mover], b)) continue;
            Deliver(b, _shapeBody[c.other], a);
        }

        _touchingNext.Clear();
        if (_contactCount > _pairCapacity)
        {
            // Grow both sets together: they swap every step.
            _pairCapacity = Math.Max(_contactCount, _pairCapacity * 2);
            _touching.EnsureCapacity(_pairCapacity);
            _touchingNext.EnsureCapacity(_pairCapacity);
        }
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (!c.endOverlap || !(c.wasTouching || c.reported)) continue;
            var a = _shapeCollider[c.mover];
            var b = _shapeCollider[c.other];
            // A side that went away during the callbacks is apart: coming back is a new contact.
            if (!IsGone(a) && !IsGone(b)) _touchingNext.Add(new PairKey(a, b));
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingNext.Clear();
    }

    /// <summary>Calls the contact on one side; false once either side is gone.</summary>
    static bool Deliver(Collider self, Rigidbody? body, Collider other)
    {
        var go = self.GameObject;
        if (!DeliverTo(go, self, other)) return false;
        if (body != null && !ReferenceEquals(body.GameObject, go) && !DeliverTo(body.GameObject, self, other)) return false;
        return true;
    }

    static bool DeliverTo(GameObject go, Collider self, Collider other)
    {
        var list = go._components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            b.OnTriggerEnter(other);
            if (IsGone(self) || IsGone(other)) return false;
        }
        return true;
    }

    static bool IsGone(Collider c) => !c.IsActive || IsGone(c.GameObject);

    /// <summary>Inactive, destroyed, or waiting for the end-of-frame destroy (itself or an ancestor).</summary>
    static bool IsGone(GameObject go)
    {
        if (!go.ActiveInHierarchy) return true;
        for (var t = go.transform; t != null; t = t.Parent)
        {
            if (t.GameObject._pendingDestroy) return true;
        }
        return false;
    }

    // ---- sphere cast ----

    /// <summary>
    /// Nearest collider a ball meets when moved from <paramref name="origin"/> along
    /// <paramref name="direction"/>. A collider the ball already overlaps at the start is met at distance 0.
    /// The hit point is the collider's point nearest the ball's centre at the moment of contact.
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || radius < 0 || !(maxDistance >= 0)) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e6f;
        var rel = direction / len * maxDistance;
        var end = origin + rel;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        ShapeData s = default;
        foreach (var c in _colliders)
        {
            if (!c.IsActive || !Layers.InMask(c.GameObject.layer, layerMask)) continue;
            FillShape(c, ref s);
            var hitIt = s.isBox
                ? Sweeps.SphereBox(end, rel, radius, s.center, s.rotation, s.half, out var t, out _)
                : Sweeps.SphereSphere(end, rel, radius, s.center, s.radius, out t, out _);
            if (hitIt && t < best)
            {
                best = t;
                bestCollider = c;
            }
        }
        if (bestCollider == null) return false;
        var at = origin + rel * best;
        hit = new RaycastHit(bestCollider, bestCollider.ClosestPoint(at), best * maxDistance);
        return true;
    }
}
