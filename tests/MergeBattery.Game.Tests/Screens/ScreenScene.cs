using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>
/// The coin overlay, coin pool and home screen as the set-up builds them, on a canvas of their own,
/// with a match controller and a level manager: the real loop, a scripted pointer, saved values in memory.
/// </summary>
public sealed class ScreenScene
{
    public const float Dt = 1 / 60f;

    public readonly Engine.Game game;
    public LevelManager level = null!;
    public GameManager gm = null!;
    public Canvas canvas = null!;
    public HomeSetup.HomeRefs refs = null!;
    /// <summary>How many times <see cref="GameManager.OnGameStart"/> was raised.</summary>
    public int matchStarts;
    Vector2 _pointer;
    bool _down;

    /// <summary>Builds the scene; nothing has run its first frame yet.</summary>
    public ScreenScene(int money = 0, int savedLevel = 0)
    {
        game = new Engine.Game(5);
        game.Prefs.SetInt(GameUsedValues.MONEY_COUNT, money);
        game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, savedLevel);
        game.Run(Build);
    }

    void Build()
    {
        UIFactory.CreateEventSystem();
        var managers = new GameObject("Managers");
        level = managers.AddComponent<LevelManager>();
        gm = new GameObject("GameManager").AddComponent<GameManager>();
        GameManager.OnGameStart += () => matchStarts++;
        canvas = UIFactory.CreateCanvas("MainCanvas", 10);
        refs = HomeSetup.Build(canvas);
    }

    public PersistantScreen Overlay => refs.Overlay.Screen;
    public HomeScreenManager Home => refs.Home.Home;
    public GameObject HomeRoot => Home.mainHomeScreenObj!;
    public string CoinText => refs.Overlay.CoinText.Value;

    public int Balance => game.Run(static () => GameUsedValues.GetMoneyCount());

    /// <summary>Both overlay containers shown (true), both hidden (false), or mixed (null).</summary>
    public bool? OverlayShown
    {
        get
        {
            var coins = Overlay.CoinContainer!.ActiveSelf;
            return coins == Overlay.SettingBConatiner!.ActiveSelf ? coins : null;
        }
    }

    public void Frame(float dt = Dt)
    {
        game.Pointer.Stage(_pointer, _down);
        game.Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepFor(float seconds, float dt = Dt)
    {
        var end = game.Time.UnscaledTime + seconds - 1e-4f;
        while (game.Time.UnscaledTime < end) Frame(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null, float dt = Dt)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (game.Run(condition)) return i;
            Frame(dt);
        }
        Assert.Fail("not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }

    /// <summary>A press and a release over a control, each in its own frame, through the event system.</summary>
    public void Tap(Component control)
    {
        var rect = control.GameObject.GetComponent<UIRect>()!;
        _pointer = rect.ScreenPosition;
        _down = true;
        Frame();
        _down = false;
        Frame();
    }
}
