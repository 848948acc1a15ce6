namespace MergeBattery.Engine.Scenes;

/// <summary>
/// The scenes of one game. Scenes are made by registered builders. One scene is active at a time;
/// loading another replaces it, and only objects marked to survive (moved into <see cref="PersistentScene"/>)
/// carry on. The swap happens in one go: every object of the old scene is disabled (all OnDisable calls),
/// then destroyed (all OnDestroy calls), <see cref="SceneUnloaded"/> is raised, and only then does the new
/// scene wake up (Awake and OnEnable, root by root in the order its set-ups made them) before
/// <see cref="SceneLoaded"/> is raised. Its Start calls come with the next frame. No frame ever draws half
/// of a scene: a background load prepares the new objects asleep while the old scene runs.
/// </summary>
public sealed class SceneManager
{
    readonly Game _game;
    readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);
    readonly Dictionary<Type, object> _sceneWide = new();
    readonly List<Action> _releasers = new();
    AsyncOperation? _pending;
    int _nextHandle;

    internal Scene? _staging;

    internal SceneManager(Game game)
    {
        _game = game;
        ActiveScene = new Scene("", _nextHandle++) { _loaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad", _nextHandle++) { _loaded = true };
    }

    /// <summary>The scene new objects join and the next load replaces.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects marked to survive loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has activated (its objects are awake; Start has not run yet).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have all been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The background load under way, if any.</summary>
    internal AsyncOperation? PendingLoad => _pending;

    /// <summary>Registers the builder of scene <paramref name="name"/> (replacing an earlier one).</summary>
    public void Register(string name, Action<SceneBuilder> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    /// <summary>Builds scene <paramref name="name"/> and swaps it in now. A background load under way is cancelled.</summary>
    public Scene LoadScene(string name)
    {
        // A load is the game's set-up: its builders and callbacks read this game's slots.
        var previous = _game.Enter();
        try
        {
            var op = Begin(name);
            while (!op.Prepared) RunStep(op);
            Activate(op);
            return op.Scene;
        }
        finally
        {
            Game.Leave(previous);
        }
    }

    /// <summary>
    /// Starts building scene <paramref name="name"/> one set-up per frame, at the end of each frame. A load
    /// already under way is cancelled (its sleeping objects are dropped) and this one takes its place.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var previous = _game.Enter();
        try
        {
            var op = Begin(name);
            _pending = op;
            return op;
        }
        finally
        {
            Game.Leave(previous);
        }
    }

    AsyncOperation Begin(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        }
        CancelPending();
        var scene = new Scene(name, _nextHandle++);
        var builder = new SceneBuilder(scene);
        build(builder);
        return new AsyncOperation(scene, builder);
    }

    void CancelPending()
    {
        if (_pending is not { } old) return;
        _pending = null;
        old.Cancelled = true;
        for (var i = old.Scene._roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Scene._roots.Count) old.Scene._roots[i].DestroyNow();
        }
    }

    /// <summary>End of frame: one more set-up of the background load, and the swap once it is allowed.</summary>
    internal void Tick()
    {
        if (_pending is not { } op) return;
        if (!op.Prepared) RunStep(op);
        if (op.Prepared && op.AllowSceneActivation && ReferenceEquals(_pending, op))
        {
            _pending = null;
            Activate(op);
        }
    }

    void RunStep(AsyncOperation op)
    {
        var run = op._builder._steps[op._stepsDone].run;
        var previous = _staging;
        _staging = op.Scene;
        try
        {
            run();
        }
        catch
        {
            // A broken set-up leaves no half-built scene waiting to activate.
            if (ReferenceEquals(_pending, op)) CancelPending();
            throw;
        }
        finally
        {
            _staging = previous;
        }
        op._stepsDone++;
    }

    void Activate(AsyncOperation op)
    {
        var old = ActiveScene;
        var roots = old._roots;
        // Everyone lets go of events and routines before anyone is destroyed.
        for (var i = 0; i < roots.Count; i++) roots[i].DeactivateForUnload();
        while (roots.Count > 0) roots[0].DestroyNow();
        old._loaded = false;
        _sceneWide.Clear();
        SceneUnloaded?.Invoke(old);

        var scene = op.Scene;
        ActiveScene = scene;
        scene._loaded = true;
        GameObject.WakeScene(scene);
        op.IsDone = true;
        SceneLoaded?.Invoke(scene);
        op.RaiseCompleted();
    }

    /// <summary>Marks the root of <paramref name="go"/>'s hierarchy to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsTemplate || go.IsDestroyed) return;
        var root = go.transform.Root.GameObject;
        root.MoveToScene(PersistentScene);
    }

    /// <summary>
    /// State that belongs to the active scene: made on first use, dropped when the scene is replaced, so
    /// nothing of one match (pools, burn tables) reaches the next.
    /// </summary>
    public T SceneWide<T>() where T : class, new()
    {
        if (_sceneWide.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = new T();
        _sceneWide[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// Templates, definitions and sprites are plain objects: once no scene refers to them the garbage
    /// collector takes them, so the engine itself holds nothing to release. Hosts that keep caches of their
    /// own (drawing resources made for scene objects) register a releaser, and this runs them.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        for (var i = 0; i < _releasers.Count; i++) _releasers[i]();
    }

    internal void AddAssetReleaser(Action releaser)
    {
        ArgumentNullException.ThrowIfNull(releaser);
        _releasers.Add(releaser);
    }

    /// <summary>Every root of the loaded scenes: the active one, then the persistent one.</summary>
    internal void CollectRoots(List<GameObject> into)
    {
        into.AddRange(ActiveScene._roots);
        into.AddRange(PersistentScene._roots);
    }

    /// <summary>The scene a new object joins: the one being prepared while a set-up runs, else the active one.</summary>
    internal Scene SceneForNewObject => _staging ?? ActiveScene;
}

