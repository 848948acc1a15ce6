/*
 * Drives a Game by hand through Step and checks when behaviours wake, update and die, and in what
 * order. Recorder writes one "label:callback" line per engine callback, so a test can compare its
 * list with the expected sequence. The step lengths matter: FixedUpdate is expected once 0.02
 * seconds have built up, while Update runs on each Step of an active object. Further tests check
 * that copies point at their own objects, that the renderer list keeps its order without growing,
 * and that copies made asleep stay out of the scene until Wake.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests;

/// <summary>
/// Log and label are public so that several recorders can share one list and still be told apart,
/// as the update order test does. They can only be set once AddComponent has returned, and on an
/// active object Awake and OnEnable have run by then: those two lines go to the first list, under
/// "r".
/// </summary>
public sealed class Recorder : Behaviour
{
    public List<string> log = new();
    public string label = "r";

    void Add(string s) => log.Add(label + ":" + s);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void Callbacks_RunInLifecycleOrder()
    {
        var game = new Game();
        var go = new GameObject(game, "a");
        var r = go.AddComponent<Recorder>();
        // On an active object AddComponent runs Awake and OnEnable before it returns; Start waits
        // for the first Step.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.log);
        game.Step(0.02f);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update" }, r.log);
        // Half a fixed step, so only Update is added, at index 5. The next 0.01 completes 0.02
        // seconds, and FixedUpdate comes back at index 6, ahead of that step's Update.
        game.Step(0.01f);
        Assert.Equal("r:Update", r.log[5]);
        game.Step(0.01f);
        Assert.Equal("r:FixedUpdate", r.log[6]);
        r.log.Clear();
        go.SetActive(false);
        // A whole step while the object is off adds no line, and switching it on again repeats
        // OnEnable without a second Awake.
        game.Step(0.02f);
        go.SetActive(true);
        Assert.Equal(new[] { "r:OnDisable", "r:OnEnable" }, r.log);
        r.log.Clear();
        GameObject.Destroy(go);
        Assert.True(go.Exists(), "deferred destroy keeps the object until the end of the frame");
        // The queued object still gets its full last frame: FixedUpdate and Update come before the
        // clean-up.
        game.Step(0.02f);
        Assert.Equal(new[] { "r:FixedUpdate", "r:Update", "r:OnDisable", "r:OnDestroy" }, r.log);
        var log = r.log;
        // The C# reference is still set here; the overloaded == reports the destroyed object as
        // null. A plain reference test such as ?. would not notice.
        Assert.True(go == null, "a destroyed object compares equal to null");
        Assert.False(r.Exists());
        game.Step(0.02f);
        Assert.Equal(4, log.Count);
    }

    [Theory]
    [InlineData("at once")]
    [InlineData("at once after a queued destroy")]
    [InlineData("queued twice")]
    public void Destruction_RunsTheCleanUpExactlyOnce_AndTheObjectIsAbsentFromThenOn(string how)
    {
        var game = new Game();
        var parent = new GameObject(game, "parent");
        var child = new GameObject("child", parent.transform);
        // The recorder sits on the child while the calls below destroy the parent, so the clean-up
        // has to reach down the hierarchy.
        var r = child.AddComponent<Recorder>();
        game.Step(0.02f);
        r.log.Clear();
        // The second case destroys at once what is already queued, and the third asks twice: the
        // end of the next frame must not run the callbacks again.
        switch (how)
        {
            case "at once":
                GameObject.DestroyImmediate(parent);
                Assert.True(child.IsDestroyed, "children go with their parent, at once");
                break;
            case "at once after a queued destroy":
                GameObject.Destroy(parent);
                GameObject.DestroyImmediate(parent);
                break;
            default:
                GameObject.Destroy(parent);
                GameObject.Destroy(parent);
                break;
        }
        var log = r.log;
        for (var i = 0; i < 5; i++) game.Step(0.02f);
        Assert.Equal(1, log.Count(e => e == "r:OnDestroy"));
        Assert.Equal(1, log.Count(e => e == "r:OnDisable"));
        // Looks only at the lines from the first OnDestroy on. When the destroy is queued, an
        // Update before it is expected.
        Assert.DoesNotContain("r:Update", log.SkipWhile(e => e != "r:OnDestroy"));
        Assert.True(parent.IsDestroyed && child.IsDestroyed && r.IsDestroyed);
        Assert.Null(parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.DoesNotContain(parent, game.RootObjects);
        Assert.True(parent == null && child == null, "destroyed objects compare equal to null");
    }

    [Fact]
    public void InactiveObject_DefersAwakeUntilFirstActivation()
    {
        var game = new Game();
        var go = new GameObject(game, "a");
        // Switched off before the component is added, otherwise AddComponent would wake it
        // straight away.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        game.Step(0.016f);
        Assert.Empty(r.log);
        go.SetActive(true);
        game.Step(0.016f);
        // Two steps of 0.016 make 0.032 seconds, so a FixedUpdate can fall into the second one; it
        // is filtered out to compare the other callbacks alone.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Update" }, r.log.Where(e => e != "r:FixedUpdate"));
    }

    [Fact]
    public void Instantiate_CopiesHierarchyAndRemapsInternalReferences()
    {
        var game = new Game();
        var template = GameObject.CreateTemplate(game, "T");
        var child = new GameObject(game, "child");
        child.transform.SetParent(template.transform, false);
        child.transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<Holder>();
        holder.target = child.transform;
        holder.items.Add(1);
        // The template's child sits 1 above it, so the copied child must land at (5, 0, 0) + (0,
        // 1, 0) = (5, 1, 0).
        var copy = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        // The template's target points into its own hierarchy, so the copy's must point at the
        // copied child and not back at the template's.
        Assert.Same(copy.transform.GetChild(0), h.target);
        Assert.Equal(new Vector3(5, 1, 0), h.target!.Position);
        Assert.NotSame(holder.items, h.items);
        Assert.True(h.awoken);
        // The template stays unawoken, although AddComponent wakes a component on an ordinary
        // active object.
        Assert.False(holder.awoken);
        game.Step(0.016f);
    }

    public sealed class Holder : Behaviour
    {
        public Transform? target;
        public List<int> items = new();
        public bool awoken;
        protected override void Awake() => awoken = true;
    }
}

public class RendererListTests
{
    [Fact]
    public void Renderers_KeepTheirOrder_ThroughDestroysCopiesAndReAdds_AndListNoDestroyedOne()
    {
        var game = new Game();
        var objects = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            var go = new GameObject(game, "r" + i);
            go.AddComponent<MeshRenderer>();
            objects.Add(go);
        }
        // Immediate and queued destroys open holes at 0, 1, 4 and 6, with a copy made in between.
        // The copy of r2 belongs after r7, not beside its source.
        GameObject.DestroyImmediate(objects[1]);
        GameObject.Destroy(objects[4]);
        game.Step(0.02f);
        GameObject.DestroyImmediate(objects[6]);
        var copy = GameObject.Instantiate(objects[2]);
        copy.name = "copy";
        GameObject.DestroyImmediate(objects[0]);
        var late = new GameObject(game, "late");
        late.AddComponent<MeshRenderer>();

        Assert.Equal(["r2", "r3", "r5", "r7", "copy", "late"], game.Renderers.Select(r => r.GameObject.name));
        GameObject.DestroyImmediate(copy);
        Assert.Equal(["r2", "r3", "r5", "r7", "late"], game.Renderers.Select(r => r.GameObject.name));
    }

    [Fact]
    public void AGameNeverDrawn_KeepsItsRendererListBounded_ThroughManyCopiesDestroyed()
    {
        // Nothing reads the list in a headless run: its holes must still be closed, or a run of many
        // matches keeps a slot for every renderer it ever made.
        var game = new Game();
        var kept = new GameObject(game, "kept");
        kept.AddComponent<MeshRenderer>();
        // A Step comes every 50 rounds and two objects in three are only queued, so about 33 wait
        // between steps. The limit of 200 leaves room for them and for open holes, yet is far
        // below the 10,001 renderers made.
        for (var i = 0; i < 10_000; i++)
        {
            var go = new GameObject(game, "passing");
            go.AddComponent<MeshRenderer>();
            if (i % 3 == 0) GameObject.DestroyImmediate(go);
            else GameObject.Destroy(go);
            if (i % 50 == 0) game.Step(0.02f);
        }
        game.Step(0.02f);
        // Checked before Renderers is first read, so the bound has to hold without the help of a
        // read.
        Assert.InRange(game.RendererSlots, 1, 200);
        var last = new GameObject(game, "last");
        last.AddComponent<MeshRenderer>();
        Assert.Equal(["kept", "last"], game.Renderers.Select(r => r.GameObject.name));
    }
}

/// <summary>Copies made ahead and woken later: out of the scene until woken, then as a copy made at that moment.</summary>
public class AsleepCopyTests
{
    /// <summary>
    /// One component whose callbacks can be read, and one that shows up in the physics world once
    /// it is awake.
    /// </summary>
    static GameObject Template(Game game)
    {
        var t = GameObject.CreateTemplate(game, "t");
        t.AddComponent<Recorder>();
        t.AddComponent<SphereCollider>().radius = 1;
        return t;
    }

    [Fact]
    public void AnAsleepCopy_IsOutOfTheScene_UntilWoken_ThenWakesAsAFreshCopy()
    {
        var game = new Game();
        var template = Template(game);
        var asleep = GameObject.InstantiateAsleep(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var r = asleep.GetComponent<Recorder>()!;
        game.Step(0.02f);
        Assert.Empty(r.log);
        Assert.DoesNotContain(asleep, game.RootObjects);
        Assert.Empty(game.Physics.Colliders);
        Assert.False(asleep.ActiveInHierarchy);

        // Made after it, woken before it: the fresh copy keeps its place ahead in the world and the roots.
        var fresh = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(asleep.Wake());
        // A second Wake returns false and must not add another Awake or OnEnable to the log
        // checked next.
        Assert.False(asleep.Wake());
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.log);
        Assert.Equal(new[] { fresh, asleep }, game.RootObjects);
        Assert.Equal(new Collider[] { fresh.GetComponent<SphereCollider>()!, asleep.GetComponent<SphereCollider>()! }, game.Physics.Colliders);
        Assert.Equal(new Vector3(5, 0, 0), asleep.transform.Position);
        game.Step(0.02f);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update" }, r.log);
    }

    [Fact]
    public void DeactivationsBetweenPasses_KeepTheUpdateOrder()
    {
        // Disabled outside the update pass (as a hit in the physics step does), the list is re-packed at the next pass.
        var game = new Game();
        var order = new List<string>();
        var all = new List<Recorder>();
        for (var i = 0; i < 6; i++)
        {
            var r = new GameObject(game, "o" + i).AddComponent<Recorder>();
            r.label = i.ToString();
            r.log = order;
            all.Add(r);
        }
        // Gets Start out of the way and uses up a whole fixed step, so the 0.01 step below brings
        // Update alone.
        game.Step(0.02f);
        order.Clear();
        // Recorder 1 leaves and returns before the next pass, which costs it its place: it updates
        // last. Recorder 4 drops out, and 0, 2, 3 and 5 keep their order.
        all[1].Enabled = false;
        all[4].GameObject.SetActive(false);
        all[1].Enabled = true;
        game.Step(0.01f);
        Assert.Equal(new[] { "1:OnDisable", "4:OnDisable", "1:OnEnable", "0:Update", "2:Update", "3:Update", "5:Update", "1:Update" }, order);
    }
}
