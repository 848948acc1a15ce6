using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// One panel, two modes: the settings panel outside a match (close button) and the taller pause panel
/// during one (resume, retry, home). Both hold the music and sound sliders with their mute buttons,
/// the haptics, reduced motion and relaxed mode switches and the privacy policy. Opening pops it in over a dimmed backdrop and only then
/// stops the game clock; closing starts the clock at once and pops it out. Its animations and the
/// mute slides run on real time. The component's object stays active so it hears every match start
/// and end; the backdrop, with the panel inside it, is what shows and hides.
/// </summary>
public partial class Settings
{
    internal const float SettingsHeight = 1250;
    internal const float PausedHeight = 1700;
    internal const float BackdropAlpha = 0.85f;
    internal const float OpenTime = 0.25f;
    /// <summary>From a close request to the panel being gone (the backdrop fades after the pop-out).</summary>
    internal const float CloseTime = 0.47f;

    public bool ButtonClick;
    public Button? SettingsButton;
    public Button? CloseButton;
    public Button? PausedButton;
    public Button? HomeButton;
    public Button? ResumeButton;
    public Button? ReplayButton;
    public UIRect? SettingsMainContainer;
    public Image? SettingsBg;
    public GameObject? pausedButtonsConatiner;
    public GameObject? settingsButtonsConatiner;
    internal Text? titleText;
    internal Slider? MusicVolumeSlider;
    internal Button? MusicButton;
    internal Image? MusicRedLine;
    public const string PREVIOUS_MUSIC_VALUE = "PREVIOUS_MUSIC_VALUE";
    internal Slider? SoundVolumeSlider;
    internal Button? SoundButton;
    internal Image? SoundRedLine;
    public const string PREVIOUS_SOUND_VALUE = "PREVIOUS_SOUND_VALUE";
    public Toggle? HapticImpactToggle;
    public Toggle? ReducedMotionToggle;
    public Toggle? RelaxedModeToggle;
    public Button? PrivacyPolicyButton;
    /// <summary>The privacy policy's address, from the content (checked there: a plain https page).</summary>
    public string PrivacyPolicy = "";
    bool _isAnimating;

    // Retry or home pressed while the panel is still opening: the opening must not stop the clock of
    // the match that follows (their own close request is refused while the opening runs).
    bool _leaving;
    bool _opening;
    Action? _opened;
    Action? _closed;
    Action? _startGame;
    Action? _settingsModeAfterLoad;

    /// <summary>An opening or closing is under way: requests to open or close are ignored.</summary>
    internal bool IsAnimating => _isAnimating;

