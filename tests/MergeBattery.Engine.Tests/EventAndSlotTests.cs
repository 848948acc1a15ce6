/*
 * Covers GameEvent's handler list, InstanceSlot, and ClassWide, which keeps one state object for
 * each pair of class and game. The slot tests go through Manager, which claims its slot in Awake
 * and reads it back from whichever game is running. Code outside a frame therefore has to read
 * inside game.Run, while SlotReader reads during a step and keeps what it saw. Several tests hold
 * more than one game at a time to show that their states stay apart.
 */
namespace MergeBattery.Engine.Tests;

public class EventAndSlotTests
{
    [Fact]
    public void Raise_RunsHandlersInOrderAdded_AndIgnoresChangesMadeDuringTheRaise()
    {
        var e = new GameEvent<int>();
        var log = new List<string>();
        Action<int> late = v => log.Add("late" + v);
        // Declared before first so that its lambda can capture the variable; the lambda reads it
        // when raised, by which time it holds the handler.
        Action<int>? second = null;
        Action<int> first = v =>
        {
            log.Add("first" + v);
            e.Add(late);
            e.Remove(second);
        };
        second = v => log.Add("second" + v);
        e.Add(first);
        e.Add(second);
        // During this raise first adds late and removes second, yet second still runs and late
        // does not: the raise works on the handlers present when it began. The next raise shows
        // both changes, and the late added again during it does not run until a later one.
        e.Raise(1);
        Assert.Equal(new[] { "first1", "second1" }, log);
        log.Clear();
        e.Raise(2);
        Assert.Equal(new[] { "first2", "late2" }, log);
    }

    /// <summary>Handlers added, then the ones named taken off (a name never added, or none, changes nothing).</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "a")]
    [InlineData("a,b", "a,b")]
    [InlineData("a,b", "b,a")]
    [InlineData("a,b,c", "c,a,b")]
    [InlineData("a", "a,a,b,-")]
    public void Raise_WithNoHandlersLeft_RunsNothing(string added, string removed)
    {
        var plain = new GameEvent();
        var withArg = new GameEvent<bool>();
        var ran = new List<string>();
        var handlers = new Dictionary<string, (Action, Action<bool>)>();
        // Each pass has its own name variable, so each lambda logs its own letter. The "!" tells
        // the handler with an argument from the plain one.
        foreach (var name in new[] { "a", "b", "c" }) handlers[name] = (() => ran.Add(name), _ => ran.Add(name + "!"));
        foreach (var name in added.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            plain.Add(handlers[name].Item1);
            withArg.Add(handlers[name].Item2);
        }
        // Adding null must leave no entry, or the handler counts below would not come to zero.
        plain.Add(null);
        withArg.Add(null);
        foreach (var name in removed.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (h, g) = name == "-" ? (null, null) : handlers[name];
            plain.Remove(h);
            withArg.Remove(g);
        }
        plain.Raise();
        withArg.Raise(true);
        Assert.Empty(ran);
        Assert.Equal((0, 0), (plain.HandlerCount, withArg.HandlerCount));
    }

    [Fact]
    public void Remove_TakesOffOneRegistration()
    {
        var e = new GameEvent();
        var n = 0;
        Action h = () => n++;
        e.Add(h);
        e.Add(h);
        // The same delegate is registered twice and removed once, so one registration is left and
        // the raise brings n to 1.
        e.Remove(h);
        e.Raise();
        Assert.Equal(1, n);
    }

    sealed class Manager : Behaviour
    {
        sealed class Statics
        {
            public readonly InstanceSlot<Manager> Instance = new();
        }

        /// <summary>
        /// Looked up anew on each read and not stored, because the running game changes between
        /// calls; with no game running the lookup throws.
        /// </summary>
        static Statics S => ClassWide<Statics>.Running;

        public static Manager? Instance => S.Instance.Value;

        /// <summary>
        /// The first manager to claim keeps the slot. A later one loses, and its whole object is
        /// destroyed during the claim.
        /// </summary>
        protected override void Awake() => S.Instance.Claim(this);
    }

    /// <summary>Notes, in each frame of its game, the manager the class-wide slot gives.</summary>
    sealed class SlotReader : Behaviour
    {
        public readonly List<Manager?> seen = new();

        protected override void Update() => seen.Add(Manager.Instance);
    }

    [Fact]
    public void InstanceSlot_FirstWins_LaterCopyDestroysItsOwnObjectAtOnce()
    {
        var game = new Game();
        // Awake runs inside AddComponent with the object's own game as the running one, so the
        // claim lands in that game's slot without a surrounding Run.
        var a = new GameObject(game, "a").AddComponent<Manager>();
        var second = new GameObject(game, "b");
        second.AddComponent<Manager>();
        Assert.Same(a, game.Run(() => Manager.Instance));
        // The variable still holds a reference; a destroyed object compares equal to null.
        Assert.True(second == null, "the later copy's object is destroyed at once");
        game.Step(0.02f);
    }

