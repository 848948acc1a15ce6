using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>
/// The coin overlay and the reward animation as their set-ups build them, with a UI camera, a reward
/// panel where an end screen has one, and (unless asked not to) an audio manager that records its
/// sounds. Its first frame has run: the pool is stocked and the end point taken.
/// </summary>
public sealed class RewardScene
{
    /// <summary>Every wait of the flights is a whole number of these frames.</summary>
    public const float Dt = 0.01f;
    /// <summary>Half a frame: times compare to the frame.</summary>
    public const float Tick = Dt / 2;

    public readonly ScreenScene s;
    public readonly RewardAnimation rewards;
    public readonly Camera uiCamera;
    public readonly TestAudio? audio;
    /// <summary>An end screen's reward panel, 150 above the canvas centre.</summary>
    public readonly UIRect panel;

    public RewardScene(bool withAudio = true)
    {
        s = new ScreenScene();
        uiCamera = new GameObject(s.game, "UI Camera").AddComponent<Camera>();
        uiCamera.drawsWorld = false;
        uiCamera.drawsCanvases = true;
        if (withAudio) audio = new TestAudio(s.game);
        rewards = s.game.Run(() => RewardsSetup.Build(s.canvas, uiCamera, s.refs.Overlay));
        panel = UIFactory.CreateRect("RewardPanel", s.canvas, new Vector2(600, 300), new Vector2(0, 150));
        s.Frame(Dt);
    }

    public Engine.Game Game => s.game;
    public float Now => Game.Time.Time;
    public Transform CoinLayer => s.refs.Overlay.Pool.parentTransform!;
    public UIRect CounterCoin => s.refs.Overlay.CoinIcon.RectTransform;

    /// <summary>Where the counter's coin is, in the frame of the flights (canvas centre, y up).</summary>
    public Vector2 CounterPoint => CounterCoin.Position - Engine.Game.ReferenceSize / 2;

    public void Frame() => s.Frame(Dt);

    public void StepFor(float seconds) => s.StepFor(seconds, Dt);

    /// <summary>The coin icons shown now, in the order the pool handed them out.</summary>
    public List<GameObject> ShownIcons()
    {
        var list = new List<GameObject>();
        for (var i = 0; i < CoinLayer.ChildCount; i++)
        {
            var icon = CoinLayer.GetChild(i).GameObject;
            if (icon.ActiveSelf) list.Add(icon);
        }
        return list;
    }

    public List<GameObject> Trails() => Named(rewards.Transform, "CoinTrail");

    public List<GameObject> Bursts() => Named(CounterCoin.Transform, "CoinBurst");

    static List<GameObject> Named(Transform parent, string name)
    {
        var list = new List<GameObject>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (go.name == name && !go.IsDestroyed) list.Add(go);
        }
        return list;
    }

    public int CoinSounds() => audio is null ? 0 : audio.OneShots(audio.Sound).Count(n => n == "coinCollection");

    public static Vector2 At(GameObject icon) => icon.GetComponent<UIRect>()!.LocalPosition;
}

/// <summary>What happened to each icon of one run, frame by frame, in seconds from the call.</summary>
public sealed class FlightLog
{
    public sealed class Icon
    {
        public required GameObject obj;
        public required int index;
        public Vector2 start;
        public float launched = -1;
        public float landed = -1;
        public float gone = -1;
        public bool spins;
        public readonly List<Vector2> path = new();
    }

    readonly RewardScene _r;
    readonly float _t0;
    public readonly List<Icon> icons = new();
    /// <summary>Icons in the order they were launched.</summary>
    public readonly List<Icon> launches = new();
    public readonly List<float> sounds = new();
    public readonly List<(GameObject burst, float made, float gone)> bursts = new();
    public float called = -1;
    int _sounds;

    /// <summary>Also called after every frame watched.</summary>
    public Action? onFrame;

    /// <summary>Starts watching a run that <paramref name="start"/> begins, given a callback that notes its time; the call's time is 0.</summary>
    public FlightLog(RewardScene r, Action<Action> start)
    {
        _r = r;
        _t0 = r.Now;
        _sounds = r.CoinSounds();
        r.Game.Run(() => start(() => called = Elapsed));
        var shown = r.ShownIcons();
        for (var i = 0; i < shown.Count; i++)
        {
            var anim = shown[i].GetComponent<ClipPlayer>();
            icons.Add(new Icon { obj = shown[i], index = i, start = RewardScene.At(shown[i]), spins = anim != null && anim.Enabled });
        }
        Watch();
    }

    public float Elapsed => _r.Now - _t0;

    /// <summary>Steps frames until <paramref name="seconds"/> after the call.</summary>
    public void RunTo(float seconds)
    {
        while (Elapsed < seconds - RewardScene.Tick)
        {
            _r.Frame();
            Watch();
            onFrame?.Invoke();
        }
    }

    void Watch()
    {
        var t = Elapsed;
        var trails = _r.Trails();
        foreach (var icon in icons)
        {
            if (icon.gone >= 0) continue;
            if (icon.obj.IsDestroyed)
            {
                icon.gone = t;
                continue;
            }
            var at = RewardScene.At(icon.obj);
            if (icon.launched < 0)
            {
                // A flight puts the icon and its new trail on the same point in its first step.
                foreach (var trail in trails)
                {
                    if (Vector2.Distance(RewardScene.At(trail), at) < 1e-3f && !launches.Exists(l => l.launched == t))
                    {
                        icon.launched = t;
                        launches.Add(icon);
                        break;
                    }
                }
            }
            if (icon.launched >= 0)
            {
                icon.path.Add(at);
                if (icon.landed < 0 && icon.obj.transform.LocalScale == Vector3.Zero) icon.landed = t;
            }
        }
        var sounds = _r.CoinSounds();
        for (; _sounds < sounds; _sounds++) this.sounds.Add(t);
        foreach (var burst in _r.Bursts())
        {
            if (!bursts.Exists(b => b.burst == burst)) bursts.Add((burst, t, -1));
        }
        for (var i = 0; i < bursts.Count; i++)
        {
            if (bursts[i].gone < 0 && bursts[i].burst.IsDestroyed) bursts[i] = (bursts[i].burst, bursts[i].made, t);
        }
    }
}
