/*
 * Checks how scenes load, swap and unload, and which objects, slots, routines and handlers live
 * through it. Scenes are registered as lists of set-ups: LoadScene runs them and swaps at once,
 * while LoadSceneAsync runs one per Step and swaps in a later Step once activation is allowed.
 * SceneLog components write their callbacks into a list, and the tests read the order of events
 * from positions in it. Time moves only when a test calls Step, so each expected value belongs to
 * an exact frame.
 */
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Engine.Tests;

/// <summary>Writes every callback into one log shared by a whole scene, so the order across objects shows.</summary>
public sealed class SceneLog : Behaviour
{
    public List<string>? log;
    public string label = "x";
    public static readonly List<string> Shared = new();

    /// <summary>
    /// Entries read label:callback, such as a1:Awake. Without a log of its own a component writes
    /// to the static list, which outlives a single test, so tests that compare entries assign their
    /// own.
    /// </summary>
    void Add(string s) => (log ?? Shared).Add(label + ":" + s);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

/// <summary>A manager that claims a class-wide slot when created, as the game's managers do.</summary>
public sealed class SlotManager : Behaviour
{
    /// <summary>
    /// The slot is reached through ClassWide and a Game rather than a static field, so the holder
    /// is looked up per game.
    /// </summary>
    public sealed class Statics
    {
        public readonly InstanceSlot<SlotManager> Instance = new();
    }

    public int matchState;
    public bool claimed;

    /// <summary>
    /// The result of Claim is kept so a test can see whether the slot was free at the moment this
    /// manager woke.
    /// </summary>
    protected override void Awake() => claimed = ClassWide<Statics>.Of(Game).Instance.Claim(this);
}

public class SceneTests
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// Registers scenes A and B with the same shape: roots 1 and 2, and a child 2c under 2, each
    /// name led by a or b. Neither is loaded yet, so tests choose when.
    /// </summary>
    static (Game game, List<string> log) Setup()
    {
        var game = new Game();
        var log = new List<string>();
        void Build(SceneBuilder scene, string prefix)
        {
            // Each Add is one set-up, and a background load runs one of them per Step. Two set-ups
            // therefore give two stages of progress.
            scene.Add("first", () => Make(prefix + "1").AddComponent<SlotManager>());
            scene.Add("second", () =>
            {
                var parent = Make(prefix + "2");
                var child = new GameObject(prefix + "2c", parent.transform);
                var c = child.AddComponent<SceneLog>();
                c.log = log;
                c.label = prefix + "2c";
            });
        }
        GameObject Make(string label)
        {
            var go = new GameObject(game, label);
            // The log and label are assigned after AddComponent, which works because objects made
            // by a set-up stay asleep until the scene is swapped in. Awake then already finds
            // both.
            var c = go.AddComponent<SceneLog>();
            c.log = log;
            c.label = label;
            return go;
        }
        game.Scenes.Register("A", s => Build(s, "a"));
        game.Scenes.Register("B", s => Build(s, "b"));
        return (game, log);
    }

    [Fact]
    public void LoadAtOnce_SwapsScenes_OldDisabledThenDestroyed_ThenNewWakes_StartsNextFrame()
    {
        var (game, log) = Setup();
        var unloaded = new List<string>();
        var loaded = new List<string>();
        // The number after @ is how many callbacks had been logged when the event came, which
        // places the event among them.
        game.Scenes.SceneUnloaded += s => unloaded.Add(s.Name + "@" + log.Count);
        game.Scenes.SceneLoaded += s => loaded.Add(s.Name + "@" + log.Count);
        game.Scenes.LoadScene("A");
        // The step lets scene A run its Start callbacks, so that after the clear the log holds
        // nothing but the swap.
        game.Step(Dt);
        log.Clear();
        unloaded.Clear();
        loaded.Clear();

        game.Scenes.LoadScene("B");
        var disables = new[] { "a1:OnDisable", "a2:OnDisable", "a2c:OnDisable" };
        Assert.Equal(disables, log.Take(3));
        // Children go before their parents, roots in the order they were made.
        Assert.Equal(new[] { "a1:OnDestroy", "a2c:OnDestroy", "a2:OnDestroy" }, log.Skip(3).Take(3));
        Assert.Equal(new[] { "b1:Awake", "b1:OnEnable", "b2:Awake", "b2:OnEnable", "b2c:Awake", "b2c:OnEnable" }, log.Skip(6));
        // Three disables and three destroys make 6, so the unload event falls between the last
        // OnDestroy and the first Awake. Six wake-up entries later the load event comes at 12.
        Assert.Equal(new[] { "A@6" }, unloaded);
        Assert.Equal(new[] { "B@12" }, loaded);
        Assert.Equal("B", game.Scenes.ActiveScene.Name);
        Assert.Equal(2, game.Scenes.ActiveScene.RootCount);

        // The comparison above ended at entry 12, so no Start had run during the load; it takes
        // this step to bring them.
        game.Step(Dt);
        Assert.Equal(new[] { "b1:Start", "b2:Start", "b2c:Start" }, log.Skip(12));
    }

