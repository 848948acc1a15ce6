using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeBattery.Engine;

/// <summary>
/// One running game: its scene objects, clocks, scheduler, physics, tweens, pointer and random
/// source. Nothing here is static, so two games (two tests) never share state. The engine marks the
/// game whose frame or set-up it is running (<see cref="Step"/>, a scene's build, a copy, a component's
/// callbacks, <see cref="Run"/>) as <see cref="Current"/>, and restores the one before after, so runs
/// nest; the class-wide slots and events of game code (<see cref="ClassWide{T}"/>) resolve through it.
/// Nothing outside the engine sets it.
/// </summary>
public sealed class Game
{
    [ThreadStatic] static Game? t_current;

    /// <summary>The game whose frame or set-up is running on this thread; an error when none is.</summary>
    public static Game Current => t_current ?? throw NoneRunning("Game.Current");

    internal static bool HasCurrent => t_current is not null;

    internal static Game? CurrentOrNull => t_current;

    // Also with a single game alive: whether one is alive would hang on the garbage collector, and a
    // read that works only while a test holds one game breaks when it makes a second.
    internal static InvalidOperationException NoneRunning(string what) => new(
        $"{what} was read with no game running on this thread: class-wide state belongs to the game whose frame or "
        + "set-up the engine is running. Read it from that game's own code, or through game.Run(...).");

    /// <summary>Size of the screen the camera projects onto: the 1080 x 1920 reference canvas.</summary>
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    public readonly GameTime Time = new();
    internal readonly Scheduler Scheduler;
    public readonly PhysicsWorld Physics = new();
    public readonly Pointer Pointer = new();
    /// <summary>The keyboard and gamepad of the frame, as <see cref="Input"/> reported them at <see cref="ReadDevices"/>.</summary>
    public readonly DeviceFrame Devices = new();
    /// <summary>Where the keyboard and gamepad are read from. None unless the host sets its own.</summary>
    public IInputBackend Input = new NoInputDevices();
    public readonly GameRandom Random;
    public readonly Tweens.TweenRunner Tweens;
    public readonly Effects.EffectsWorld Effects = new();
    public readonly SceneManager Scenes;
    /// <summary>Saved values. In memory unless the host sets a file-backed store.</summary>
    public IPreferenceStore Prefs = new MemoryPreferenceStore();
    /// <summary>What audio sources sound through. Silent unless the host sets its own.</summary>
    public IAudioBackend Audio = new SilentAudioBackend();
    /// <summary>The machine's haptics. None unless the host sets its own.</summary>
    public IHapticsBackend Haptics = new NoHaptics();
    /// <summary>The publisher's SDK: analytics events go here. None (events go nowhere) unless the host sets one.</summary>
    public IPublisherSdk Publisher = new NoPublisherSdk();
    /// <summary>The system browser. None (addresses go nowhere) unless the host sets its own.</summary>
    public IUrlOpener Browser = new NoUrlOpener();
    public Vector2 ScreenSize = ReferenceSize;
    /// <summary>Nothing of this game is ever drawn (no window, no screenshot): work that only shapes the picture may be skipped.</summary>
    public bool Headless;
    /// <summary>Hears each frame's input as it begins (a replay's recorder or playback); none by default.</summary>
    public IInputTap? InputTap;

    readonly List<GameObject> _rootsView = new();
    readonly List<Behaviour?> _behaviours = new();
    readonly List<Behaviour> _toStart = new();
    readonly List<EngineObject> _toDestroy = new();
    // Class-wide homes by a number each class gets on first use: read on every manager lookup, so an
    // array index rather than a dictionary keyed by type.
    object?[] _classWide = new object?[32];
    static int s_classWideCount;

