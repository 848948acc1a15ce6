using MergeBattery.Engine;
using MergeBattery.Engine.UI;

/// <summary>
/// Loads scenes behind a loading screen with an animated "Loading" label, then runs a completion
/// action (for example starting the next match). It lives on an object that survives loads, so its
/// routine outlasts the scene it replaces.
/// </summary>
public class SceneLoader : Behaviour
{
    sealed class Statics
    {
        internal SceneLoader? _instance;
    }

    static Statics S => ClassWide<Statics>.Running;

    // The label's four states, made once: the animation runs for the whole load.
    static readonly string[] Dots = { "Loading", "Loading.", "Loading..", "Loading..." };

    internal string GameScene = "Game";
    internal Text? loadingText;
    internal GameObject? UIParent;
    internal Routine? _DotsCoroutine;

    /// <summary>The cached loader if it still exists, else the first one among the loaded objects (cached).</summary>
    public static SceneLoader? instance
    {
        get
        {
            var s = S;
            if (s._instance == null) s._instance = Game.Current.FindObjectOfType<SceneLoader>();
            return s._instance == null ? null : s._instance;
        }
    }

    protected override void Awake()
    {
        Game.Time.targetFrameRate = 60;
        Game.Pointer.multiTouchEnabled = false;
    }

    protected override void OnEnable()
    {
        Game.Scenes.SceneLoaded += OnSceneLoaded;
        Game.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        Game.Scenes.SceneLoaded -= OnSceneLoaded;
        Game.Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    protected override void Start() => StartRoutine(LoadScene(GameScene, null));

    void OnSceneLoaded(Scene scene)
    {
        if (UIParent != null) UIParent.SetActive(false);
        // The old scene has just gone and the new one is built, still behind the loading screen: the
        // garbage of both is collected here, so that the few hundred kilobytes a match leaves start
        // from an empty young generation and never bring a collection into the match. Two
        // generations: what was made for the last match (the old scene) is young too.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    void OnSceneUnloaded(Scene scene) => Game.Scenes.UnloadUnusedAssets();

    /// <summary>Stops whatever the loader runs and loads the game scene behind the loading screen.</summary>
    internal void LoadGameSceneWithBar(Action? onComplete)
    {
        StopAllRoutines();
        StartRoutine(LoadScene(GameScene, onComplete));
    }

    internal void LoadScenewithBar(string scenename)
    {
        StopAllRoutines();
        StartRoutine(LoadScene(scenename, null));
    }

    /// <summary>Loads the game scene at once, without the loading screen.</summary>
    internal void LoadGameScene() => Game.Scenes.LoadScene(GameScene);

    internal void StartFakeLoading(Action? callback)
    {
        StopAllRoutines();
        StartRoutine(FakeLoading(callback));
    }

    internal void StartFakeLoading() => StartRoutine(FakeLoading(null));

    /// <summary>The timed loading screen; also the developer command "Load".</summary>
    internal void StartFK() => StartRoutine(FakeLoading(null));

    IEnumerator<Wait> LoadScene(string scenename, Action? onComplete)
    {
        if (UIParent != null) UIParent.SetActive(true);
        yield return Wait.NextFrame;
        _DotsCoroutine = StartRoutine(DotsAnimation());
        var load = Game.Scenes.LoadSceneAsync(scenename);
        load.AllowSceneActivation = false;
        yield return Wait.NextFrame;
        while (true)
        {
            if (load.IsDone)
            {
                if (UIParent != null) UIParent.SetActive(false);
                yield return Wait.NextFrame;
                onComplete?.Invoke();
                yield break;
            }
            if (load.Progress >= 0.9f)
            {
                StopDots();
                yield return Wait.Seconds(0.25f);
                load.AllowSceneActivation = true;
                yield return Wait.NextFrame;
            }
            else
            {
                yield return Wait.NextFrame;
            }
        }
    }

    IEnumerator<Wait> DotsAnimation()
    {
        var counter = 0;
        SetLabel(counter);
        while (true)
        {
            counter = counter < 3 ? counter + 1 : 0;
            SetLabel(counter);
            yield return Wait.Seconds(0.25f);
        }
    }

    void SetLabel(int dots)
    {
        if (loadingText != null) loadingText.Value = Dots[dots];
    }

    void StopDots()
    {
        if (_DotsCoroutine == null) return;
        StopRoutine(_DotsCoroutine);
        _DotsCoroutine = null;
    }

    IEnumerator<Wait> FakeLoading(Action? callback)
    {
        if (UIParent != null) UIParent.SetActive(true);
        var elapsed = 0f;
        _DotsCoroutine = StartRoutine(DotsAnimation());
        while (elapsed < 1f)
        {
            // One frame's time per pass, not the waits: the last quarter crawls on purpose.
            elapsed += Game.Time.DeltaTime;
            if (elapsed >= 0.75f)
            {
                yield return Wait.Seconds(0.25f);
                yield return Wait.NextFrame;
            }
            else
            {
                yield return Wait.NextFrame;
            }
        }
        yield return Wait.NextFrame;
        StopDots();
        if (UIParent != null) UIParent.SetActive(false);
        callback?.Invoke();
    }
}
