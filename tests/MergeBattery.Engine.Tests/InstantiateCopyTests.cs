/*
 * Pins down what a component made by Instantiate owns and what it shares with its template. Kinds
 * has a field for each supported collection kind, and Table says how to fill, read and change it,
 * so one theory can put them all through the same steps. Describe turns a collection into text
 * that marks whose hierarchy each object is in, which lets template and copies be compared as
 * strings. The other tests cover comparers and capacity, refused collection types, shared values,
 * collections held twice or holding themselves, and copying on several threads.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;

namespace MergeBattery.Engine.Tests;

/// <summary>What a copy made by Instantiate owns of its template's collections, and what it shares.</summary>
public class InstantiateCopyTests
{
    /// <summary>One field of every collection kind a copy owns.</summary>
    public sealed class Kinds : Behaviour
    {
        public GameObject?[] array = [];
        public GameObject?[,] grid = new GameObject?[0, 0];
        public List<GameObject?> list = new();
        public List<int> numbers = new();
        public Dictionary<GameObject, int> byObject = new();
        public Dictionary<string, GameObject> toObject = new();
        public SortedDictionary<string, GameObject> sortedDictionary = new();
        public SortedList<int, GameObject> sortedList = new();
        public Queue<GameObject> queue = new();
        public Queue<int> numberQueue = new();
        public Stack<GameObject> stack = new();
        public Stack<float> numberStack = new();
        public HashSet<GameObject> set = new();
        /// <summary>
        /// Needs an explicit comparer to order the objects. Since it goes by name, and a copied
        /// child keeps its name, the order is the same in the copy.
        /// </summary>
        public SortedSet<GameObject> sortedSet = new(ByName.Instance);
        public LinkedList<GameObject> linked = new();
        public LinkedList<Vector3> points = new();
        public Dictionary<string, List<GameObject>> nested = new();
        /// <summary>
        /// The declared types of this field and the next do not say that a mutable collection is
        /// inside, so the copy has to go by the value they hold.
        /// </summary>
        public object? loose;
        public IReadOnlyList<GameObject>? readOnly;
    }

    /// <summary>
    /// Orders objects by name, character by character without culture rules, with null first. Two
    /// objects of the same name count as equal, so a set using it keeps only one of them.
    /// </summary>
    public sealed class ByName : IComparer<GameObject>
    {
        public static readonly ByName Instance = new();
        public int Compare(GameObject? x, GameObject? y) => string.CompareOrdinal(x?.name, y?.name);
    }

    /// <summary>How one field is filled on the template, read, and changed on a copy.</summary>
    public sealed record Kind(Func<Kinds, object?> Get, Action<Kinds, GameObject, GameObject> Fill, Action<Kinds> Mutate);

    // Each fill mixes an object inside the copied hierarchy with one outside it.
    static readonly Dictionary<string, Kind> Table = new()
    {
        ["array"] = new(k => k.array, (k, i, o) => k.array = [i, o, null, i], k => k.array[1] = null),
        ["two-dimensional array"] = new(k => k.grid, (k, i, o) => k.grid = new[,] { { i, o }, { o, i } }, k => k.grid[0, 0] = null),
        ["List"] = new(k => k.list, (k, i, o) => k.list.AddRange([o, i, null, i]), k => k.list.RemoveAt(0)),
        ["List of values"] = new(k => k.numbers, (k, _, _) => k.numbers.AddRange([3, 1, 2]), k => k.numbers.Add(9)),
        ["Dictionary keys"] = new(k => k.byObject, (k, i, o) => { k.byObject[o] = 1; k.byObject[i] = 2; }, k => k.byObject.Remove(k.byObject.Keys.First())),
        ["Dictionary values"] = new(k => k.toObject, (k, i, o) => { k.toObject["b"] = i; k.toObject["a"] = o; }, k => k.toObject["c"] = k.toObject["a"]),
        ["SortedDictionary"] = new(k => k.sortedDictionary, (k, i, o) => { k.sortedDictionary["b"] = i; k.sortedDictionary["a"] = o; }, k => k.sortedDictionary.Remove("a")),
        ["SortedList"] = new(k => k.sortedList, (k, i, o) => { k.sortedList[2] = i; k.sortedList[1] = o; }, k => k.sortedList.RemoveAt(1)),
        ["Queue"] = new(k => k.queue, (k, i, o) => { k.queue.Enqueue(i); k.queue.Enqueue(o); k.queue.Dequeue(); k.queue.Enqueue(i); }, k => k.queue.Dequeue()),
        ["Queue of values"] = new(k => k.numberQueue, (k, _, _) => { foreach (var n in new[] { 5, 6, 7 }) k.numberQueue.Enqueue(n); }, k => k.numberQueue.Dequeue()),
        ["Stack"] = new(k => k.stack, (k, i, o) => { k.stack.Push(o); k.stack.Push(i); }, k => k.stack.Pop()),
        ["Stack of values"] = new(k => k.numberStack, (k, _, _) => { k.numberStack.Push(1f); k.numberStack.Push(2f); }, k => k.numberStack.Push(3f)),
        ["HashSet"] = new(k => k.set, (k, i, o) => { k.set.Add(o); k.set.Add(i); }, k => k.set.Clear()),
        ["SortedSet"] = new(k => k.sortedSet, (k, i, o) => { k.sortedSet.Add(o); k.sortedSet.Add(i); }, k => k.sortedSet.Remove(k.sortedSet.Min!)),
        ["LinkedList"] = new(k => k.linked, (k, i, o) => { k.linked.AddLast(i); k.linked.AddFirst(o); k.linked.AddLast(i); }, k => k.linked.RemoveFirst()),
        ["LinkedList of values"] = new(k => k.points, (k, _, _) => { k.points.AddLast(Vector3.UnitX); k.points.AddFirst(Vector3.UnitY); }, k => k.points.AddLast(Vector3.Zero)),
        ["Dictionary of Lists"] = new(k => k.nested, (k, i, o) => { k.nested["x"] = [i, o]; k.nested["y"] = [o]; }, k => k.nested["x"].Clear()),
        ["List in an object field"] = new(k => k.loose, (k, i, o) => k.loose = new List<GameObject> { i, o }, k => ((List<GameObject>)k.loose!).Add(k.GameObject)),
        ["array in an interface field"] = new(k => k.readOnly, (k, i, o) => k.readOnly = new[] { o, i }, k => ((GameObject[])k.readOnly!)[0] = k.GameObject),
    };

    /// <summary>
    /// Rows come from the table's keys, so a kind added there is tested without further work. Keys
    /// must differ, because the initializer's indexer would silently replace an earlier row.
    /// </summary>
    public static TheoryData<string> KindNames() => new(Table.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void EachCopy_OwnsItsCollection_WithTheTemplatesContentsInOrder_PointingIntoItsOwnHierarchy(string kindName)
    {
        var kind = Table[kindName];
        var game = new Game();
        var outside = new GameObject(game, "outside");
        var template = GameObject.CreateTemplate(game, "unit");
        // Parented under the template, so references to it must lead to the copy's own child,
        // while outside belongs to no template and must stay the same object in each copy.
        var inside = new GameObject("inside", template.transform);
        var k = template.AddComponent<Kinds>();
        kind.Fill(k, inside, outside);
        // Taken before any copy is made, so it can show later that neither copying nor changing a
        // copy touched the template.
        var before = Describe(kind.Get(k), template);

        var a = GameObject.Instantiate(template).GetComponent<Kinds>()!;
        var b = GameObject.Instantiate(template).GetComponent<Kinds>()!;

        Assert.NotSame(kind.Get(k), kind.Get(a));
        // Two copies are made because each could differ from the template and still share one
        // collection with the other.
        Assert.NotSame(kind.Get(a), kind.Get(b));
        // For the List row, before is "[outside(scene), inside(template), null,
        // inside(template)]", and a copy has to read "[outside(scene), inside(copy), null,
        // inside(copy)]".
        var expected = before.Replace("(template)", "(copy)");
        // An entry still pointing into the template would read "(scene)" here, since its root is
        // not the copy, and the texts would differ.
        Assert.Equal(expected, Describe(kind.Get(a), a.GameObject));
        Assert.Equal(expected, Describe(kind.Get(b), b.GameObject));
        Assert.DoesNotContain("(template)", Describe(kind.Get(a), a.GameObject));

        kind.Mutate(a);
        // Makes sure the change really altered a; otherwise the two checks after it would prove
        // nothing.
        Assert.NotEqual(expected, Describe(kind.Get(a), a.GameObject));
        Assert.Equal(before, Describe(kind.Get(k), template));
        Assert.Equal(expected, Describe(kind.Get(b), b.GameObject));
        game.Step(0.016f);
    }

    [Fact]
    public void Copies_KeepTheComparersAndCapacityOfTheTemplatesCollections()
    {
        var game = new Game();
        var template = GameObject.CreateTemplate(game, "t");
        var c = template.AddComponent<Ordered>();
        c.names = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["Alpha"] = 1 };
        c.tags = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Boss" };
        // Both arguments are swapped in the comparer, so larger numbers come first: 3, 2, 1.
        c.descending = new SortedSet<int>(Comparer<int>.Create((x, y) => y.CompareTo(x))) { 1, 3, 2 };
        // Compares by length alone, so two strings of equal length are one and the same key.
        c.byLength = new SortedDictionary<string, int>(Comparer<string>.Create((x, y) => x.Length.CompareTo(y.Length))) { ["ccc"] = 3, ["a"] = 1 };
        c.reversed = new SortedList<int, string>(Comparer<int>.Create((x, y) => y.CompareTo(x))) { [1] = "one", [2] = "two" };
        c.buffer = new List<int>(64) { 7 };
        c.pool = new Queue<int>(32);
        c.pool.Enqueue(7);
        // The other queue holds an item and this one none, as a copy built from the contents alone
        // would lose the reserved size of both.
        c.emptyPool = new Queue<int>(32);

        var copy = GameObject.Instantiate(template).GetComponent<Ordered>()!;

        Assert.Same(c.names.Comparer, copy.names.Comparer);
        // Found only if the copy hashes and compares with the case-ignoring comparer, not if it
        // merely reports it.
        Assert.Equal(1, copy.names["ALPHA"]);
        Assert.Contains("boss", copy.tags);
        Assert.Same(c.descending.Comparer, copy.descending.Comparer);
        // Adding after the copy shows that the comparer also places new items: 5 has to land in
        // front.
        copy.descending.Add(5);
        Assert.Equal(new[] { 5, 3, 2, 1 }, copy.descending);
        copy.byLength["bb"] = 2;
        Assert.Equal(new[] { "a", "bb", "ccc" }, copy.byLength.Keys);
        Assert.Equal(new[] { 2, 1 }, copy.reversed.Keys);
        Assert.Equal(64, copy.buffer.Capacity);
        // EnsureCapacity(0) asks for no growth and returns the current capacity, so it serves here
        // as a reading.
        Assert.True(copy.pool.EnsureCapacity(0) >= 32, "a pre-sized pool keeps its size in the copy");
        Assert.True(copy.emptyPool.EnsureCapacity(0) >= 32, "an empty pre-sized pool keeps its size in the copy");
        game.Step(0.016f);
    }

    public sealed class Ordered : Behaviour
    {
        public Dictionary<string, int> names = new();
        public HashSet<string> tags = new();
        public SortedSet<int> descending = new();
        public SortedDictionary<string, int> byLength = new();
        public SortedList<int, string> reversed = new();
        public List<int> buffer = new();
        public Queue<int> pool = new();
        public Queue<int> emptyPool = new();
    }

    /// <summary>
    /// The field is never set in the test; its declared type alone is enough for the refusal.
    /// </summary>
    public sealed class HoldsConcurrentQueue : Behaviour { public ConcurrentQueue<int>? pending; }
    /// <summary>
    /// The list is empty, so the refusal must come from its element type, which the message names
    /// together with the list that holds it.
    /// </summary>
    public sealed class HoldsQueuesInAList : Behaviour { public List<ConcurrentQueue<int>> pending = new(); }
    /// <summary>
    /// The declared type would be fine. It is the value, a subclass of List&lt;int&gt;, that gets
    /// the copy refused.
    /// </summary>
    public sealed class HoldsDerivedList : Behaviour { public List<int> items = new(); }
    public sealed class HoldsLooseBag : Behaviour { public object? bag; }
    /// <summary>
    /// Adds nothing to List&lt;int&gt;, but its exact type is another one, and that is what counts.
    /// </summary>
    public sealed class TrackedList : List<int>;
    /// <summary>
    /// The private field lives in the base class, yet it has to be found when Derived is copied,
    /// and the message names Derived, the component's own type.
    /// </summary>
    public abstract class Base : Behaviour { ConcurrentStack<int> _undo = new(); public int UndoCount => _undo.Count; }
    public sealed class Derived : Base;

    [Theory]
    [InlineData("declared type", "Cannot copy HoldsConcurrentQueue.pending: System.Collections.Concurrent.ConcurrentQueue<int> is a collection kind copies cannot own")]
    [InlineData("held in a list", "Cannot copy HoldsQueuesInAList.pending: System.Collections.Concurrent.ConcurrentQueue<int> (held in System.Collections.Generic.List<System.Collections.Concurrent.ConcurrentQueue<int>>) is a collection kind copies cannot own")]
    [InlineData("subclass of a list", "Cannot copy HoldsDerivedList.items: MergeBattery.Engine.Tests.InstantiateCopyTests.TrackedList is a collection kind copies cannot own")]
    [InlineData("value of a loose field", "Cannot copy HoldsLooseBag.bag: System.Collections.Concurrent.ConcurrentBag<string> is a collection kind copies cannot own")]
    [InlineData("private field of a base class", "Cannot copy Derived._undo: System.Collections.Concurrent.ConcurrentStack<int> is a collection kind copies cannot own")]
    public void ACollectionCopiesCannotOwn_RefusesTheFirstCopy_NamingComponentFieldAndType_AndLeavesNothingBehind(string how, string message)
    {
        var game = new Game();
        var template = GameObject.CreateTemplate(game, "t");
        // Gives the template a child, so a copy broken off halfway would have more than its root
        // to leave behind.
        new GameObject("child", template.transform).AddComponent<Recorder>();
        switch (how)
        {
            case "declared type": template.AddComponent<HoldsConcurrentQueue>(); break; // refused even while the field is empty
            case "held in a list": template.AddComponent<HoldsQueuesInAList>(); break;
            case "subclass of a list": template.AddComponent<HoldsDerivedList>().items = new TrackedList(); break;
            case "value of a loose field": template.AddComponent<HoldsLooseBag>().bag = new ConcurrentBag<string>(); break;
            default: template.AddComponent<Derived>(); break;
        }
        // Counted after the template is built and just before the failing copy, so any root left
        // over from it shows as a difference.
        var roots = game.RootObjects.Count;

        var e = Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(template));
        Assert.Equal(message, e.Message);
        Assert.Equal(roots, game.RootObjects.Count);
        game.Step(0.016f);
        // The refusal must hold on the second try too; a component type that has failed once must
        // not pass later as already checked.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(template)).Message);
    }

    /// <summary>
    /// A plain object, not a collection. Copies share it by reference, and the list inside it is
    /// not copied either, as the copy does not reach into such objects.
    /// </summary>
    public sealed class Definition
    {
        public readonly List<int> levels = [1, 2, 3];
    }

    /// <summary>
    /// Holds fields a copy takes over as they are, next to own, a reference into the hierarchy that
    /// has to be redirected.
    /// </summary>
    public sealed class Shares : Behaviour
    {
        public Definition? definition;
        public GameObject? otherTemplate;
        public Transform? own;
        public string label = "";
        public Action? onDone;
        public int[] none = [];
        public ImmutableArray<int> fixedValues;
        public ImmutableList<string>? names;
        public FrozenDictionary<string, int>? table;
        public IReadOnlyDictionary<string, int>? lookup;
        public System.Collections.ObjectModel.ReadOnlyCollection<int>? view;
        public Vector3 offset;
    }

    [Fact]
    public void FieldsThatAreNotMutableCollections_KeepTheirSharing_ReferencesIntoTheHierarchyPointAtTheCopy()
    {
        var game = new Game();
        var other = GameObject.CreateTemplate(game, "shot");
        var template = GameObject.CreateTemplate(game, "t");
        var child = new GameObject("child", template.transform);
        var s = template.AddComponent<Shares>();
        s.definition = new Definition();
        s.otherTemplate = other;
        s.own = child.transform;
        s.label = "gunner";
        var calls = 0;
        s.onDone = () => calls++;
        s.fixedValues = [1, 2];
        s.names = ["a", "b"];
        s.table = new Dictionary<string, int> { ["x"] = 1 }.ToFrozenDictionary();
        // Declared as an interface but holding the frozen table, so it stays shared; the same kind
        // of field holding an array would be copied.
        s.lookup = s.table;
        s.view = new List<int> { 1 }.AsReadOnly();
        s.offset = Vector3.One;

        var c = GameObject.Instantiate(template).GetComponent<Shares>()!;

        Assert.Same(s.definition, c.definition);
        Assert.Same(s.definition.levels, c.definition!.levels);
        Assert.Same(other, c.otherTemplate);
        // The template's own points at its first child, so the copy's must point at the copy's
        // first child, while the other template, which lies outside, stays the same object.
        Assert.Same(c.Transform.GetChild(0), c.own);
        Assert.Same(s.label, c.label);
        Assert.Same(s.onDone, c.onDone);
        // An empty array has no element that could change, so the copy keeps the same instance,
        // although an array with elements gets copied.
        Assert.Same(s.none, c.none);
        // ImmutableArray is a struct, and Same would box each side into its own object, so only
        // equality can be checked here.
        Assert.Equal(s.fixedValues, c.fixedValues);
        Assert.Same(s.names, c.names);
        Assert.Same(s.table, c.table);
        Assert.Same(s.table, c.lookup);
        // The read-only view is shared as it stands, together with the list it wraps.
        Assert.Same(s.view, c.view);
        Assert.Equal(Vector3.One, c.offset);
        game.Step(0.016f);
    }

    public sealed class Member : Behaviour
    {
        public List<GameObject>? team;
        public List<object>? self;
    }

    [Fact]
    public void ACollectionTheTemplatesComponentsShare_IsOneCollectionOfTheCopysOwn()
    {
        var game = new Game();
        var template = GameObject.CreateTemplate(game, "squad");
        var a = template.AddComponent<Member>();
        var b = new GameObject("b", template.transform).AddComponent<Member>();
        // One list in two components, holding the template itself and its child, so both the
        // sharing and the two references have to be carried over.
        a.team = b.team = [template, b.GameObject];
        a.self = [];
        // The list contains itself. A copy can finish only if the new list is known before its
        // items are copied; otherwise it would go round without end.
        a.self.Add(a.self);

        var copy = GameObject.Instantiate(template);
        var ca = copy.GetComponent<Member>()!;
        var cb = copy.transform.GetChild(0).GetComponent<Member>()!;

        Assert.NotSame(a.team, ca.team);
        // Within one copy the two components again share a single list, because a collection met
        // twice is copied once.
        Assert.Same(ca.team, cb.team);
        Assert.Equal(new[] { copy, cb.GameObject }, ca.team);
        Assert.NotSame(a.self, ca.self);
        // The item has to be the copy's own list; the template's list here would tie the copy back
        // to its template.
        Assert.Same(ca.self, ca.self![0]);
        game.Step(0.016f);
    }

    /// <summary>
    /// A component type for the thread test, so that its first copies can be made by several
    /// threads at once.
    /// </summary>
    public sealed class Pooled : Behaviour
    {
        public Queue<GameObject> free = new();
        public Dictionary<int, List<int>> table = new();
    }

    [Fact]
    public void GamesOnSeveralThreads_CopyTheSameComponentTypeAtOnce_AndEachCopyOwnsItsCollections()
    {
        const int threads = 8;
        using var start = new Barrier(threads);
        // An assertion that failed on a worker would throw outside the test's own thread, so
        // workers record failures here and the test checks them after joining.
        var failures = new ConcurrentQueue<string>();
        var workers = Enumerable.Range(0, threads).Select(n => new Thread(() =>
        {
            try
            {
                var game = new Game(n);
                var template = GameObject.CreateTemplate(game, "pool");
                var p = template.AddComponent<Pooled>();
                p.free.Enqueue(template);
                p.table[n] = [n];
                // Holds each worker until all eight have built their template, so the first copies
                // of this component type start at about the same moment in different games.
                start.SignalAndWait();
                for (var i = 0; i < 50; i++)
                {
                    var copy = GameObject.Instantiate(template);
                    var c = copy.GetComponent<Pooled>()!;
                    // The template queued itself, so the copy's queue must start with the copy,
                    // and the list inside its table must not be the template's.
                    if (c.free.Peek() != copy || ReferenceEquals(c.table[n], p.table[n])) failures.Enqueue($"thread {n}, copy {i}");
                }
            }
            catch (Exception e)
            {
                failures.Enqueue(e.ToString());
            }
        })).ToList();
        // ToList has already created the threads once; with a lazy sequence, the start and the
        // join would each build new ones.
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        Assert.Empty(failures);
    }

    /// <summary>
    /// A collection as text, in its order: objects by name and by whose hierarchy they are in
    /// ("(template)", "(copy)" or "(scene)"), nested collections in brackets.
    /// </summary>
    static string Describe(object? value, GameObject root) => value switch
    {
        null => "null",
        GameObject go => go.name + (Root(go) == root ? (root.IsTemplate ? "(template)" : "(copy)") : "(scene)"),
        IDictionary d => "{" + string.Join(", ", Entries(d).Select(e => Describe(e.Key, root) + ":" + Describe(e.Value, root))) + "}",
        IEnumerable items and not string => "[" + string.Join(", ", items.Cast<object?>().Select(x => Describe(x, root))) + "]",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Uses the dictionary's own enumerator because its Entry gives key and value untyped for any
    /// IDictionary. Reading a generic Dictionary as a plain sequence yields KeyValuePair items
    /// instead.
    /// </summary>
    static IEnumerable<DictionaryEntry> Entries(IDictionary d)
    {
        var e = d.GetEnumerator();
        while (e.MoveNext()) yield return e.Entry;
    }

    /// <summary>
    /// Climbs the parents to the top of the hierarchy. An object without a parent is its own root,
    /// so a template listed in its own collection is marked "(template)".
    /// </summary>
    static GameObject Root(GameObject go)
    {
        var t = go.transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }
}
