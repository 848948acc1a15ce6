using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace MergeBattery.Engine.Objects;

/// <summary>
/// Copies component fields for <see cref="GameObject.Instantiate(GameObject, Transform?)"/>.
/// <para>
/// A copy starts as a field-by-field clone of its template's component. Then references to objects
/// inside the copied hierarchy are pointed at their copies, and every mutable collection becomes the
/// copy's own: arrays, <see cref="List{T}"/>, <see cref="Dictionary{TKey, TValue}"/>,
/// <see cref="SortedDictionary{TKey, TValue}"/>, <see cref="SortedList{TKey, TValue}"/>,
/// <see cref="Queue{T}"/>, <see cref="Stack{T}"/>, <see cref="HashSet{T}"/>, <see cref="SortedSet{T}"/>,
/// <see cref="LinkedList{T}"/>, and the collections held inside those, at any depth. An owned copy has
/// the template's contents in the template's order (a stack pops, a queue dequeues the same), its
/// comparer and its capacity; elements, dictionary keys and values alike, that are objects of the
/// hierarchy become their copies. A collection that fields of the template's hierarchy share is shared
/// the same way by the copy's fields, as one collection of the copy's own.
/// </para>
/// <para>
/// Shared with the template, as always: engine objects outside the hierarchy (templates, scene
/// objects), strings, delegates, boxed values, empty arrays, the immutable and frozen collections of
/// System.Collections.Immutable and System.Collections.Frozen, read-only views (ReadOnlyCollection,
/// ReadOnlyDictionary, ReadOnlySet: nothing changes them through the field), and plain class references
/// (definitions, sprites, curves), whose insides are not looked into. Structs are copied by value;
/// what a struct holds is not looked into either.
/// </para>
/// <para>
/// Any other collection cannot be copied faithfully (a concurrent queue, a read-only view over
/// another collection, a subclass of a list, a query): a field declared as one refuses the first copy
/// of any template holding the component; a field declared more loosely (object, an interface)
/// refuses the copy that meets one. The exception names the component type, the field and the type;
/// nothing of the half-made copy is left in the scene.
/// </para>
/// <para>
/// Ahead of time: a collection is made and filled through the constructors and methods of its generic
/// definition, named here so the compiler keeps them, closed over the template collection's own type,
/// which the program has built already since the template holds one. No instantiation is made at run
/// time that the compiler could not see.
/// </para>
/// </summary>
internal static class FieldCopier
{
    static readonly ConcurrentDictionary<Type, Plan> Plans = new();
    static readonly ConcurrentDictionary<Type, CollectionKind> Kinds = new();

    internal static Component ShallowCopy(Component c)
    {
        var copy = c.CloneFields();
        copy._awoken = false;
        copy._destroyed = false;
        copy._fieldsPending = true;
        if (copy is Behaviour b)
        {
            b._registered = false;
            b._started = false;
            b._updateIndex = -1;
            b._invokeCache = null;
        }
        copy.ResetCopiedEngineState();
        return copy;
    }

