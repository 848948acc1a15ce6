using System.Numerics;

namespace MergeBattery.Engine.Objects;

/// <summary>
/// A scene object: a name, tag, layer, activation flag, a transform and components.
/// A template is an object kept outside the scene: it gets no callbacks and is only copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    public string name;
    public string tag = Untagged;
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> _components = new();
    internal readonly Game _game;
    internal readonly bool _isTemplate;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool _building;
    // Copied ahead by InstantiateAsleep and not woken yet: out of the scene's roots and its world.
    bool _asleep;
    internal bool _pendingDestroy;
    internal Scene _scene = null!;
    bool _unloading;

    /// <summary>Creates an object in the running game's scene, active, at the origin.</summary>
    public GameObject(string name = "GameObject") : this(Game.Current, name, false) { }

    /// <summary>Creates an object in <paramref name="game"/>'s scene, active, at the origin.</summary>
    public GameObject(Game game, string name = "GameObject") : this(game ?? throw new ArgumentNullException(nameof(game)), name, false) { }

    /// <summary>Creates an object under <paramref name="parent"/>, in its game; under a template it is part of that template.</summary>
    public GameObject(string name, Transform parent) : this(parent.GameObject._game, name, parent.GameObject._isTemplate)
    {
        if (_isTemplate) parent.AttachChildRaw(transform);
        else transform.SetParent(parent, false);
    }

    GameObject(Game game, string name, bool template)
    {
        _game = game;
        this.name = name;
        _isTemplate = template;
        transform = new Transform { _gameObject = this };
        _components.Add(transform);
        if (!template)
        {
            _scene = game.Scenes.SceneForNewObject;
            // Objects of a scene being prepared sleep until the scene is activated.
            _building = _scene != game.Scenes.ActiveScene && _scene != game.Scenes.PersistentScene;
            _activeInHierarchy = !_building;
            Game.AddRoot(this);
        }
    }

    /// <summary>Creates a template: an object outside the scene, only ever copied by <see cref="Instantiate(GameObject, Transform?)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(Game.Current, name, true);

    /// <summary>Creates a template of <paramref name="game"/>.</summary>
    internal static GameObject CreateTemplate(Game game, string name) => new(game, name, true);

    public Game Game => _game;
    /// <summary>The scene the object belongs to (none for templates).</summary>
    public Scene? Scene => _isTemplate ? null : _scene;
    internal bool IsTemplate => _isTemplate;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;
    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        // For an object being built, the recorded value takes effect when FinishBuilding or
        // WakeScene refreshes it; for a template, it is carried into each copy.
        if (!_isTemplate && !_building) RefreshActivation();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c._gameObject = this;
        _components.Add(c);
        // On a template or an object being built the component is just listed. AttachAll and
        // RefreshActivation later do for the building object what the next two lines do here.
        if (_isTemplate || _building) return;
        c.OnAttachedToScene();
        // On an inactive object Awake is postponed: RefreshActivation runs it on the first
        // activation, when it finds _awoken false.
        if (_activeInHierarchy) c.RunAwake();
    }

    /// <summary>
    /// Returns the first match in the order components were added, whether or not it is enabled. T
    /// may be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed) return t;
        }
        return null;
    }

    internal bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !_isTemplate && !_building) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !_isTemplate && !_building) return;
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed) results.Add(t);
        }
        foreach (var child in transform._children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    internal bool CompareTag(string t) => tag == t;

    // ---- activation ----

    internal void OnParentChanged(bool wasRoot)
    {
        if (_isTemplate) return;
        _game.Physics.HierarchyChanged();
        var parent = transform.Parent;
        var isRoot = parent is null;
        if (wasRoot && !isRoot) Game.RemoveRoot(this);
        if (parent is not null && parent.GameObject._scene != _scene) SetScene(parent.GameObject._scene);
        if (!wasRoot && isRoot) Game.AddRoot(this);
        if (!_building) RefreshActivation();
    }

    bool ComputeActive()
    {
        if (_isTemplate || !_activeSelf || _destroyed || _unloading) return false;
        var p = transform.Parent;
        return p is null || p.GameObject._activeInHierarchy;
    }

    internal void RefreshActivation()
    {
        var now = ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Index loop: callbacks may add components.
            for (var i = 0; i < _components.Count && !_destroyed; i++)
            {
                var c = _components[i];
                if (c._destroyed) continue;
                if (!c._awoken) c.RunAwake();
                else if (c is Behaviour b && b.Enabled && _activeInHierarchy) b.EnableInternal();
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Behaviour b) b.DisableInternal();
            }
        }
        for (var i = 0; i < transform._children.Count && !_destroyed; i++)
        {
            transform._children[i].GameObject.RefreshActivation();
        }
    }

    // ---- templates and copies ----

    internal static GameObject Instantiate(GameObject template, Transform? parent = null)
        => Instantiate(template, template.transform.LocalPosition, template.transform.LocalRotation, parent, keepLocal: true);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(template, position, rotation, parent, keepLocal: false);

    static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        var game = template._game;
        if (parent is not null && parent.GameObject._game != game)
        {
            throw new ArgumentException($"Cannot copy '{template.name}' under '{parent.GameObject.name}' of another game.", nameof(parent));
        }
        // The copy's callbacks and the objects they make belong to the template's game.
        var previous = game.Enter();
        try
        {
            return Copy(game, template, position, rotation, parent, keepLocal);
        }
        finally
        {
            Game.Leave(previous);
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> now but keeps the copy out of the scene (no root, no collider,
    /// renderer or behaviour registered, nothing awake) until <see cref="Wake"/>, which does the rest of
    /// what <see cref="Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> does: copying is the
    /// costly part and leaves garbage, so it is done behind a loading screen, while the copy joins the
    /// scene, wakes and draws what it draws at the moment it is first needed, as one made then would.
    /// </summary>
    public static GameObject InstantiateAsleep(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        var game = template._game;
        var previous = game.Enter();
        try
        {
            var copy = Copy(game, template, position, rotation, null, keepLocal: false, asleep: true);
            Game.RemoveRoot(copy);
            copy._asleep = true;
            return copy;
        }
        finally
        {
            Game.Leave(previous);
        }
    }

    /// <summary>Brings a copy made by <see cref="InstantiateAsleep"/> into its scene, a root at its placement, as a fresh copy; false when it was not asleep.</summary>
    public bool Wake()
    {
        if (!_asleep || _destroyed) return false;
        _asleep = false;
        // Its callbacks, as a copy's, belong to its own game.
        var previous = _game.Enter();
        try
        {
            Game.AddRoot(this);
            if (_scene._loaded) FinishBuilding();
        }
        finally
        {
            Game.Leave(previous);
        }
        return true;
    }

    /// <summary>True for a copy made by <see cref="InstantiateAsleep"/> that has not been woken.</summary>
    internal bool IsAsleep => _asleep;

    static GameObject Copy(Game game, GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal, bool asleep = false)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneHierarchy(game, template, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c && c is not Transform) FieldCopier.Remap(c, map);
        }
        if (parent is not null)
        {
            Game.RemoveRoot(copy);
            parent.AttachChildRaw(copy.transform);
            copy.SetScene(parent.GameObject._scene);
        }
        if (keepLocal)
        {
            copy.transform.LocalPosition = position;
            copy.transform.LocalRotation = rotation;
        }
        else
        {
            copy.transform.Position = position;
            copy.transform.Rotation = rotation;
        }
        // A copy made for a scene that is still being prepared wakes with that scene.
        if (copy._scene._loaded && !asleep) copy.FinishBuilding();
        else MarkBuilding(copy);
        return copy;
    }

    static GameObject CloneHierarchy(Game game, GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Copies of templates keep the template's name; a copy of a scene object is marked as one.
        var name = src._isTemplate || src.name.EndsWith("(Clone)", StringComparison.Ordinal) ? src.name : src.name + "(Clone)";
        var copy = new GameObject(game, name, false) { tag = src.tag, layer = src.layer, _activeSelf = src._activeSelf, _building = true, _activeInHierarchy = false };
        copy._scene = game.Scenes.SceneForNewObject;
        map[src] = copy;
        map[src.transform] = copy.transform;
        copy.transform.CopyLocalFrom(src.transform);
        for (var i = 1; i < src._components.Count; i++)
        {
            var sc = src._components[i];
            if (sc._destroyed) continue;
            var cc = FieldCopier.ShallowCopy(sc);
            cc._gameObject = copy;
            copy._components.Add(cc);
            map[sc] = cc;
        }
        foreach (var child in src.transform._children)
        {
            if (child.GameObject._destroyed) continue;
            var cchild = CloneHierarchy(game, child.GameObject, map);
            Game.RemoveRoot(cchild);
            copy.transform.AttachChildRaw(cchild.transform);
        }
        return copy;
    }

    void FinishBuilding()
    {
        // Cleared across the whole copy first, so that when one object's Awake calls SetActive or
        // AddComponent on another, the call acts at once instead of being merely recorded.
        MarkBuilt(this);
        // Scene registration first for the whole copy, so Awake sees colliders and renderers of its children.
        AttachAll(this);
        RefreshActivation();
    }

    static void MarkBuilding(GameObject go)
    {
        go._building = true;
        foreach (var c in go.transform._children) MarkBuilding(c.GameObject);
    }

    /// <summary>Activation of a prepared scene: every object joins the world first, then each root wakes in order.</summary>
    internal static void WakeScene(Scene scene)
    {
        var roots = scene._roots;
        var count = roots.Count;
        for (var i = 0; i < count; i++) MarkBuilt(roots[i]);
        for (var i = 0; i < count; i++) AttachAll(roots[i]);
        // The count was taken before callbacks ran, so roots they append are not visited here; the
        // second bound covers a list that callbacks have shortened.
        for (var i = 0; i < count && i < roots.Count; i++)
        {
            var go = roots[i];
            if (!go._destroyed) go.RefreshActivation();
        }
    }

    /// <summary>First step of an unload: the whole hierarchy is disabled before anything is destroyed.</summary>
    internal void DeactivateForUnload()
    {
        // Marking this object is enough: its children compute to inactive from its cached flag.
        _unloading = true;
        RefreshActivation();
    }

    /// <summary>
    /// Meant for a root, since the object is put in the target's root list without a look at its
    /// parent.
    /// </summary>
    internal void MoveToScene(Scene target)
    {
        if (_scene == target) return;
        Game.RemoveRoot(this);
        SetScene(target);
        Game.AddRoot(this);
    }

    void SetScene(Scene target)
    {
        _scene = target;
        foreach (var c in transform._children) c.GameObject.SetScene(target);
    }

    /// <summary>Marks an object (the root of its hierarchy) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go._game.Scenes.DontDestroyOnLoad(go);

    static void MarkBuilt(GameObject go)
    {
        go._building = false;
        foreach (var c in go.transform._children) MarkBuilt(c.GameObject);
    }

    static void AttachAll(GameObject go)
    {
        for (var i = 1; i < go._components.Count; i++) go._components[i].OnAttachedToScene();
        foreach (var c in go.transform._children) AttachAll(c.GameObject);
    }

    // ---- destruction ----

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        // The object's own game, whichever game is current.
        var game = obj switch
        {
            GameObject go => go._game,
            Component c => c.GameObject._game,
            _ => Game.Current,
        };
        game.QueueDestroy(obj);
    }

    /// <summary>Destroys at once: clean-up runs now and the object is absent from here on.</summary>
    internal static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Transform t: t.GameObject.DestroyNow(); break;
            case Component c: DestroyComponentNow(c); break;
        }
    }

    internal void DestroyNow()
    {
        if (_destroyed) return;
        // Children first, then this object: each object's components get OnDisable then OnDestroy.
        while (transform._children.Count > 0)
        {
            var child = transform._children[^1].GameObject;
            child.DestroyNow();
        }
        var wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        if (wasActive)
        {
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Behaviour b) b.DisableInternal();
            }
        }
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is Behaviour b && b._awoken && !b._destroyed) b.CallOnDestroy();
        }
        _destroyed = true;
        foreach (var c in _components)
        {
            if (c._destroyed) continue;
            if (!_isTemplate && !_building) c.OnDetachedFromScene();
            c._destroyed = true;
            if (c is Behaviour b) _game.Scheduler.StopAllOwnedBy(b);
        }
        var wasRoot = transform.Parent is null;
        transform.DetachRaw();
        if (wasRoot && !_isTemplate) Game.RemoveRoot(this);
    }

    static void DestroyComponentNow(Component c)
    {
        var go = c.GameObject;
        if (c is Behaviour b)
        {
            b.DisableInternal();
            if (b._awoken) b.CallOnDestroy();
            go._game.Scheduler.StopAllOwnedBy(b);
        }
        if (!go._isTemplate && !go._building) c.OnDetachedFromScene();
        c._destroyed = true;
        go._components.Remove(c);
    }

    public override string ToString() => name;
}
