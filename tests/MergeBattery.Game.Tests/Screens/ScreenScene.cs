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

    public PersistantScreen overlay => refs.Overlay.Screen;
    public HomeScreenManager home => refs.Home.Home;
    public GameObject homeRoot => home.mainHomeScreenObj!;
    public string coinText => refs.Overlay.CoinText.text;

    public int balance => game.Run(static () => GameUsedValues.GetMoneyCount());

    /// <summary>Both overlay containers shown (true), both hidden (false), or mixed (null).</summary>
    public bool? overlayShown
    {
        get
        {
            var coins = overlay.CoinContainer!.activeSelf;
            return coins == overlay.SettingBConatiner!.activeSelf ? coins : null;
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
        var end = game.Time.unscaledTime + seconds - 1e-4f;
        while (game.Time.unscaledTime < end) Frame(dt);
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
        var rect = control.gameObject.GetComponent<UIRect>()!;
        _pointer = rect.screenPosition;
        _down = true;
        Frame();
        _down = false;
        Frame();
    }
}