    [Fact]
    public void BackgroundLoad_PreparesAsleep_HoldsAtPointNine_ThenSwapsInOneFrame()
    {
        var (game, log) = Setup();
        game.Scenes.LoadScene("A");
        game.Step(Dt);
        log.Clear();

        var op = game.Scenes.LoadSceneAsync("B");
        // This has to be set before the steps below, or the load would swap as soon as it was
        // prepared.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            game.Step(Dt);
            seen.Add(op.Progress);
            // The old scene still runs and nothing of the new one is awake, drawn or found.
            Assert.Equal("A", game.Scenes.ActiveScene.Name);
            Assert.Empty(log);
            // Only a1 and a2 are counted, although b1 and b2 have been built by the second step.
            Assert.Equal(2, game.RootObjects.Count);
        }
        // Preparation fills the first 0.9 of the progress: one of two set-ups gives 0.45, both
        // give 0.9, and there it waits.
        Assert.Equal(new[] { 0.45f, 0.9f, 0.9f, 0.9f, 0.9f }, seen);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        game.Step(Dt);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", game.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "a1:OnDisable", "a2:OnDisable", "a2c:OnDisable" }, log.Take(3));
        // Entries 0 to 5 are the old scene's disables and destroys, so the new scene wakes only
        // after them.
        Assert.Equal("b1:Awake", log[6]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(18)]
    public void BackgroundLoad_OfAnyNumberOfSetUps_ReachesPointNineWhenPrepared_AndNotBefore(int setUps)
    {
        var game = new Game();
        game.Scenes.Register("A", _ => { });
        game.Scenes.Register("B", s =>
        {
            for (var i = 0; i < setUps; i++) s.Add("step" + i, () => _ = new GameObject(game, "o"));
        });
        game.Scenes.LoadScene("A");
        var op = game.Scenes.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        // One set-up runs per step, so this covers every step but the last; with a single set-up
        // the loop is skipped.
        for (var i = 0; i < setUps - 1; i++)
        {
            game.Step(Dt);
            Assert.True(op.Progress < 0.9f, $"{op.Progress} after {i + 1} of {setUps} set-ups");
        }
        game.Step(Dt);
        // Loaders wait for 0.9 before they allow activation: just under it would hold them for ever.
        Assert.True(op.Progress >= 0.9f, $"{op.Progress:R} with every set-up done");
        op.AllowSceneActivation = true;
        game.Step(Dt);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void ALoadStartedDuringAnother_CancelsIt_AndOnlyTheLastCompletes()
    {
        var (game, log) = Setup();
        game.Scenes.LoadScene("A");
        var completions = new List<string>();
        var first = game.Scenes.LoadSceneAsync("B");
        first.Completed += _ => completions.Add("first");
        // One step builds only the first of B's two set-ups, which leaves this load half done when
        // the next one starts.
        game.Step(Dt);
        var second = game.Scenes.LoadSceneAsync("B");
        second.Completed += _ => completions.Add("second");
        // Two steps prepare the scene and a later one swaps it in, so four leave room to spare.
        for (var i = 0; i < 4; i++) game.Step(Dt);
        Assert.True(first.Cancelled);
        // A cancelled load never counts as done and does not raise Completed, so code waiting on
        // IsDone alone would wait for ever.
        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(new[] { "second" }, completions);
        // The half-built copy of the first load never woke and left nothing behind.
        Assert.Equal(2, game.Scenes.ActiveScene.RootCount);
        Assert.Equal(1, log.Count(x => x == "b1:Awake"));
    }

    [Fact]
    public void PersistentObjects_CarryOnWithTheirState_SlotsOfDestroyedManagersReadEmpty()
    {
        var (game, _) = Setup();
        game.Scenes.LoadScene("A");
        var keeper = new GameObject(game, "keeper");
        var kept = keeper.AddComponent<SceneLog>();
        kept.label = "kept";
        var child = new GameObject("child", keeper.transform);
        // The child is marked, not the root, to show that the mark reaches up to the keeper as
        // well.
        GameObject.DontDestroyOnLoad(child);
        var first = ClassWide<SlotManager.Statics>.Of(game).Instance.Value!;
        game.Step(Dt);

        game.Scenes.LoadScene("B");
        Assert.True(keeper.Exists() && child.Exists(), "the whole hierarchy of a marked object survives");
        Assert.True(kept.IsActiveAndEnabled);
        Assert.Equal("kept", kept.label);
        Assert.Same(game.Scenes.PersistentScene, keeper.Scene);
        // The reference is still held here, so it is not null; Exists is what tells that the
        // object has been destroyed.
        Assert.False(first.Exists());
        // The new scene's manager found the slot of the destroyed one empty and registered.
        var now = ClassWide<SlotManager.Statics>.Of(game).Instance.Value;
        Assert.NotNull(now);
        // Claim succeeded, which means the old manager was gone before the new one woke. The other
        // order would have found the slot taken.
        Assert.True(now!.claimed);
        Assert.Equal("b1", now.Name);
    }

    [Fact]
    public void SceneWideState_IsDroppedWithTheScene()
    {
        var (game, _) = Setup();
        game.Scenes.LoadScene("A");
        game.Scenes.SceneWide<List<int>>().Add(3);
        Assert.Single(game.Scenes.SceneWide<List<int>>());
        // The same scene is loaded again, so the state belongs to one loading of a scene and not
        // to its name.
        game.Scenes.LoadScene("A");
        Assert.Empty(game.Scenes.SceneWide<List<int>>());
    }

    [Fact]
    public void CopiesMadeWhileASceneIsPrepared_SleepUntilItActivates()
    {
        var game = new Game();
        var template = GameObject.CreateTemplate(game, "t");
        var t = template.AddComponent<SceneLog>();
        t.label = "copy";
        t.log = new List<string>();
        SceneLog? copy = null;
        game.Scenes.Register("S", s => s.Add("copy", () => copy = GameObject.Instantiate(template).GetComponent<SceneLog>()));
        var op = game.Scenes.LoadSceneAsync("S");
        op.AllowSceneActivation = false;
        game.Step(Dt);
        Assert.NotNull(copy);
        Assert.Empty(copy!.log!);
        // Neither the template nor the sleeping copy may be found by a search.
        Assert.Null(game.FindObjectOfType<SceneLog>());
        op.AllowSceneActivation = true;
        game.Step(Dt);
        // There is no Start yet, although a Step has just run: the swap comes after that step's
        // Start callbacks, so Start waits for the next one.
        Assert.Equal(new[] { "copy:Awake", "copy:OnEnable" }, copy.log!);
        Assert.Same(copy, game.FindObjectOfType<SceneLog>());
    }

    [Fact]
    public void AnUnknownSceneName_IsRefusedByName()
    {
        var game = new Game();
        // The name is checked in the call itself, so the caller gets the error at once and not
        // from a later Step.
        var e = Assert.Throws<ArgumentException>(() => game.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("'Nowhere'", e.Message);
    }

    [Fact]
    public void DestroyAndInstantiate_ActOnTheObjectsOwnGame()
    {
        var a = new Game();
        var inA = new GameObject(a, "inA");
        var template = GameObject.CreateTemplate(a, "t");
        // The second game is made before the copy, so a copy that went to the newest game instead
        // of the template's would be caught.
        var b = new Game();
        var copy = GameObject.Instantiate(template);
        Assert.Same(a, copy.Game);
        Assert.Contains(copy, a.RootObjects);
        // Destroy only marks the object; it goes when its own game steps, which is why stepping b
        // leaves it standing.
        GameObject.Destroy(inA);
        b.Step(Dt);
        Assert.True(inA.Exists(), "another game's frame end does not destroy it");
        a.Step(Dt);
        Assert.False(inA.Exists());
        var inB = new GameObject(b, "inB");
        // A parent from another game is refused, which keeps a hierarchy within one game.
        Assert.Throws<ArgumentException>(() => GameObject.Instantiate(template, inB.transform));
    }

    [Fact]
    public void HundredReloads_LeaveObjectsRoutinesAndHandlersWhereTheFirstLeftThem()
    {
        var game = new Game();
        var evt = new GameEvent();
        game.Scenes.Register("S", s => s.Add("one", () =>
        {
            var go = new GameObject(game, "looper");
            go.AddComponent<Looper>().evt = evt;
        }));
        game.Scenes.LoadScene("S");
        game.Step(Dt);
        // The counts after the first load are the measure. One object, routine or tween left
        // behind per reload would put them 100 too high.
        var roots = game.RootObjects.Count;
        var routines = game.Scheduler.RoutineCount;
        var tweens = game.Tweens.ActiveCount;
        for (var i = 0; i < 100; i++)
        {
            game.Scenes.LoadScene("S");
            game.Step(Dt);
        }
        Assert.Equal(roots, game.RootObjects.Count);
        Assert.Equal(routines, game.Scheduler.RoutineCount);
        Assert.Equal(tweens, game.Tweens.ActiveCount);
        // The event is made outside the scene and outlives each load, so handlers would pile up on
        // it if OnDisable did not remove them.
        Assert.Equal(1, evt.HandlerCount);
    }

    /// <summary>
    /// Starts one handler, one routine and one tween each time it is enabled, but takes only the
    /// handler off itself. The routine and the tween have to end with the object, and the steady
    /// counts show that they do.
    /// </summary>
    sealed class Looper : Behaviour
    {
        public GameEvent? evt;

        protected override void OnEnable()
        {
            evt!.Add(Ping);
            StartRoutine(Forever());
            Game.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1).SetTarget(Transform);
        }

        protected override void OnDisable() => evt!.Remove(Ping);

        void Ping() { }

        /// <summary>
        /// The loop has no end of its own, so the routine goes away only when something stops it.
        /// </summary>
        static IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.Seconds(1);
        }
    }
}