    /// <summary>Shown, or on its way in or out.</summary>
    internal bool IsShown => SettingsBg != null && SettingsBg.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _opened = Opened;
        _closed = Closed;
        // Through the reloaded home screen, as next level and retry on the end screens do: it has shown
        // itself by then and must hide with the overlay.
        _startGame = HomeScreenManager.StartMatch;
        _settingsModeAfterLoad = SettingsModeAfterLoad;
    }

    protected override void OnEnable()
    {
        GameManager.OnGameStart += SetPauseUI;
        GameManager.OnGameEnd += OnGameEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= SetPauseUI;
        GameManager.OnGameEnd -= OnGameEnd;
    }

    void OnGameEnd(bool isWin) => SetSettingUI();

    protected override void Start()
    {
        SetSettingUI();
        SetMusic_UI_OnSatrt();
        SetSound_UI_OnSatrt();
        SetHaptic_UI_OnSatrt();
        SetAccess_UI_OnStart();
        CloseSettingsCanvas();
        Bind(SettingsButton, OpenSettingsCanvas);
        Bind(PausedButton, OpenSettingsCanvas);
        Bind(CloseButton, CloseSettingsCanvas);
        Bind(ResumeButton, CloseSettingsCanvas);
        Bind(ReplayButton, Retry);
        Bind(HomeButton, Home);
        Bind(PrivacyPolicyButton, OpenPrivacyPolicy);
    }

    static void Bind(Button? button, Action action)
    {
        if (button != null) button.onClick.AddListener(action);
    }

    // ---- modes ----

    internal void SetSettingUI() => SetMode(paused: false);

    internal void SetPauseUI() => SetMode(paused: true);

    void SetMode(bool paused)
    {
        if (pausedButtonsConatiner != null) pausedButtonsConatiner.SetActive(paused);
        if (settingsButtonsConatiner != null) settingsButtonsConatiner.SetActive(!paused);
        if (CloseButton != null) CloseButton.GameObject.SetActive(!paused);
        if (SettingsMainContainer != null) SettingsMainContainer.sizeDelta = new Vector2(SettingsMainContainer.sizeDelta.X, paused ? PausedHeight : SettingsHeight);
        if (titleText != null) titleText.Value = paused ? "Paused" : "Settings";
    }

    // ---- start-up of the controls ----

    void SetMusic_UI_OnSatrt()
    {
        if (MusicVolumeSlider != null) MusicVolumeSlider.onValueChanged.AddListener(MusicVolume);
        ButtonClick = true;
        var saved = GameUsedValues.GetMusicVolume();
        if (MusicVolumeSlider != null) MusicVolumeSlider.Value = saved;
        // Once more directly: an unchanged slider says nothing, and the audio needs its first volume.
        MusicVolume(saved);
        ButtonClick = false;
        Bind(MusicButton, OnMusicButtonClicked);
    }

    void SetSound_UI_OnSatrt()
    {
        if (SoundVolumeSlider != null) SoundVolumeSlider.onValueChanged.AddListener(SoundVolume);
        ButtonClick = true;
        var saved = GameUsedValues.GetSoundVolume();
        if (SoundVolumeSlider != null) SoundVolumeSlider.Value = saved;
        SoundVolume(saved);
        ButtonClick = false;
        Bind(SoundButton, OnSoundButtonClicked);
    }

    void SetHaptic_UI_OnSatrt()
    {
        if (HapticImpactToggle == null) return;
        HapticImpactToggle.onValueChanged.AddListener(HapticImpact);
        HapticImpactToggle.IsOn = ZumviController.CanVibrate();
    }

    void SetAccess_UI_OnStart()
    {
        if (ReducedMotionToggle != null)
        {
            ReducedMotionToggle.IsOn = AccessSettings.ReducedMotion(Game);
            ReducedMotionToggle.onValueChanged.AddListener(ReducedMotion);
        }
        if (RelaxedModeToggle != null)
        {
            RelaxedModeToggle.IsOn = AccessSettings.Relaxed(Game);
            RelaxedModeToggle.onValueChanged.AddListener(RelaxedMode);
        }
    }

    // ---- opening and closing ----

    internal void OpenSettingsCanvas()
    {
        if (_isAnimating) return;
        _isAnimating = true;
        _opening = true;
        if (SettingsBg != null) SettingsBg.GameObject.SetActive(true);
        Show(SettingsButton, false);
        Show(PausedButton, false);
        var time = AccessSettings.AnimationTime(Game, OpenTime);
        if (SettingsBg != null) SettingsBg.TweenFade(BackdropAlpha, time).SetEase(Ease.Flash).SetRealTime();
        if (SettingsMainContainer == null)
        {
            Opened();
            return;
        }
        SettingsMainContainer.Transform.TweenScale(1f, time).SetEase(Ease.OutBack).SetRealTime().OnComplete(_opened);
    }

    void Opened()
    {
        _isAnimating = false;
        _opening = false;
        if (_leaving)
        {
            _leaving = false;
            return;
        }
        Game.Time.timeScale = 0;
    }

    internal void CloseSettingsCanvas()
    {
        if (_isAnimating) return;
        _isAnimating = true;
        Game.Time.timeScale = 1;
        var time = AccessSettings.AnimationTime(Game, OpenTime);
        if (SettingsMainContainer != null) SettingsMainContainer.Transform.TweenScale(0f, time).SetEase(Ease.InBack).SetRealTime();
        if (SettingsBg == null)
        {
            Closed();
            return;
        }
        SettingsBg.TweenFade(0f, AccessSettings.AnimationTime(Game, 0.25f)).SetEase(Ease.Flash).SetDelay(AccessSettings.AnimationTime(Game, 0.22f)).SetRealTime().OnComplete(_closed);
    }

    void Closed()
    {
        if (SettingsBg != null) SettingsBg.GameObject.SetActive(false);
        Show(SettingsButton, true);
        Show(PausedButton, true);
        _isAnimating = false;
    }

    static void Show(Button? button, bool on)
    {
        if (button != null) button.GameObject.SetActive(on);
    }

    // ---- the pause panel's ways out ----

    internal void OpenPrivacyPolicy()
    {
        if (PrivacyPolicy.Length != 0) Game.Browser.Open(PrivacyPolicy);
    }

    internal void Retry()
    {
        AnalyticsScript.LevelFailProgressionEvent("");
        var screen = PersistantScreen.Instance;
        if (screen != null) screen.ShowPersistantUI(false);
        CloseOrLeave();
        var loader = SceneLoader.instance;
        if (loader == null) return;
        HomeScreenManager.MatchFollows();
        loader.LoadGameSceneWithBar(_startGame);
    }

    public void Home()
    {
        AnalyticsScript.LevelFailProgressionEvent("");
        var screen = PersistantScreen.Instance;
        if (screen != null) screen.ShowPersistantUI(true);
        var home = HomeScreenManager.Instance;
        if (home != null) home.ShowHomeScreen();
        CloseOrLeave();
        var hud = GamePlayScreenManager.Instance;
        if (hud != null) hud.OnGameEnd(false);
        var loader = SceneLoader.instance;
        if (loader != null) loader.LoadGameSceneWithBar(_settingsModeAfterLoad);
    }

    /// <summary>The close request of retry and home. Refused while the panel opens, so the opening is told to leave the clock running.</summary>
    void CloseOrLeave()
    {
        CloseSettingsCanvas();
        if (_opening) _leaving = true;
    }

    // The panel that asked is gone with its scene; the one of the new scene is the one to switch.
    static void SettingsModeAfterLoad()
    {
        var panel = Game.Current.FindObjectOfType<Settings>();
        if (panel != null) panel.SetSettingUI();
    }

    // ---- volumes ----

    internal void MusicVolume(float value)
    {
        if (MusicRedLine != null) MusicRedLine.Alpha = value == 0 ? 1 : 0;
        GameUsedValues.SetMusicVolume(value);
        if (!ButtonClick) Game.Prefs.SetFloat(PREVIOUS_MUSIC_VALUE, value);
        RaiseMusicVolumeChanged();
    }

    internal void SoundVolume(float value)
    {
        if (SoundRedLine != null) SoundRedLine.Alpha = value == 0 ? 1 : 0;
        GameUsedValues.SetSoundVolume(value);
        if (!ButtonClick) Game.Prefs.SetFloat(PREVIOUS_SOUND_VALUE, value);
        RaiseSoundVolumeChanged();
    }

    internal void OnMusicButtonClicked() =>
        MuteOrRestore(MusicVolumeSlider, GameUsedValues.GetMusicVolume(), PREVIOUS_MUSIC_VALUE);

    internal void OnSoundButtonClicked() =>
        MuteOrRestore(SoundVolumeSlider, GameUsedValues.GetSoundVolume(), PREVIOUS_SOUND_VALUE);

    void MuteOrRestore(Slider? slider, float saved, string previousKey)
    {
        if (saved > 0)
        {
            ButtonClick = true;
            SlideLater(slider, () => 0f, quiet: true);
            return;
        }
        // A remembered 0 counts as nothing remembered: back to full volume, remembered as the choice.
        if (GameUsedValues.GetVolume(previousKey, 0) != 0)
        {
            ButtonClick = true;
            SlideLater(slider, () => GameUsedValues.GetVolume(previousKey, 0), quiet: true);
        }
        else
        {
            SlideLater(slider, () => 1f, quiet: false);
        }
    }

    /// <summary>After 0.02 s, slides <paramref name="slider"/> to the value <paramref name="target"/> gives then, over 0.1 s, linear, on real time.</summary>
    void SlideLater(Slider? slider, Func<float> target, bool quiet)
    {
        if (slider == null)
        {
            if (quiet) ButtonClick = false;
            return;
        }
        Game.Tweens.DelayedCall(0.02f, () =>
        {
            if (slider == null) return;
            var slide = Game.Tweens.To(() => slider.Value, v => slider.Value = v, target(), 0.1f).SetEase(Ease.Linear).SetRealTime().SetLink(slider.GameObject);
            if (quiet) slide.OnComplete(() => ButtonClick = false);
        }, realTime: true).SetLink(GameObject);
    }

    // ---- haptics, motion and the relaxed game ----

    internal void HapticImpact(bool isOn) => ZumviController.SetVibrationVal(isOn);

    public void ReducedMotion(bool isOn) => AccessSettings.SetReducedMotion(Game, isOn);

    internal void RelaxedMode(bool isOn) => AccessSettings.SetRelaxed(Game, isOn);

    // ---- the desktop's Esc ----

    /// <summary>
    /// The button a click of which Esc stands for: the visible open button while the panel is closed,
    /// close or resume while it is open. None during an animation, or when the button cannot take a
    /// click now (not interactable, or something else lies over it, as the card panel does).
    /// </summary>
    internal Button? EscapeButton()
    {
        if (_isAnimating) return null;
        if (IsShown)
        {
            return Clickable(CloseButton) ?? Clickable(ResumeButton);
        }
        return Clickable(PausedButton) ?? Clickable(SettingsButton);
    }

    Button? Clickable(Button? button)
    {
        if (button == null || !button.IsInteractable()) return null;
        var world = UIWorld.Of(Game);
        // Laid out now, as the event system does before it looks under a tap.
        world.Build();
        var hit = world.Raycast(button.RectTransform.ScreenPosition);
        for (var t = hit == null ? null : hit.Transform; t != null; t = t.Parent)
        {
            if (t == button.Transform) return button;
            // The first click taker up the chain gets the click: it must be this button.
            if (t.GameObject.GetComponent<IPointerClickHandler>() is Behaviour { IsActiveAndEnabled: true }) return null;
        }
        return null;
    }
}
