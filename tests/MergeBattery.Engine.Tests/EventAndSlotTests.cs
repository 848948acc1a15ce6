using MergeBattery.Engine;

namespace MergeBattery.Engine.Tests;

public class EventAndSlotTests
{
    [Fact]
    public void Raise_RunsHandlersInOrderAdded_AndIgnoresChangesMadeDuringTheRaise()
    {
        var e = new GameEvent<int>();
        var log = new List<string>();
        Action<int> late = v => log.Add("late" + v);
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
        foreach (var name in new[] { "a", "b", "c" }) handlers[name] = (() => ran.Add(name), _ => ran.Add(name + "!"));
        foreach (var name in added.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            plain.Add(handlers[name].Item1);
            withArg.Add(handlers[name].Item2);
        }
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

        public static Manager? Instance => Game.Current.ClassWide<Statics>().Instance.Value;

        protected override void Awake() => Game.Current.ClassWide<Statics>().Instance.Claim(this);
    }

    [Fact]
    public void InstanceSlot_FirstWins_LaterCopyDestroysItsOwnObjectAtOnce()
    {
        var game = new Game();
        var a = new GameObject("a").AddComponent<Manager>();
        var second = new GameObject("b");
        second.AddComponent<Manager>();
        Assert.Same(a, Manager.Instance);
        Assert.True(second == null, "the later copy's object is destroyed at once");
        game.Step(0.02f);
    }

    [Fact]
    public void InstanceSlot_WhoseObjectWasDestroyed_CountsAsEmpty()
    {
        var game = new Game();
        var a = new GameObject("a").AddComponent<Manager>();
        GameObject.DestroyImmediate(a.gameObject);
        Assert.Null(Manager.Instance);
        var b = new GameObject("b").AddComponent<Manager>();
        Assert.Same(b, Manager.Instance);
        game.Step(0.02f);
    }

    [Fact]
    public void ClassWideState_IsPerGame()
    {
        var g1 = new Game();
        var m1 = new GameObject("a").AddComponent<Manager>();
        var g2 = new Game();
        Assert.Null(Manager.Instance);
        var m2 = new GameObject("b").AddComponent<Manager>();
        Assert.Same(m2, Manager.Instance);
        g1.MakeCurrent();
        Assert.Same(m1, Manager.Instance);
        _ = g2;
    }

    public sealed class Home<T> { }

    [Fact]
    public void ClassWideState_KeepsOneHomePerClassAndGame_ForManyClasses()
    {
        // More classes than the first table holds, asked for in two games in turns.
        var types = new List<Type> { typeof(int) };
        for (var i = 0; i < 70; i++) types.Add(typeof(Home<>).MakeGenericType(types[^1]));
        var ask = typeof(Game).GetMethod(nameof(Game.ClassWide))!;
        var g1 = new Game();
        var g2 = new Game();
        var first = new Dictionary<(Game, Type), object>();
        foreach (var round in new[] { 0, 1 })
        {
            foreach (var t in types.Skip(1))
            {
                foreach (var g in new[] { g1, g2 })
                {
                    var home = ask.MakeGenericMethod(t).Invoke(g, null)!;
                    Assert.IsType(t, home);
                    if (round == 0) first[(g, t)] = home;
                    else Assert.Same(first[(g, t)], home);
                }
                Assert.NotSame(first[(g1, t)], first[(g2, t)]);
            }
        }
    }
}
