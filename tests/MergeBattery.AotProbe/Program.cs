/*
 * Runs as one script of blocks over a shared Game: each block builds a template or object,
 * exercises it and reports through Check, which records a failure and lets the run go on. The
 * first block turns each collection into text with Describe, so that a template and its copies can
 * be compared as strings that differ only in the marker for whose hierarchy an object is in. The
 * Behaviour classes below hold the fields those blocks fill. The timing block near the end prints
 * a figure without checking it. The exit code comes from the failure list, so an exception that
 * escapes a block ends the run before any summary.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using MergeBattery.Engine;

// Checks, in a natively compiled program, what the engine does by reflection: copies made by
// Instantiate own their collections (order, comparers, references into the copy's own hierarchy),
// a collection kind copies cannot own is refused with its name, and the loop's callbacks, delayed
// calls by name and animation-free behaviour lookups still work, and so do the C library's file
// calls. Exit 0, or 1 with what failed.

var failures = new List<string>();
// Counts passing and failing calls alike; the summary gets the number passed by subtracting the
// failures.
var checks = 0;

// The text is built by the caller before the call, so the Describe calls inside an interpolated
// message run even when the check passes.
void Check(bool ok, string what)
{
    checks++;
    if (!ok) failures.Add(what);
}

// Only this argument makes running without a JIT a requirement; without it the other checks run
// the same way under either runtime.
if (args.Contains("--native"))
{
    Check(!RuntimeFeature.IsDynamicCodeSupported, "the program runs as native code (no JIT)");
}

var game = new Game(7);
// Belongs to no template, so a copy must keep pointing at this very object. Describe marks it
// "(scene)".
var outside = new GameObject(game, "outside");

// ---- every collection kind, with references into the hierarchy and out of it ----
{
    var template = GameObject.CreateTemplate(game, "unit");
    var inside = new GameObject("inside", template.transform);
    var k = template.AddComponent<Kinds>();
    // The null slot has to survive copying too: the template reads as [inside(template),
    // outside(scene), null].
    k.array = [inside, outside, null];
    k.grid = new[,] { { inside, outside }, { outside, inside } };
    k.list.AddRange([outside, inside]);
    k.cells.AddRange([new Cell(1, 2), new Cell(3, 4)]);
    k.byObject[outside] = 1;
    // A key from the hierarchy must become the copy's own child, so the copied dictionary is keyed
    // on a different object than the template's.
    k.byObject[inside] = 2;
    k.toObject["b"] = inside;
    k.toObject["a"] = outside;
    k.sortedDictionary["b"] = inside;
    k.sortedDictionary["a"] = outside;
    k.sortedList[2] = new Cell(2, 2);
    k.sortedList[1] = new Cell(1, 1);
    k.queue.Enqueue(outside);
    k.queue.Enqueue(inside);
    k.NumberQueue.Enqueue(5);
    k.NumberQueue.Enqueue(6);
    k.stack.Push(outside);
    // Stacks enumerate from the top, so this one reads inside, outside. Pushing the items in that
    // order while copying would turn the stack upside down, which the text comparison would show.
    k.stack.Push(inside);
    k.cellStack.Push(new Cell(1, 0));
    k.cellStack.Push(new Cell(2, 0));
    k.set.Add(outside);
    k.set.Add(inside);
    k.sortedSet.Add(outside);
    k.sortedSet.Add(inside);
    k.linked.AddLast(inside);
    k.linked.AddFirst(outside);
    k.points.AddLast(Vector3.UnitX);
    k.points.AddFirst(Vector3.UnitY);
    k.nested["x"] = [inside, outside];
    k.loose = new List<GameObject> { inside };
    k.own = inside.transform;
    k.shared = new Definition();

    // Holds text, not the collections, so it still tells the starting state after copies have been
    // changed.
    var before = new Dictionary<string, string>();
    foreach (var (name, get) in Kinds.Fields) before[name] = Describe(get(k), template);

    var a = GameObject.Instantiate(template).GetComponent<Kinds>()!;
    var b = GameObject.Instantiate(template).GetComponent<Kinds>()!;
    foreach (var (name, get) in Kinds.Fields)
    {
        // Only objects inside the hierarchy change their marker: inside(template) becomes
        // inside(copy), while outside(scene) stays as it is.
        var expected = before[name].Replace("(template)", "(copy)", StringComparison.Ordinal);
        Check(!ReferenceEquals(get(k), get(a)) && !ReferenceEquals(get(a), get(b)), $"{name}: each copy owns its own");
        // The copy is the root here, so an object still pointing into the template would read
        // "(scene)" and break the match.
        Check(Describe(get(a), a.GameObject) == expected, $"{name}: copy holds {Describe(get(a), a.GameObject)}, expected {expected}");
        Check(Describe(get(b), b.GameObject) == expected, $"{name}: second copy holds {Describe(get(b), b.GameObject)}, expected {expected}");
    }

    // Change the first copy: the template and the second copy keep what they had.
    a.array[0] = null;
    a.grid[0, 0] = null;
    a.list.Clear();
    a.cells.Add(new Cell(9, 9));
    a.byObject.Clear();
    a.toObject.Remove("a");
    a.sortedDictionary.Remove("a");
    // Drops key 1, the smallest, although key 2 was added first.
    a.sortedList.RemoveAt(0);
    a.queue.Dequeue();
    a.NumberQueue.Dequeue();
    a.stack.Pop();
    a.cellStack.Pop();
    a.set.Clear();
    a.sortedSet.Clear();
    a.linked.RemoveFirst();
    a.points.Clear();
    // Empties the inner list and leaves the dictionary's entry, so an inner list shared with the
    // template or the other copy would show up below.
    a.nested["x"].Clear();
    ((List<GameObject>)a.loose!).Clear();
    foreach (var (name, get) in Kinds.Fields)
    {
        Check(Describe(get(k), template) == before[name], $"{name}: changing a copy changed the template");
        Check(Describe(get(b), b.GameObject) == before[name].Replace("(template)", "(copy)", StringComparison.Ordinal), $"{name}: changing a copy changed the other copy");
    }

    // These pops and dequeues use up the second copy's collections, so they must come after the
    // text comparisons above.
    Check(b.stack.Pop().name == "inside" && b.stack.Pop().name == "outside", "a copied stack pops in the template's order");
    Check(b.queue.Dequeue() == outside && b.queue.Dequeue() == b.Transform.GetChild(0).GameObject, "a copied queue dequeues in the template's order, remapped");
    Check(b.own == b.Transform.GetChild(0), "a reference into the hierarchy points at the copy");
    // Definition is a plain class and no collection, so the copy keeps the same reference. For
    // that reason the field has no row in Kinds.Fields, where it would fail the ownership check.
    Check(ReferenceEquals(b.shared, k.shared), "a definition is shared");
}

// ---- comparers ----
{
    var template = GameObject.CreateTemplate(game, "ordered");
    var o = template.AddComponent<Ordered>();
    o.names = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["Alpha"] = 1 };
    o.tags = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Boss" };
    o.descending = new SortedSet<int>(Descending.Instance) { 1, 3, 2 };
    o.byLength = new SortedDictionary<string, int>(ByLength.Instance) { ["ccc"] = 3, ["a"] = 1 };
    o.reversed = new SortedList<int, Cell>(Descending.Instance) { [1] = new Cell(1, 1), [2] = new Cell(2, 2) };
    var c = GameObject.Instantiate(template).GetComponent<Ordered>()!;
    // The lookup in another case shows that the copied table really hashes with the comparer,
    // beyond merely reporting it.
    Check(ReferenceEquals(c.names.Comparer, StringComparer.OrdinalIgnoreCase) && c.names.ContainsKey("ALPHA"), "Dictionary keeps its comparer");
    Check(c.tags.Contains("boss"), "HashSet keeps its comparer");
    // Added after copying, so the copy itself must place it: 5 comes first in descending order,
    // where the default order would put it last.
    c.descending.Add(5);
    Check(string.Join(",", c.descending) == "5,3,2,1", "SortedSet keeps its comparer");
    c.byLength["bb"] = 2;
    Check(string.Join(",", c.byLength.Keys) == "a,bb,ccc", "SortedDictionary keeps its comparer");
    Check(string.Join(",", c.reversed.Keys) == "2,1" && ReferenceEquals(c.reversed.Comparer, Descending.Instance), "SortedList keeps its comparer");
}

// ---- shared collections stay shared, a collection holding itself ends ----
{
    var template = GameObject.CreateTemplate(game, "squad");
    var m = template.AddComponent<Member>();
    var n = new GameObject("b", template.transform).AddComponent<Member>();
    // One list instance goes into both fields, and it holds the root, so the copy must keep the
    // sharing and replace the element.
    m.team = n.team = [template];
    m.self = [];
    // A copier that did not remember which collections it had already met would follow this
    // reference without end.
    m.self.Add(m.self);
    var copy = GameObject.Instantiate(template);
    var cm = copy.GetComponent<Member>()!;
    var cn = copy.transform.GetChild(0).GetComponent<Member>()!;
    Check(ReferenceEquals(cm.team, cn.team) && !ReferenceEquals(cm.team, m.team) && cm.team![0] == copy, "a list two components share is one list of the copy's own");
    Check(ReferenceEquals(cm.self, cm.self![0]), "a list holding itself is copied as a list holding itself");
}

// ---- refusal ----
{
    var template = GameObject.CreateTemplate(game, "refused");
    template.AddComponent<Refused>();
    // Earlier blocks left their own objects in the game, so the count is compared with this figure
    // and not with zero.
    var roots = game.RootObjects.Count;
    const string expected = "Cannot copy Refused.pending: System.Collections.Concurrent.ConcurrentQueue<int> is a collection kind copies cannot own";
    // Stays null if nothing is thrown, and then the check fails. Any other exception type is not
    // caught and ends the run.
    string? message = null;
    try
    {
        GameObject.Instantiate(template);
    }
    catch (InvalidOperationException e)
    {
        message = e.Message;
    }
    Check(message == expected, $"refusal: got \"{message}\", expected \"{expected}\"");
    Check(game.RootObjects.Count == roots, "a refused copy leaves nothing in the scene");
}

// ---- the loop's callbacks and delayed calls by name ----
{
    var go = new GameObject(game, "ticker");
    var t = go.AddComponent<Ticker>();
    // Ring is private and is found by its name alone. The delay of 0.05 s falls well inside the 10
    // x 0.02 = 0.2 s stepped below, which leaves time for a wrong second call to show.
    t.Invoke("Ring", 0.05f);
    for (var i = 0; i < 10; i++) game.Step(0.02f);
    Check(t.updates == 10, $"Update runs every frame (ran {t.updates} times)");
    // Only asks for more than zero, because the number of fixed steps depends on the fixed step
    // length and not on the number of frames.
    Check(t.fixedUpdates > 0, "FixedUpdate runs");
    Check(t.rung == 1, $"a delayed call by name runs once (ran {t.rung} times)");
}

// ---- the C library's file calls, bound in native code ----
if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
{
    Check(Disk.KindOf(AppContext.BaseDirectory) == FileKind.Folder, "the program's folder reads as a folder");
    Check(Disk.KindOf(Environment.ProcessPath!) == FileKind.Regular, "the program reads as a plain file");
    Check(Disk.KindOf("/dev/null") == FileKind.Other, "/dev/null reads as special");
    Check(Disk.SyncFolder(AppContext.BaseDirectory), "a folder can be synced");
}

// ---- time of one copy of a 20-object template with collection fields ----
{
    var template = GameObject.CreateTemplate(game, "big");
    var objects = new List<GameObject> { template };
    // Gives each object up to three children: parts 1 to 3 hang under the root, parts 4 to 6 under
    // part 1, and part 19 under part 6, since (19 - 1) / 3 = 6.
    for (var i = 1; i < 20; i++) objects.Add(new GameObject("part" + i, objects[(i - 1) / 3].transform));
    foreach (var part in objects)
    {
        var h = part.AddComponent<Holder>();
        // Points at the last part of the same tree, so each copy has references to remap as well
        // as values to copy.
        h.target = objects[^1];
        for (var i = 0; i < 8; i++)
        {
            h.list.Add(i);
            h.dict["k" + i] = i;
            h.queue.Enqueue(objects[i]);
            h.set.Add(i);
            h.stack.Push(i);
        }
        h.arr = [template, objects[^1]];
    }
    var copies = new List<GameObject>();
    var best = double.MaxValue;
    for (var round = 0; round < 5; round++)
    {
        const int count = 300;
        var sw = Stopwatch.StartNew();
        // The copies are kept and destroyed only after the watch stops, so the figure covers
        // Instantiate and the list's growth but no destruction.
        for (var i = 0; i < count; i++) copies.Add(GameObject.Instantiate(template));
        sw.Stop();
        // Without this, each round would leave 300 x 20 = 6000 more objects in the game for the
        // next one.
        foreach (var c in copies) GameObject.DestroyImmediate(c);
        copies.Clear();
        // Keeps the fastest round, the one least disturbed by warm-up and by other work on the
        // machine.
        best = Math.Min(best, sw.Elapsed.TotalMicroseconds / count);
    }
    Console.WriteLine($"aot probe: one Instantiate of a 20-object template with collection fields: {best:F1} us (best of 5 x 300)");
}

if (failures.Count == 0)
{
    Console.WriteLine($"aot probe: {checks} passed, 0 failed");
    return 0;
}
// Failures go to the error stream, while the count goes to standard output in both outcomes.
foreach (var f in failures) Console.Error.WriteLine("aot probe: FAILED " + f);
Console.WriteLine($"aot probe: {checks - failures.Count} passed, {failures.Count} failed");
return 1;

// A collection as text, in its order: objects by name and by whose hierarchy they are in.
static string Describe(object? value, GameObject root) => value switch
{
    null => "null",
    GameObject go => go.name + (Root(go) == root ? (root.IsTemplate ? "(template)" : "(copy)") : "(scene)"),
    Component c => c.GetType().Name + "@" + Describe(c.GameObject, root),
    IDictionary d => "{" + string.Join(", ", Entries(d).Select(e => Describe(e.Key, root) + ":" + Describe(e.Value, root))) + "}",
    IEnumerable items and not string => "[" + string.Join(", ", items.Cast<object?>().Select(x => Describe(x, root))) + "]",
    _ => value.ToString() ?? "",
};

// Uses the dictionary's own enumerator because LINQ over a generic dictionary would yield
// KeyValuePair values, which are not DictionaryEntry.
static IEnumerable<DictionaryEntry> Entries(IDictionary d)
{
    var e = d.GetEnumerator();
    while (e.MoveNext()) yield return e.Entry;
}

// Climbs to the topmost parent; an object without a parent is its own root. Describe compares the
// result with the expected root to choose the marker.
static GameObject Root(GameObject go)
{
    var t = go.transform;
    while (t.Parent is not null) t = t.Parent;
    return t.GameObject;
}

/// <summary>
/// As a record struct it prints its values, for example Cell { X = 1, Y = 2 }, which is what
/// Describe falls back on.
/// </summary>
readonly record struct Cell(int X, int Y);

sealed class Definition
{
    public readonly List<int> levels = [1, 2];
}

/// <summary>
/// Sorts by name, so inside comes before outside whichever was added first. In a SortedSet two
/// objects of the same name would count as one.
/// </summary>
sealed class ByName : IComparer<GameObject>
{
    public static readonly ByName Instance = new();
    public int Compare(GameObject? x, GameObject? y) => string.CompareOrdinal(x?.name, y?.name);
}

/// <summary>
/// The operands are swapped: comparing 5 with 3 gives a negative result, so 5 comes first.
/// </summary>
sealed class Descending : IComparer<int>
{
    public static readonly Descending Instance = new();
    public int Compare(int x, int y) => y.CompareTo(x);
}

/// <summary>
/// Strings of equal length count as the same key, so "aa" and "bb" could not both be in one
/// dictionary; null counts as length 0.
/// </summary>
sealed class ByLength : IComparer<string>
{
    public static readonly ByLength Instance = new();
    public int Compare(string? x, string? y) => (x?.Length ?? 0).CompareTo(y?.Length ?? 0);
}

// The collections sit in a base class's private fields too: the copier walks the bases.
abstract class KindsBase : Behaviour
{
    /// <summary>
    /// Reflection on the derived type does not list a base class's private fields, so this queue is
    /// copied only if each base type is visited in turn.
    /// </summary>
    Queue<int> _numberQueue = new();
    public Queue<int> NumberQueue => _numberQueue;
}

sealed class Kinds : KindsBase
{
    public GameObject?[] array = [];
    public GameObject?[,] grid = new GameObject?[0, 0];
    public List<GameObject?> list = new();
    public List<Cell> cells = new();
    public Dictionary<GameObject, int> byObject = new();
    public Dictionary<string, GameObject> toObject = new();
    public SortedDictionary<string, GameObject> sortedDictionary = new();
    public SortedList<int, Cell> sortedList = new();
    public Queue<GameObject> queue = new();
    public Stack<GameObject> stack = new();
    public Stack<Cell> cellStack = new();
    public HashSet<GameObject> set = new();
    public SortedSet<GameObject> sortedSet = new(ByName.Instance);
    public LinkedList<GameObject> linked = new();
    public LinkedList<Vector3> points = new();
    public Dictionary<string, List<GameObject>> nested = new();
    /// <summary>
    /// Declared as object, so only the value's runtime type tells that it holds a list.
    /// </summary>
    public object? loose;
    public Transform? own;
    public Definition? shared;

    /// <summary>
    /// Pairs a label with a getter that reads the live field. A collection field added above is
    /// compared only once it has a row here.
    /// </summary>
    public static readonly (string, Func<Kinds, object?>)[] Fields =
    [
        ("array", k => k.array), ("two-dimensional array", k => k.grid), ("List", k => k.list), ("List of structs", k => k.cells),
        ("Dictionary keys", k => k.byObject), ("Dictionary values", k => k.toObject), ("SortedDictionary", k => k.sortedDictionary),
        ("SortedList of structs", k => k.sortedList), ("Queue", k => k.queue), ("Queue of values in a base class", k => k.NumberQueue),
        ("Stack", k => k.stack), ("Stack of structs", k => k.cellStack), ("HashSet", k => k.set), ("SortedSet", k => k.sortedSet),
        ("LinkedList", k => k.linked), ("LinkedList of vectors", k => k.points), ("Dictionary of Lists", k => k.nested),
        ("List in an object field", k => k.loose),
    ];
}

sealed class Ordered : Behaviour
{
    public Dictionary<string, int> names = new();
    public HashSet<string> tags = new();
    public SortedSet<int> descending = new();
    public SortedDictionary<string, int> byLength = new();
    public SortedList<int, Cell> reversed = new();
}

sealed class Member : Behaviour
{
    public List<GameObject>? team;
    public List<object>? self;
}

sealed class Refused : Behaviour
{
    /// <summary>
    /// Refusal does not depend on content: the queue is still empty when the template is copied.
    /// </summary>
    public ConcurrentQueue<int> pending = new();
}

sealed class Ticker : Behaviour
{
    public int updates;
    public int fixedUpdates;
    public int rung;
    protected override void Update() => updates++;
    protected override void FixedUpdate() => fixedUpdates++;
    void Ring() => rung++;
}

/// <summary>
/// Six collections on each of 20 parts make 120 collections to create per timed copy.
/// </summary>
sealed class Holder : Behaviour
{
    public GameObject? target;
    public List<int> list = new();
    public Dictionary<string, int> dict = new(StringComparer.OrdinalIgnoreCase);
    public Queue<GameObject> queue = new();
    public HashSet<int> set = new();
    public Stack<int> stack = new();
    public GameObject[] arr = [];
}