    internal static int NewClassWideIndex() => Interlocked.Increment(ref s_classWideCount) - 1;
    // Removal leaves a hole, closed up before the list is next read: a scene's unload takes thousands out
    // at once, and removing each by search and shift cost time squared in their number.
    readonly List<MeshRenderer?> _renderers = new();
    int _rendererHoles;
    internal readonly List<Camera> _cameras = new();
    internal readonly List<WorldText> _worldTexts = new();
    int _behaviourHoles;
    bool _inUpdateLoop;

    public Game(int seed = 1)
    {
        Random = new GameRandom(seed);
        Scheduler = new Scheduler(Time);
        Tweens = new Tweens.TweenRunner(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>Runs <paramref name="action"/> as this game's code: class-wide slots read in it are this game's.</summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var previous = Enter();
        try
        {
            action();
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>Reads <paramref name="read"/> as this game's code: class-wide slots read in it are this game's.</summary>
    public T Run<T>(Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var previous = Enter();
        try
        {
            return read();
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>
    /// <see cref="Run(Action)"/> with the state handed in, for code that runs every frame: with a
    /// static lambda nothing is allocated.
    /// </summary>
    public void Run<TState>(TState state, Action<TState> action)
    {
        if (ReferenceEquals(t_current, this))
        {
            action(state);
            return;
        }
        var previous = Enter();
        try
        {
            action(state);
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary><see cref="Run{T}(Func{T})"/> with the state handed in (see <see cref="Run{TState}(TState, Action{TState})"/>).</summary>
    public TResult Run<TState, TResult>(TState state, Func<TState, TResult> read)
    {
        if (ReferenceEquals(t_current, this)) return read(state);
        var previous = Enter();
        try
        {
            return read(state);
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>Marks this game running; hand what it returns to <see cref="Leave"/>.</summary>
    internal Game? Enter()
    {
        var previous = t_current;
        t_current = this;
        return previous;
    }

    internal static void Leave(Game? previous) => t_current = previous;

    /// <summary>This game's <typeparamref name="T"/> of class-wide state, at the number <see cref="ClassWide{T}"/> holds.</summary>
    internal T ClassWideAt<T>(int i) where T : class, new()
    {
        var slots = _classWide;
        // Only a T is ever put at T's number.
        if ((uint)i < (uint)slots.Length && slots[i] is { } o) return Unsafe.As<T>(o);
        return MakeClassWide<T>(i);
    }

    T MakeClassWide<T>(int i) where T : class, new()
    {
        if (i >= _classWide.Length) Array.Resize(ref _classWide, Math.Max(i + 1, _classWide.Length * 2));
        var made = new T();
        _classWide[i] = made;
        return made;
    }

    /// <summary>Root objects of the active scene, then of the persistent one (a reused list: read it, do not keep it).</summary>
    internal IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            _rootsView.Clear();
            Scenes.CollectRoots(_rootsView);
            return _rootsView;
        }
    }
    /// <summary>The renderers in the scenes, in the order they came in.</summary>
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            if (_rendererHoles > 0) CloseRendererHoles();
            return _renderers!;
        }
    }

    /// <summary>Slots of the renderer list, holes included.</summary>
    internal int RendererSlots => _renderers.Count;

    internal void AddRenderer(MeshRenderer r)
    {
        // A game that is never drawn never reads the list, so its holes would pile up without end
        // (a headless run of many matches grew it by a scene's renderers each reload).
        if (_rendererHoles > 64 && _rendererHoles > _renderers.Count - _rendererHoles) CloseRendererHoles();
        r._rendererIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        var i = r._rendererIndex;
        if ((uint)i >= (uint)_renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        _renderers[i] = null;
        r._rendererIndex = -1;
        _rendererHoles++;
    }

    void CloseRendererHoles()
    {
        var kept = 0;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is null) continue;
            r._rendererIndex = kept;
            _renderers[kept++] = r;
        }
        _renderers.RemoveRange(kept, _renderers.Count - kept);
        _rendererHoles = 0;
    }
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>The first enabled, active camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            }
            return null;
        }
    }

    int _devicesReadAt = -1;

    /// <summary>
    /// Reads the keyboard and gamepad for the coming frame into <see cref="Devices"/>; the host calls it
    /// before the frame (and before it stages the pointer). Once a frame: a second call before the frame
    /// runs keeps what the first read.
    /// </summary>
    public void ReadDevices()
    {
        if (_devicesReadAt == Time.FrameCount) return;
        _devicesReadAt = Time.FrameCount;
        Devices.Clear();
        Input.Read(Devices);
    }

    /// <summary>Runs one frame: pointer, clocks, fixed steps with physics, starts and updates, scheduler, tweens, destruction.</summary>
    public void Step(float realDelta)
    {
        var previous = Enter();
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            t_current = previous;
        }
    }