    [Fact]
    public void InstanceSlot_WhoseObjectWasDestroyed_CountsAsEmpty()
    {
        var game = new Game();
        var a = new GameObject(game, "a").AddComponent<Manager>();
        // The destroyed manager never gives its slot back. The slot itself has to treat a
        // destroyed holder as empty, so that the next claim wins instead of destroying b.
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Null(game.Run(() => Manager.Instance));
        var b = new GameObject(game, "b").AddComponent<Manager>();
        Assert.Same(b, game.Run(() => Manager.Instance));
        game.Step(0.02f);
    }

    [Fact]
    public void TwoGames_SteppedInTurns_EachReadsItsOwnSlot_AndAGameMadeLaterChangesNothing()
    {
        var g1 = new Game();
        var m1 = new GameObject(g1, "a").AddComponent<Manager>();
        var r1 = m1.GameObject.AddComponent<SlotReader>();
        var g2 = new Game();
        Assert.Same(m1, g1.Run(() => Manager.Instance));
        Assert.Null(g2.Run(() => Manager.Instance));
        var m2 = new GameObject(g2, "b").AddComponent<Manager>();
        var r2 = m2.GameObject.AddComponent<SlotReader>();
        Assert.True(m1 != null && m2 != null, "each game's first manager keeps its slot: the other game's does not count");
        for (var i = 0; i < 3; i++)
        {
            g1.Step(0.02f);
            g2.Step(0.02f);
        }
        Assert.Equal(new[] { m1, m1, m1 }, r1.seen);
        Assert.Equal(new[] { m2, m2, m2 }, r2.seen);
        // Runs nest: a read, a step or a callback of another game inside one game's run is that game's,
        // and the outer game is back after it.
        var g3 = new Game();
        // Inside g1's run, g2 is read and stepped and a manager is built in g3. Each of these must
        // use its own game's slot and then bring g1 back, which the last read checks.
        g1.Run(() =>
        {
            Assert.Same(m2, g2.Run(() => Manager.Instance));
            g2.Step(0.02f);
            var m3 = new GameObject(g3, "c").AddComponent<Manager>();
            Assert.Same(m3, g3.Run(() => Manager.Instance));
            Assert.Same(m1, Manager.Instance);
        });
        // Three readings come from the loop and the fourth from the g2 step nested in g1's run.
        Assert.Equal(new[] { m2, m2, m2, m2 }, r2.seen);
    }

    [Fact]
    public void ReadingASlot_WithNoGameRunning_ThrowsAnErrorThatSaysSo_WithTwoGamesAlive()
    {
        var g1 = new Game();
        var g2 = new Game();
        new GameObject(g1, "a").AddComponent<Manager>();
        new GameObject(g2, "b").AddComponent<Manager>();
        g1.Step(0.02f);
        g2.Step(0.02f);
        // With two games alive there is no single one to fall back on, so the read has to fail,
        // and the message has to name the class and point to game.Run.
        var e = Assert.Throws<InvalidOperationException>(() => Manager.Instance);
        Assert.Contains("Manager's class-wide state was read with no game running", e.Message);
        Assert.Contains("game.Run(", e.Message);
        Assert.Throws<InvalidOperationException>(() => new GameObject("ambient"));
        Assert.False(Game.HasCurrent, "a step or a run leaves no game marked behind it");
    }

    /// <summary>
    /// Wrapping the type in itself gives as many distinct classes as wanted: Home&lt;int&gt;,
    /// Home&lt;Home&lt;int&gt;&gt; and so on.
    /// </summary>
    public sealed class Home<T> { }

    [Fact]
    public void ClassWideState_KeepsOneHomePerClassAndGame_ForManyClasses()
    {
        // More classes than the first table holds, asked for in two games in turns.
        var types = new List<Type> { typeof(int) };
        // Each pass wraps the type added last, giving 70 different classes. The leading int is
        // only the seed and is skipped when asking.
        for (var i = 0; i < 70; i++) types.Add(typeof(Home<>).MakeGenericType(types[^1]));
        // The class is known only at run time, so ClassWide<t>.Of(g) is called by reflection; the
        // object in nameof serves only to get the method's name.
        object Ask(Type t, Game g) => typeof(ClassWide<>).MakeGenericType(t).GetMethod(nameof(ClassWide<object>.Of))!.Invoke(null, new object[] { g })!;
        var g1 = new Game();
        var g2 = new Game();
        var first = new Dictionary<(Game, Type), object>();
        // The first round stores each home. The second asks again after all 70 classes have been
        // added, so entries lost or mixed up while the table grew would show.
        foreach (var round in new[] { 0, 1 })
        {
            foreach (var t in types.Skip(1))
            {
                foreach (var g in new[] { g1, g2 })
                {
                    var home = Ask(t, g);
                    Assert.IsType(t, home);
                    if (round == 0) first[(g, t)] = home;
                    else Assert.Same(first[(g, t)], home);
                }
                Assert.NotSame(first[(g1, t)], first[(g2, t)]);
            }
        }
    }
}
