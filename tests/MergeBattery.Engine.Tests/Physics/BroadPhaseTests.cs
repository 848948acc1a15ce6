/*
 * Checks that the physics step reports the same contacts in the same order whichever search finds
 * the pairs. Two RandomFields are built from one seed, one testing every pair and the other using
 * the grid or the automatic choice; both are stepped alike and their logs compared line by line.
 * FieldRecorder writes the contacts into that log, and Queries adds overlap, ray and cast results.
 * A separate table of changes checks that a collider's attached body, and the contacts that depend
 * on it, follow when bodies or parents change.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests.Physics;

/// <summary>Logs every contact as "step:self>other" into a log shared by a whole field.</summary>
public sealed class FieldRecorder : Behaviour
{
    public List<string> log = new();
    /// <summary>
    /// Gives 0 until a field hooks it up to its own step counter.
    /// </summary>
    public Func<int> step = () => 0;
    /// <summary>Switches its object off at its first contact, as a shot that is spent does.</summary>
    public bool offOnContact;

    protected internal override void OnTriggerEnter(Collider other)
    {
        log.Add(step() + ":" + Name + ">" + other.Name);
        // This happens while contacts are being reported, so later contacts of the same step can
        // depend on it: a wrong order can show up as missing or extra lines too.
        if (offOnContact) GameObject.SetActive(false);
    }
}

/// <summary>
/// A field of still shapes and bodies of every sort, then random changes each step: moves, parking,
/// re-parenting, bodies added and removed, layers changed, colliders switched off, objects destroyed
/// and copied. Built twice from one seed, it makes the same changes in both, so only the physics differs.
/// </summary>
sealed class RandomField
{
    public readonly Game game;
    public readonly List<string> log = new();
    readonly Random _rnd;
    /// <summary>
    /// Destroyed objects keep their entry, which then compares equal to null; Change uses such an
    /// entry as a chance to add something new.
    /// </summary>
    readonly List<GameObject> _objects = new();
    readonly Collider?[] _overlaps = new Collider?[8];
    int _step;
    int _names;

    public RandomField(int seed, PhysicsWorld.ContactSearch search, float cellSize, int movers = 40)
    {
        game = PhysicsScene.NewGame();
        game.Physics.contactSearch = search;
        game.Physics.broadPhaseCellSize = cellSize;
        // Shapes get layers 0 to 3, so the field has ignored pairs within one layer and across
        // two.
        game.Physics.IgnoreLayerCollision(1, 1);
        game.Physics.IgnoreLayerCollision(2, 3);
        // Must exist before the first Shape, which draws from it.
        _rnd = new Random(seed);
        // A ground far bigger than the cells, as in the game.
        Add(Shape("ground", box: true, new Vector3(0, -1, 0), Vector3.Zero, new Vector3(40, 1, 40)));
        for (var i = 0; i < 40; i++) Add(Still());
        for (var i = 0; i < movers; i++) Add(Mover());
    }

    public void Step()
    {
        // Counted up first, so that contacts and queries of one step carry the same number,
        // starting at 1.
        _step++;
        for (var a = 0; a < 4; a++) Change();
        game.Step(PhysicsScene.Dt);
        Queries();
    }

    /// <summary>
    /// Which numbers are drawn depends on the objects that exist, their parents and their bodies,
    /// not on contacts or on what is switched off. Keep it so: if a contact could alter the draws,
    /// the two fields would no longer get the same changes.
    /// </summary>
    void Change()
    {
        var go = _objects[_rnd.Next(_objects.Count)];
        // 0 to 9 have a case of their own and 10 falls to the default, a new rotation. For a
        // destroyed entry 0 to 2 add a new shape and the rest do nothing.
        var what = _rnd.Next(11);
        if (go == null)
        {
            if (what < 3) Add(_rnd.Next(2) == 0 ? Still() : Mover());
            return;
        }
        switch (what)
        {
            case 0: go.transform.Position = Point(); break;
            case 1: go.SetActive(!go.ActiveSelf); break;
            case 2:
                // One time in three the object goes to the root; a destroyed pick gives null and
                // does the same.
                var to = _rnd.Next(3) == 0 ? null : Pick()?.transform;
                // Refuses a move under the object itself or one of its descendants, which would
                // close the parent chain into a ring.
                if (to != null && IsWithin(to, go.transform)) break;
                go.transform.SetParent(to, _rnd.Next(2) == 0);
                break;
            case 3:
                if (go.GetComponent<Rigidbody>() == null) go.AddComponent<Rigidbody>().velocity = Velocity();
                break;
            case 4:
                var body = go.GetComponent<Rigidbody>();
                if (body == null) break;
                if (_rnd.Next(2) == 0) GameObject.DestroyImmediate(body);
                else GameObject.Destroy(body);
                break;
            case 5: go.layer = _rnd.Next(4); break;
            case 6:
                var c = go.GetComponent<Collider>();
                if (c != null) c.enabled = !c.enabled;
                break;
            case 7:
                if (_rnd.Next(2) == 0) GameObject.DestroyImmediate(go);
                else GameObject.Destroy(go);
                break;
            case 8:
                var copy = GameObject.Instantiate(go, Point(), Quaternion.Identity);
                copy.name = "copy" + _names++;
                Add(copy);
                break;
            case 9:
                var rb = go.GetComponent<Rigidbody>();
                if (rb != null) rb.isKinematic = !rb.isKinematic;
                break;
            default:
                go.transform.Rotation = Quaternion.CreateFromYawPitchRoll(Angle(), Angle(), Angle());
                break;
        }
    }

    void Queries()
    {
        for (var q = 0; q < 3; q++)
        {
            var at = Point();
            // Half the queries see all layers, the others a single one: a draw of 2 gives the mask
            // 1 << 2 = 4.
            var mask = _rnd.Next(2) == 0 ? Layers.AllLayers : 1 << _rnd.Next(4);
            var n = game.Physics.OverlapSphereNonAlloc(at, 1f + (float)_rnd.NextDouble() * 3f, _overlaps, mask);
            var line = _step + ":overlap";
            // Names are joined in the order returned, so the order of the results is compared as
            // well as the set.
            for (var i = 0; i < n; i++) line += " " + _overlaps[i]!.Name;
            log.Add(line);
            Array.Clear(_overlaps);
            var ray = new Ray(Point(), Vector3.Normalize(Velocity() + new Vector3(0, 0, 0.1f)));
            // The distance is logged to four decimals, so the fields must agree on where the hit
            // lies and not only on what was hit.
            log.Add(game.Physics.Raycast(ray, out var hit, 50f) ? $"{_step}:ray {hit.Collider.Name} {hit.Distance:F4}" : _step + ":ray none");
            log.Add(game.Physics.SphereCast(ray.Origin, 0.3f, ray.Direction, out hit, 30f) ? $"{_step}:cast {hit.Collider.Name} {hit.Distance:F4}" : _step + ":cast none");
        }
    }

    static bool IsWithin(Transform t, Transform ancestor)
    {
        // Starts at t itself, so an object counts as within itself.
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    GameObject? Pick()
    {
        var go = _objects[_rnd.Next(_objects.Count)];
        // Not redundant: a destroyed object only compares equal to null, and the caller's ?. tests
        // the bare reference. Returning a real null keeps it from reading the transform of a
        // destroyed object.
        return go == null ? null : go;
    }

    GameObject Still()
    {
        var box = _rnd.Next(2) == 0;
        var size = new Vector3(0.2f + (float)_rnd.NextDouble() * 2f, 0.2f + (float)_rnd.NextDouble() * 2f, 0.2f + (float)_rnd.NextDouble() * 2f);
        return Shape("still" + _names++, box, Point(), new Vector3(Angle(), Angle(), Angle()), size);
    }

    GameObject Mover()
    {
        var box = _rnd.Next(3) == 0;
        // One number for all three axes, from 0.1 to 1.1. A sphere uses half of X, so its radius
        // runs from 0.05 to 0.55.
        var size = new Vector3(0.1f + (float)_rnd.NextDouble());
        var go = Shape("mover" + _names++, box, Point(), Vector3.Zero, size);
        var body = go.AddComponent<Rigidbody>();
        body.velocity = Velocity();
        body.useGravity = _rnd.Next(2) == 0;
        body.isKinematic = _rnd.Next(8) == 0;
        return go;
    }

    /// <summary>
    /// Draws the layer, the child, its scale and offOnContact after the caller's own draws. Adding
    /// or moving a draw changes the whole field a seed gives, and with it the number of contacts
    /// the tests ask for.
    /// </summary>
    GameObject Shape(string name, bool box, Vector3 at, Vector3 yawPitchRoll, Vector3 size)
    {
        var go = new GameObject(game, name) { layer = _rnd.Next(4) };
        go.transform.Position = at;
        go.transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawPitchRoll.X, yawPitchRoll.Y, yawPitchRoll.Z);
        // A third of the shapes sit on a scaled child, so bodies and scales come through parents.
        var holder = go;
        if (_rnd.Next(3) == 0)
        {
            holder = new GameObject(name + "/child", go.transform) { layer = go.layer };
            // Under a parent scaled by 1 to 2, this puts the shape 0.3 to 0.6 from the parent's
            // position.
            holder.transform.LocalPosition = new Vector3(0, 0.3f, 0);
            go.transform.LocalScale = new Vector3(1f + (float)_rnd.NextDouble());
        }
        if (box) holder.AddComponent<BoxCollider>().size = size;
        else holder.AddComponent<SphereCollider>().radius = size.X * 0.5f;
        // Sits beside the collider, so on a scaled child offOnContact switches off the child
        // alone; the parent, with any body it has, stays on.
        var recorder = holder.AddComponent<FieldRecorder>();
        recorder.log = log;
        recorder.step = () => _step;
        recorder.offOnContact = _rnd.Next(6) == 0;
        return go;
    }

    void Add(GameObject go)
    {
        _objects.Add(go);
        // Copies keep the template's recorder settings but must write to this field's log.
        foreach (var r in go.GetComponentsInChildrenList<FieldRecorder>())
        {
            // Instantiate gives a copy a list of its own, as the Holder test shows, so without
            // this line a copy's contacts would be missing from the comparison.
            r.log = log;
            // Reads the counter when the contact happens, not its value now.
            r.step = () => _step;
        }
    }

    /// <summary>
    /// X and Z run from -8 to 8, Y from -1 to 3: small enough that shapes meet often.
    /// </summary>
    Vector3 Point() => new((float)_rnd.NextDouble() * 16 - 8, (float)_rnd.NextDouble() * 4 - 1, (float)_rnd.NextDouble() * 16 - 8);

    Vector3 Velocity()
    {
        // Mostly walking pace, some shots that cross many cells in one step.
        var speed = _rnd.Next(5) == 0 ? 300f : 4f;
        // Each axis gets up to half the speed either way: 150 for a shot, 2 at walking pace.
        return new Vector3((float)_rnd.NextDouble() - 0.5f, (float)_rnd.NextDouble() - 0.5f, (float)_rnd.NextDouble() - 0.5f) * speed;
    }

    float Angle() => (float)_rnd.NextDouble() * MathF.PI * 2;
}

static class ChildrenList
{
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        // Inactive objects are included, so a copy of something switched off is wired up before it
        // is switched on again.
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}

public class BroadPhaseTests
{
    public static TheoryData<int, float> Fields()
    {
        var data = new TheoryData<int, float>();
        // Cell sizes: chosen from the shapes, tiny (most shapes too big for a cell), one cell for everything.
        foreach (var cell in new[] { 0f, 0.05f, 1000f })
        {
            for (var seed = 1; seed <= 5; seed++) data.Add(seed, cell);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Grid_FindsTheSameContactsInTheSameOrder_AsTestingEveryPair(int seed, float cellSize)
    {
        var reference = new RandomField(seed, PhysicsWorld.ContactSearch.Pairs, cellSize);
        var grid = new RandomField(seed, PhysicsWorld.ContactSearch.Grid, cellSize);

        for (var i = 0; i < 150; i++)
        {
            reference.Step();
            grid.Step();
        }

        // Only contact lines hold '>'. The queries add nine lines a step whatever happens, so the
        // length of the log would not show whether anything touched.
        var contacts = reference.log.Count(l => l.Contains('>'));
        Assert.True(contacts > 30, $"only {contacts} contacts: the field tests too little");
        Assert.Equal(reference.log, grid.log);
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 12)]
    [InlineData(3, 20)]
    public void TheSearchChosenByCount_FindsTheSameContacts_AsTestingEveryPair(int seed, int movers)
    {
        // Few enough movers that the step switches between pairs and the grid as bodies come and go.
        var reference = new RandomField(seed, PhysicsWorld.ContactSearch.Pairs, 0f, movers);
        var auto = new RandomField(seed, PhysicsWorld.ContactSearch.Auto, 0f, movers);

        for (var i = 0; i < 150; i++)
        {
            reference.Step();
            auto.Step();
        }

        // With as few as 4 movers contacts can be rare, so a single one is enough here.
        Assert.Contains(reference.log, l => l.Contains('>'));
        Assert.Equal(reference.log, auto.log);
    }

    /// <summary>A shape on a child of "parent", and "other" with a body of its own, far away.</summary>
    public sealed record Parts(GameObject Shape, GameObject Parent, GameObject Other);

    /// <summary>
    /// For rows where the shape starts with no body above it and so counts as still.
    /// </summary>
    static void None(Parts p) { }

    /// <summary>
    /// The change in one row and the starting point in others.
    /// </summary>
    static void ParentBody(Parts p) => p.Parent.AddComponent<Rigidbody>();

    /// <summary>
    /// A row holds its description, the setup, the change, and the name of the object whose body
    /// the shape must end up with, or null for none.
    /// </summary>
    public static TheoryData<string, Action<Parts>, Action<Parts>, string?> BodyChanges => new()
    {
        { "body added to the shape's object", None, p => p.Shape.AddComponent<Rigidbody>(), "shape" },
        { "body added to the parent", None, ParentBody, "parent" },
        { "moved under an object with a body", None, p => p.Shape.transform.SetParent(p.Other.transform), "other" },
        { "parent moved under an object with a body", None, p => p.Parent.transform.SetParent(p.Other.transform), "other" },
        { "parent's body removed at once", ParentBody, p => GameObject.DestroyImmediate(p.Parent.GetComponent<Rigidbody>()), null },
        { "parent's body removed at the end of the frame", ParentBody, p => GameObject.Destroy(p.Parent.GetComponent<Rigidbody>()), null },
        { "moved out from under the body", ParentBody, p => p.Shape.transform.SetParent(null), null },
        { "the body's object destroyed, the shape kept", p => p.Shape.transform.SetParent(p.Other.transform), p =>
            {
                // Children are destroyed with their parent, so the shape has to leave first.
                p.Shape.transform.SetParent(null);
                GameObject.DestroyImmediate(p.Other);
            }, null },
    };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void AttachedRigidbody_FollowsEveryChange_AndTheStepWithIt(string _, Action<Parts> setup, Action<Parts> change, string? expected)
    {
        var game = PhysicsScene.NewGame();
        var parent = new GameObject(game, "parent");
        var parts = new Parts(new GameObject("shape", parent.transform), parent, new GameObject(game, "other"));
        var collider = parts.Shape.AddComponent<SphereCollider>();
        parts.Other.AddComponent<Rigidbody>().isKinematic = true;
        // Far from the wall, so a shape moved under this object is reported only if SetParent
        // keeps its world position.
        parts.Other.transform.Position = new Vector3(50, 0, 0);
        // The shape sits inside the wall: it is reported whenever it starts to count as moving.
        var wall = PhysicsScene.Box(game, "wall", "Enemy", Vector3.Zero, new Vector3(4, 4, 4));
        var hits = wall.GameObject.AddComponent<ContactLog>();
        setup(parts);
        game.Steps(2); // the first answer is cached by now
        // A setup with a body has already reported the shape; only what the change brings may
        // count.
        hits.log.Clear();

        change(parts);
        // A queued removal takes effect at the end of the first step, so the second is the first
        // to run without the body.
        game.Steps(2);

        Assert.Equal(expected, collider.AttachedRigidbody?.Name);
        // A shape that starts to count as moving enters the wall once; one that lost its body must
        // bring no new entry.
        Assert.Equal(expected is null ? 0 : 1, hits.log.Count);
    }
}