    void RunFrame(float realDelta)
    {
        Pointer.BeginFrame();
        InputTap?.FrameBegun(this, realDelta);
        Time.BeginFrame(realDelta);
        Physics.BeginFrame();

        // Behaviours created since the last frame start before their first fixed step or contact.
        RunStarts();
        while (Time.TryTakeFixedStep())
        {
            Time._inFixedStep = true;
            try
            {
                RunBehaviours(fixedStep: true);
                Physics.Step(Time.fixedDeltaTime);
            }
            finally
            {
                Time._inFixedStep = false;
            }
        }

        RunStarts();
        RunBehaviours(fixedStep: false);
        Scheduler.Tick();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Effects.Update(Time.DeltaTime);
        Scenes.Tick();
        FlushDestroyed();
    }

    void RunStarts()
    {
        // Starts can enable further behaviours; those start in the same pass.
        for (var i = 0; i < _toStart.Count; i++)
        {
            var b = _toStart[i];
            if (b._started || !b.IsActiveAndEnabled) continue;
            b.CallStart();
        }
        _toStart.Clear();
    }

    void RunBehaviours(bool fixedStep)
    {
        // Holes left since the last pass (hits in the physics step deactivate shots by the hundred) are
        // closed once here, not one re-pack each; what is left keeps its order either way.
        if (_behaviourHoles > 0) Compact();
        _inUpdateLoop = true;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is null || !b._started) continue;
            if (fixedStep)
            {
                if (b._traits.HasFixedUpdate) b.CallFixedUpdate();
            }
            else if (b._traits.HasUpdate)
            {
                b.CallUpdate();
            }
        }
        _inUpdateLoop = false;
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b is null) continue;
            b._updateIndex = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _behaviourHoles = 0;
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        // Outside the passes, enabling and disabling with no frame between must not grow the list for ever.
        if (!_inUpdateLoop && _behaviourHoles > 64 && _behaviourHoles > _behaviours.Count / 2) Compact();
        b._updateIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (!b._started) _toStart.Add(b);
    }

    internal void UnregisterBehaviour(Behaviour b)
    {
        var i = b._updateIndex;
        if (i >= 0 && i < _behaviours.Count && ReferenceEquals(_behaviours[i], b))
        {
            _behaviours[i] = null;
            _behaviourHoles++;
        }
        b._updateIndex = -1;
    }

    internal static void AddRoot(GameObject go) => go._scene._roots.Add(go);

    internal static void RemoveRoot(GameObject go) => go._scene._roots.Remove(go);

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            if (go._pendingDestroy) return;
            go._pendingDestroy = true;
        }
        _toDestroy.Add(obj);
    }

    /// <summary>End of frame: destroys what was destroyed during the frame.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _toDestroy.Count; i++) GameObject.DestroyImmediate(_toDestroy[i]);
        _toDestroy.Clear();
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object: active scene first, then the persistent one.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = FindIn<T>(Scenes.ActiveScene._roots, includeInactive);
        return found ?? FindIn<T>(Scenes.PersistentScene._roots, includeInactive);
    }

    static T? FindIn<T>(List<GameObject> roots, bool includeInactive) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