    /// <summary>
    /// Gives the copies in <paramref name="map"/> their own collections and points their references
    /// inside the copied hierarchy at the copies. The first call after a hierarchy was cloned does it
    /// for every copy in the map at once, so that a collection shared between components stays shared;
    /// the calls after it return at once.
    /// </summary>
    internal static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        if (!c._fieldsPending) return;
        try
        {
            new Pass(map).Run();
        }
        catch
        {
            Discard(map);
            throw;
        }
    }

    // A refused copy is half made: take it out of the scene and mark all of it absent.
    static void Discard(Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var o in map.Values)
        {
            if (o is GameObject go && go.transform.Parent is null && !go._destroyed) Game.RemoveRoot(go);
        }
        foreach (var o in map.Values) o._destroyed = true;
    }

    // Through a Component-typed parameter: its GetType() carries Component's annotation for the
    // ahead-of-time compiler too, which does not see it through a pattern-matched local.
    static Plan PlanOf(Component c) => PlanOf(c.GetType());

    static Plan PlanOf([DynamicallyAccessedMembers(ReflectedMembers.Fields)] Type type)
        => Plans.TryGetValue(type, out var plan) ? plan : Plans.GetOrAdd(type, MakePlan(type));

    static Plan MakePlan([DynamicallyAccessedMembers(ReflectedMembers.Fields)] Type type)
    {
        var steps = new List<FieldStep>();
        string? refusal = null;
        // The engine's own bookkeeping in Component and Behaviour is reset by ShallowCopy.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = ReflectedMembers.ComponentBase(t))
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var shape = ShapeOf(f.FieldType, out var refused);
                if (shape == Shape.Keep) continue;
                var step = new FieldStep(f, shape, TypeName(type, full: false) + "." + FieldName(f));
                if (shape == Shape.Refuse) refusal ??= Refusal(step, refused!.Refused!, f.FieldType);
                else steps.Add(step);
            }
        }
        return new Plan(steps.ToArray(), refusal);
    }

    static CollectionKind KindOf(Type type)
        => Kinds.TryGetValue(type, out var kind) ? kind : Kinds.GetOrAdd(type, MakeKind(type));

    /// <summary>What a field or an element declared as <paramref name="type"/> needs when copied.</summary>
    static Shape ShapeOf(Type type, out CollectionKind? refused)
    {
        refused = null;
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type)) return Shape.Keep;
        if (typeof(EngineObject).IsAssignableFrom(type)) return Shape.EngineObject;
        // object and interfaces may hold anything: an engine object, a collection, a definition.
        if (type == typeof(object) || type.IsInterface || type == typeof(Array)) return Shape.Any;
        // A plain class reference: shared, as a definition or a sprite is meant to be.
        if (!typeof(IEnumerable).IsAssignableFrom(type)) return Shape.Keep;
        var kind = KindOf(type);
        if (kind.Tag == Tag.Refuse)
        {
            refused = kind;
            return Shape.Refuse;
        }
        return kind.Tag == Tag.Share ? Shape.Keep : Shape.Any;
    }

    static CollectionKind MakeKind(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type))
            return CollectionKind.Share;
        if (type.IsArray)
        {
            var element = ShapeOf(type.GetElementType()!, out var refused);
            return refused is not null ? CollectionKind.Refusing(refused.Refused!) : new CollectionKind(Tag.Array, element);
        }
        if (type.IsGenericType && !type.ContainsGenericParameters && Definitions.TryGetValue(type.GetGenericTypeDefinition(), out var def))
        {
            var args = type.GetGenericArguments();
            var first = ShapeOf(args[0], out var refused);
            var second = Shape.Keep;
            if (refused is null && args.Length == 2) second = ShapeOf(args[1], out refused);
            return refused is not null ? CollectionKind.Refusing(refused.Refused!) : def.Close(type, first, second);
        }
        if (type.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen") return CollectionKind.Share;
        // Read-only views cannot be changed through the field: the copy reads the same view, as it
        // would any other reference it only reads (a shared icon set, say).
        if (type.IsGenericType && type.Namespace == "System.Collections.ObjectModel" && type.Name.StartsWith("ReadOnly", StringComparison.Ordinal)) return CollectionKind.Share;
        return typeof(IEnumerable).IsAssignableFrom(type) ? CollectionKind.Refusing(type) : CollectionKind.Share;
    }

    static string Refusal(FieldStep step, Type refused, Type outer)
    {
        var held = refused == outer ? "" : " (held in " + TypeName(outer, full: true) + ")";
        return $"Cannot copy {step.Where}: {TypeName(refused, full: true)}{held} is a collection kind copies cannot own";
    }

    // Auto-property backing fields read as the property.
    static string FieldName(FieldInfo f)
    {
        var end = f.Name.IndexOf('>');
        return f.Name.StartsWith('<') && end > 1 ? f.Name[1..end] : f.Name;
    }

    /// <summary>A type as C# writes it: System.Collections.Generic.List&lt;int&gt;.</summary>
    static string TypeName(Type type, bool full)
    {
        var sb = new StringBuilder();
        AppendTypeName(sb, type, full);
        return sb.ToString();
    }

    static void AppendTypeName(StringBuilder sb, Type type, bool full)
    {
        if (type.IsArray)
        {
            AppendTypeName(sb, type.GetElementType()!, full);
            sb.Append('[').Append(',', type.GetArrayRank() - 1).Append(']');
            return;
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            AppendTypeName(sb, underlying, full);
            sb.Append('?');
            return;
        }
        if (Keywords.TryGetValue(type, out var keyword))
        {
            sb.Append(keyword);
            return;
        }
        var def = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        var name = (full ? def.FullName ?? def.Name : def.Name).Replace('+', '.');
        for (var i = 0; i < name.Length; i++)
        {
            if (name[i] != '`')
            {
                sb.Append(name[i]);
                continue;
            }
            while (i + 1 < name.Length && char.IsAsciiDigit(name[i + 1])) i++;
        }
        if (!type.IsGenericType) return;
        sb.Append('<');
        var args = type.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendTypeName(sb, args[i], full);
        }
        sb.Append('>');
    }

    static readonly Dictionary<Type, string> Keywords = new()
    {
        [typeof(bool)] = "bool",
        [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte",
        [typeof(char)] = "char",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(int)] = "int",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(decimal)] = "decimal",
        [typeof(string)] = "string",
        [typeof(object)] = "object",
    };

    enum Shape
    {
        /// <summary>Nothing to do: copied by value or shared.</summary>
        Keep,
        /// <summary>Only engine objects: remapped when inside the hierarchy.</summary>
        EngineObject,
        /// <summary>Looked at value by value: an engine object, a collection to own, or something shared.</summary>
        Any,
        Refuse,
    }

    enum Tag { Share, Refuse, Array, List, Dictionary, Sequence }

    sealed class Plan(FieldStep[] steps, string? refusal)
    {
        internal readonly FieldStep[] Steps = steps;
        internal readonly string? Refusal = refusal;
    }

    sealed class FieldStep(FieldInfo field, Shape shape, string where)
    {
        internal readonly FieldInfo Field = field;
        internal readonly Shape Shape = shape;
        internal readonly string Where = where;
    }

    /// <summary>How values of one runtime type are copied: shared, refused, or owned in one of the ways below.</summary>
    sealed class CollectionKind
    {
        internal static readonly CollectionKind Share = new(Tag.Share, Shape.Keep);

        internal readonly Tag Tag;
        internal readonly Type? Refused;
        /// <summary>The elements, or the keys of a dictionary.</summary>
        public readonly Shape First;
        /// <summary>The values of a dictionary.</summary>
        public readonly Shape Second;
        internal readonly ConstructorInvoker? Create;
        internal readonly bool CreateTakesCapacity;
        internal readonly bool CreateTakesComparer;
        public readonly MethodInvoker? Capacity;
        internal readonly bool CapacityByEnsure;
        internal readonly MethodInvoker? Comparer;
        internal readonly MethodInvoker? Add;
        internal readonly bool Reversed;
        internal readonly ConstructorInvoker? Bulk;
        internal readonly bool BulkTakesComparer;
        internal readonly MethodInvoker? AddRange;
        internal readonly MethodInvoker? ToArray;

        public CollectionKind(Tag tag, Shape first, Shape second = Shape.Keep, Type? refused = null)
        {
            Tag = tag;
            First = first;
            Second = second;
            Refused = refused;
        }

        public CollectionKind(Tag tag, Shape first, Shape second, Definition def, Type closed)
        {
            Tag = tag;
            First = first;
            Second = second;
            Create = ConstructorInvoker.Create((ConstructorInfo)Close(def.Create, closed));
            CreateTakesCapacity = def.CreateTakesCapacity;
            CreateTakesComparer = def.CreateTakesComparer;
            if (def.Capacity is not null) Capacity = MethodInvoker.Create(Close(def.Capacity, closed));
            CapacityByEnsure = def.CapacityByEnsure;
            if (def.Comparer is not null) Comparer = MethodInvoker.Create(Close(def.Comparer, closed));
            if (def.Add is not null) Add = MethodInvoker.Create(Close(def.Add, closed));
            Reversed = def.Reversed;
            if (def.Bulk is not null) Bulk = ConstructorInvoker.Create((ConstructorInfo)Close(def.Bulk, closed));
            BulkTakesComparer = def.BulkTakesComparer;
            if (def.AddRange is not null) AddRange = MethodInvoker.Create(Close(def.AddRange, closed));
            if (def.ToArray is not null) ToArray = MethodInvoker.Create(Close(def.ToArray, closed));
        }

        /// <summary>Copied whole by the collection's own copying when no element needs looking at.</summary>
        internal bool CopiesWhole => First == Shape.Keep && Second == Shape.Keep && (Bulk is not null || AddRange is not null);

        internal static CollectionKind Refusing(Type type) => new(Tag.Refuse, Shape.Keep, Shape.Keep, type);

        // The member of the collection's own instantiation: it exists because the collection does.
        static MethodBase Close(MethodBase open, Type closed)
            => MethodBase.GetMethodFromHandle(open.MethodHandle, closed.TypeHandle)
               ?? throw new MissingMethodException(closed.FullName, open.Name);
    }

    /// <summary>How one generic collection definition is made and filled, as members of the open definition.</summary>
    sealed class Definition
    {
        public required Tag Tag;
        public required ConstructorInfo Create;
        internal bool CreateTakesCapacity;
        internal bool CreateTakesComparer;
        public MethodInfo? Capacity;
        /// <summary><see cref="Capacity"/> is EnsureCapacity, asked for 0 so that it only reports.</summary>
        internal bool CapacityByEnsure;
        internal MethodInfo? Comparer;
        internal MethodInfo? Add;
        /// <summary>Enumerates from the end that was added last (a stack): filled in reverse.</summary>
        internal bool Reversed;
        /// <summary>The constructor that copies a whole collection of the kind (and a comparer), its own fast way.</summary>
        internal ConstructorInfo? Bulk;
        internal bool BulkTakesComparer;
        /// <summary>For a list: made at its capacity, then filled in one call.</summary>
        internal MethodInfo? AddRange;
        /// <summary>For a stack: its elements, top first.</summary>
        internal MethodInfo? ToArray;

        internal CollectionKind Close(Type closed, Shape first, Shape second) => new(Tag, first, second, this, closed);
    }

    static readonly Dictionary<Type, Definition> Definitions = MakeDefinitions();

    static Dictionary<Type, Definition> MakeDefinitions()
    {
        var capacity = new[] { typeof(int) };
        return new Dictionary<Type, Definition>
        {
            [typeof(List<>)] = new()
            {
                Tag = Tag.List,
                Create = typeof(List<>).GetConstructor(capacity)!,
                CreateTakesCapacity = true,
                Capacity = typeof(List<>).GetProperty(nameof(List<int>.Capacity))!.GetMethod,
                AddRange = typeof(List<>).GetMethod(nameof(List<int>.AddRange)),
            },
            [typeof(Dictionary<,>)] = new()
            {
                Tag = Tag.Dictionary,
                Create = Constructor(typeof(Dictionary<,>).GetConstructors(), typeof(int), typeof(IEqualityComparer<>)),
                CreateTakesCapacity = true,
                CreateTakesComparer = true,
                Capacity = typeof(Dictionary<,>).GetMethod(nameof(Dictionary<int, int>.EnsureCapacity), capacity),
                CapacityByEnsure = true,
                Comparer = typeof(Dictionary<,>).GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetMethod,
                Bulk = Constructor(typeof(Dictionary<,>).GetConstructors(), typeof(IDictionary<,>), typeof(IEqualityComparer<>)),
                BulkTakesComparer = true,
            },
            [typeof(SortedDictionary<,>)] = new()
            {
                Tag = Tag.Dictionary,
                Create = Constructor(typeof(SortedDictionary<,>).GetConstructors(), typeof(IComparer<>)),
                CreateTakesComparer = true,
                Comparer = typeof(SortedDictionary<,>).GetProperty(nameof(SortedDictionary<int, int>.Comparer))!.GetMethod,
                Bulk = Constructor(typeof(SortedDictionary<,>).GetConstructors(), typeof(IDictionary<,>), typeof(IComparer<>)),
                BulkTakesComparer = true,
            },
            [typeof(SortedList<,>)] = new()
            {
                Tag = Tag.Dictionary,
                Create = Constructor(typeof(SortedList<,>).GetConstructors(), typeof(int), typeof(IComparer<>)),
                CreateTakesCapacity = true,
                CreateTakesComparer = true,
                Capacity = typeof(SortedList<,>).GetProperty(nameof(SortedList<int, int>.Capacity))!.GetMethod,
                Comparer = typeof(SortedList<,>).GetProperty(nameof(SortedList<int, int>.Comparer))!.GetMethod,
            },
            [typeof(Queue<>)] = new()
            {
                Tag = Tag.Sequence,
                Create = typeof(Queue<>).GetConstructor(capacity)!,
                CreateTakesCapacity = true,
                Capacity = typeof(Queue<>).GetMethod(nameof(Queue<int>.EnsureCapacity), capacity),
                CapacityByEnsure = true,
                Add = typeof(Queue<>).GetMethod(nameof(Queue<int>.Enqueue)),
                Bulk = Constructor(typeof(Queue<>).GetConstructors(), typeof(IEnumerable<>)),
            },
            [typeof(Stack<>)] = new()
            {
                Tag = Tag.Sequence,
                Create = typeof(Stack<>).GetConstructor(capacity)!,
                CreateTakesCapacity = true,
                Capacity = typeof(Stack<>).GetMethod(nameof(Stack<int>.EnsureCapacity), capacity),
                CapacityByEnsure = true,
                Add = typeof(Stack<>).GetMethod(nameof(Stack<int>.Push)),
                Reversed = true,
                Bulk = Constructor(typeof(Stack<>).GetConstructors(), typeof(IEnumerable<>)),
                ToArray = typeof(Stack<>).GetMethod(nameof(Stack<int>.ToArray)),
            },
            [typeof(HashSet<>)] = new()
            {
                Tag = Tag.Sequence,
                Create = Constructor(typeof(HashSet<>).GetConstructors(), typeof(int), typeof(IEqualityComparer<>)),
                CreateTakesCapacity = true,
                CreateTakesComparer = true,
                Capacity = typeof(HashSet<>).GetMethod(nameof(HashSet<int>.EnsureCapacity), capacity),
                CapacityByEnsure = true,
                Comparer = typeof(HashSet<>).GetProperty(nameof(HashSet<int>.Comparer))!.GetMethod,
                Add = typeof(HashSet<>).GetMethod(nameof(HashSet<int>.Add)),
                Bulk = Constructor(typeof(HashSet<>).GetConstructors(), typeof(IEnumerable<>), typeof(IEqualityComparer<>)),
                BulkTakesComparer = true,
            },
            [typeof(SortedSet<>)] = new()
            {
                Tag = Tag.Sequence,
                Create = Constructor(typeof(SortedSet<>).GetConstructors(), typeof(IComparer<>)),
                CreateTakesComparer = true,
                Comparer = typeof(SortedSet<>).GetProperty(nameof(SortedSet<int>.Comparer))!.GetMethod,
                Add = typeof(SortedSet<>).GetMethod(nameof(SortedSet<int>.Add)),
                Bulk = Constructor(typeof(SortedSet<>).GetConstructors(), typeof(IEnumerable<>), typeof(IComparer<>)),
                BulkTakesComparer = true,
            },
            [typeof(LinkedList<>)] = new()
            {
                Tag = Tag.Sequence,
                Create = typeof(LinkedList<>).GetConstructor(Type.EmptyTypes)!,
                Add = AddLastOfValue(typeof(LinkedList<>).GetMethods()),
                Bulk = Constructor(typeof(LinkedList<>).GetConstructors(), typeof(IEnumerable<>)),
            },
        };
    }

    /// <summary>The constructor whose parameters are these types; a generic definition stands for any instantiation of it.</summary>
    static ConstructorInfo Constructor(ConstructorInfo[] candidates, params Type[] parameters)
    {
        foreach (var c in candidates)
        {
            var ps = c.GetParameters();
            if (ps.Length != parameters.Length) continue;
            var match = true;
            for (var i = 0; i < ps.Length && match; i++)
            {
                var p = ps[i].ParameterType;
                match = p == parameters[i]
                    || (parameters[i].IsGenericTypeDefinition && p.IsGenericType && p.GetGenericTypeDefinition() == parameters[i]);
            }
            if (match) return c;
        }
        throw new MissingMethodException(candidates.Length > 0 ? candidates[0].DeclaringType?.FullName : null, ".ctor");
    }

    // AddLast(T), not AddLast(LinkedListNode<T>).
    static MethodInfo AddLastOfValue(MethodInfo[] methods)
    {
        foreach (var m in methods)
        {
            if (m.Name != nameof(LinkedList<int>.AddLast)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType.IsGenericParameter) return m;
        }
        throw new MissingMethodException(typeof(LinkedList<>).FullName, nameof(LinkedList<int>.AddLast));
    }

    static readonly object BoxedZero = 0;

    /// <summary>One Instantiate's copying: the map of copied objects and the collections copied so far.</summary>
    sealed class Pass(Dictionary<EngineObject, EngineObject> map)
    {
        readonly Dictionary<EngineObject, EngineObject> _map = map;
        // Template collection to its copy: shared ones stay shared, and a collection holding itself ends.
        Dictionary<object, object>? _copies;

        // One per thread, reused: growing a fresh one for every copy cost as much as the copying.
        [ThreadStatic] static Dictionary<object, object>? t_spareCopies;

        public void Run()
        {
            try
            {
                CopyAll();
            }
            finally
            {
                // A huge one is let go rather than kept for the thread's life. A copy made while another
                // was copying had a fresh one: the larger stays, or the spare would shrink and grow again.
                if (_copies is not null && _copies.Count <= 4096)
                {
                    _copies.Clear();
                    var spare = t_spareCopies;
                    if (spare is null || spare.EnsureCapacity(0) < _copies.EnsureCapacity(0)) t_spareCopies = _copies;
                }
            }
        }

        void CopyAll()
        {
            // Every plan first: a refused field stops the copy before any field is touched.
            foreach (var o in _map.Values)
            {
                if (o is Component c && c._fieldsPending && PlanOf(c).Refusal is { } refusal)
                    throw new InvalidOperationException(refusal);
            }
            foreach (var o in _map.Values)
            {
                if (o is not Component c || !c._fieldsPending) continue;
                c._fieldsPending = false;
                foreach (var step in PlanOf(c).Steps) Apply(c, step);
            }
        }

        void Apply(Component c, FieldStep step)
        {
            var v = step.Field.GetValue(c);
            if (v is null) return;
            object copy;
            if (step.Shape == Shape.EngineObject)
            {
                if (!_map.TryGetValue((EngineObject)v, out var mapped)) return;
                copy = mapped;
            }
            else
            {
                copy = CopyValue(v, step, v);
            }
            if (!ReferenceEquals(copy, v)) step.Field.SetValue(c, copy);
        }

        object? Element(object? item, Shape shape, FieldStep step, object outer)
        {
            if (item is null) return null;
            return shape switch
            {
                Shape.Keep => item,
                Shape.EngineObject => _map.TryGetValue((EngineObject)item, out var mapped) ? mapped : item,
                _ => CopyValue(item, step, outer),
            };
        }

        object CopyValue(object v, FieldStep step, object outer)
        {
            if (v is EngineObject eo) return _map.TryGetValue(eo, out var mapped) ? mapped : eo;
            var kind = KindOf(v.GetType());
            switch (kind.Tag)
            {
                case Tag.Share:
                    return v;
                case Tag.Refuse:
                    throw new InvalidOperationException(Refusal(step, kind.Refused!, outer.GetType()));
            }
            if (_copies is null)
            {
                // Taken, not shared: a comparer that copies a template in turn gets a dictionary of its own.
                _copies = t_spareCopies ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                t_spareCopies = null;
            }
            if (_copies.TryGetValue(v, out var done)) return done;
            return kind.Tag switch
            {
                Tag.Array => CopyArray((Array)v, kind, step, outer),
                Tag.List => CopyList((IList)v, kind, step, outer),
                Tag.Dictionary => CopyDictionary((IDictionary)v, kind, step, outer),
                _ => CopySequence((IEnumerable)v, kind, step, outer),
            };
        }

        int CapacityOf(object template, CollectionKind kind, int count)
        {
            if (kind.Capacity is null) return count;
            var c = kind.CapacityByEnsure ? kind.Capacity.Invoke(template, BoxedZero) : kind.Capacity.Invoke(template);
            return Math.Max(count, (int)c!);
        }

        object CreateLike(object template, CollectionKind kind, int count)
        {
            var capacity = CapacityOf(template, kind, count);
            var create = kind.Create!;
            object? made;
            if (kind.CreateTakesCapacity && kind.CreateTakesComparer) made = create.Invoke(capacity, kind.Comparer!.Invoke(template));
            else if (kind.CreateTakesComparer) made = create.Invoke(kind.Comparer!.Invoke(template));
            else if (kind.CreateTakesCapacity) made = create.Invoke(capacity);
            else made = create.Invoke();
            _copies![template] = made!;
            return made!;
        }

        // Nothing inside needs looking at: the collection's own copy constructor does it all.
        object CopyWhole(object template, CollectionKind kind, int count)
        {
            if (kind.AddRange is not null)
            {
                var list = CreateLike(template, kind, count);
                if (count > 0) kind.AddRange.Invoke(list, template);
                return list;
            }
            object source = template;
            if (kind.ToArray is not null)
            {
                // A stack enumerates from the top; built from its elements bottom first, it pops the same.
                var items = (Array)kind.ToArray.Invoke(template)!;
                Array.Reverse(items);
                source = items;
            }
            var made = kind.BulkTakesComparer ? kind.Bulk!.Invoke(source, kind.Comparer!.Invoke(template)) : kind.Bulk!.Invoke(source);
            if (kind.CapacityByEnsure) kind.Capacity!.Invoke(made, CapacityOf(template, kind, count));
            _copies![template] = made!;
            return made!;
        }

        Array CopyArray(Array a, CollectionKind kind, FieldStep step, object outer)
        {
            // Nothing to own in an empty array (Array.Empty's stays Array.Empty's).
            if (a.Length == 0) return a;
            var copy = (Array)a.Clone();
            _copies![a] = copy;
            if (kind.First == Shape.Keep) return copy;
            if (copy.Rank == 1)
            {
                var lower = copy.GetLowerBound(0);
                for (var i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(lower + i);
                    var made = Element(item, kind.First, step, outer);
                    if (!ReferenceEquals(made, item)) copy.SetValue(made, lower + i);
                }
                return copy;
            }
            var index = new int[copy.Rank];
            for (var flat = 0; flat < copy.Length; flat++)
            {
                var rest = flat;
                for (var d = copy.Rank - 1; d >= 0; d--)
                {
                    var length = copy.GetLength(d);
                    index[d] = copy.GetLowerBound(d) + rest % length;
                    rest /= length;
                }
                var item = copy.GetValue(index);
                var made = Element(item, kind.First, step, outer);
                if (!ReferenceEquals(made, item)) copy.SetValue(made, index);
            }
            return copy;
        }

        IList CopyList(IList list, CollectionKind kind, FieldStep step, object outer)
        {
            if (kind.CopiesWhole) return (IList)CopyWhole(list, kind, list.Count);
            var copy = (IList)CreateLike(list, kind, list.Count);
            for (var i = 0; i < list.Count; i++) copy.Add(Element(list[i], kind.First, step, outer));
            return copy;
        }

        IDictionary CopyDictionary(IDictionary dict, CollectionKind kind, FieldStep step, object outer)
        {
            if (kind.CopiesWhole && dict.Count > 0) return (IDictionary)CopyWhole(dict, kind, dict.Count);
            var copy = (IDictionary)CreateLike(dict, kind, dict.Count);
            var e = dict.GetEnumerator();
            while (e.MoveNext()) copy.Add(Element(e.Key, kind.First, step, outer)!, Element(e.Value, kind.Second, step, outer));
            return copy;
        }

        object CopySequence(IEnumerable items, CollectionKind kind, FieldStep step, object outer)
        {
            // A hash set has no non-generic count; -1 stands for "not known".
            var count = items is ICollection c ? c.Count : -1;
            if (kind.CopiesWhole && count != 0) return CopyWhole(items, kind, Math.Max(count, 0));
            var copy = CreateLike(items, kind, Math.Max(count, 0));
            var add = kind.Add!;
            if (kind.Reversed)
            {
                var buffer = new object?[count];
                var n = 0;
                foreach (var item in items) buffer[n++] = item;
                for (var i = n - 1; i >= 0; i--) add.Invoke(copy, Element(buffer[i], kind.First, step, outer));
                return copy;
            }
            foreach (var item in items) add.Invoke(copy, Element(item, kind.First, step, outer));
            return copy;
        }
    }
}
