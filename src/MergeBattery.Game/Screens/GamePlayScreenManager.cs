using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// The in-match HUD: it shows the match's currencies, which live on the match state: energy pays for summons
/// and its cost rises with each; XP fills a bar, and a full bar tells the state, which opens the power-up
/// cards. Also the wave counter and countdown. Its currency properties read and write the state; what changes
/// the state from elsewhere (kills, the card panel) shows here through the state's events.
/// </summary>
public class GamePlayScreenManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<GamePlayScreenManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static GamePlayScreenManager? Instance => S.Instance.Value;

    internal GameObject? gamePlayScreenMainObj;
    internal Text? waveCountText;
    internal Text? waveTimerText;
    public Image? XPBar;
    internal Button? spawnButton;
    internal CanvasGroup? buttonCanvasGroup;
    /// <summary>
    /// The match's numbers this HUD shows, handed in by the set-up, which writes them while the scene is asleep.
    /// A HUD made in a running scene wakes before it is handed one, and finds the scene's own.
    /// </summary>
    internal MatchState? matchState;
    public float xpIncreasePercentage = 10f;
    public int GameStartEnergyCount;
    public int GameStartNeedEnergyToSummon;
    internal Text? currentEnergyCountText;
    internal Text? needEnergyToSummonText;
    public int needEnergyIncrease = 2;
    internal Routine? updateXpBarCoroutine;
    internal float tempXp;
    internal Routine? updateWaveCountandCounterCoroutine;
    internal Tween? colorTween;
    /// <summary>Shown in the countdown's place once the last wave's countdown has run out.</summary>
    public GameObject? noMoreWavesObj;
    /// <summary>Hidden with the countdown text while <see cref="noMoreWavesObj"/> shows.</summary>
    internal GameObject? waveClockIcon;

    MatchState State => matchState ??= MatchState.Instance ?? throw new InvalidOperationException("the HUD has no match state to show");

    /// <summary>The state's energy; setting it shows it and dims the button when it is below the cost.</summary>
    internal int CurrentEnergyCount
    {
        get => State.Energy;
        set => State.Energy = value;
    }

    /// <summary>The state's summon cost; setting it shows it and leaves the button as it is.</summary>
    internal int NeedEnergyToSummon
    {
        get => State.SummonCost;
        set => State.SummonCost = value;
    }

    /// <summary>The state's XP; setting it runs the bar update.</summary>
    internal float CurrentXP
    {
        get => State.XP;
        set => State.XP = value;
    }

    /// <summary>The state's XP, set without a bar update.</summary>
    internal float currentXP
    {
        get => State.XP;
        set => State.StoreXP(value);
    }

    /// <summary>The state's threshold.</summary>
    internal float maxXP
    {
        get => State.XPThreshold;
        set => State.XPThreshold = value;
    }

    protected override void Awake() => S.Instance.Claim(this);

    protected override void OnEnable()
    {
        GameManager.OnGameStart += OnGameStart;
        GameManager.OnGameEnd += OnGameEnd;
        var state = State;
        state.EnergyChanged += ShowEnergy;
        state.SummonCostChanged += ShowCost;
        state.XPChanged += UpdateXPBar;
        // What the set-up gave the state while this HUD was asleep.
        ShowCost();
        ShowEnergy();
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= OnGameStart;
        GameManager.OnGameEnd -= OnGameEnd;
        var state = State;
        state.EnergyChanged -= ShowEnergy;
        state.SummonCostChanged -= ShowCost;
        state.XPChanged -= UpdateXPBar;
    }

    void ShowEnergy()
    {
        var energy = State.Energy;
        if (currentEnergyCountText != null) currentEnergyCountText.Value = NumberText.Of(energy);
        if (buttonCanvasGroup == null) return;
        var affordable = energy >= State.SummonCost;
        buttonCanvasGroup.alpha = affordable ? 1f : 0.75f;
        buttonCanvasGroup.interactable = affordable;
    }

    void ShowCost()
    {
        if (needEnergyToSummonText != null) needEnergyToSummonText.Value = NumberText.Of(State.SummonCost);
    }

    protected override void Start()
    {
        if (spawnButton != null) spawnButton.onClick.AddListener(OnButtonUpgrade);
    }

    internal void OnGameStart()
    {
        currentXP = 0;
        UpdateXPBar();
        maxXP = 100f;
        if (gamePlayScreenMainObj != null) gamePlayScreenMainObj.SetActive(true);
        NeedEnergyToSummon = GameStartNeedEnergyToSummon;
        CurrentEnergyCount = GameStartEnergyCount;
        if (buttonCanvasGroup != null)
        {
            buttonCanvasGroup.alpha = 1f;
            buttonCanvasGroup.interactable = true;
        }
    }

    internal void OnGameEnd(bool isWin)
    {
        _ = isWin;
        if (gamePlayScreenMainObj != null) gamePlayScreenMainObj.SetActive(false);
        if (updateXpBarCoroutine != null) StopRoutine(updateXpBarCoroutine);
        if (colorTween != null)
        {
            colorTween.Kill();
            if (waveTimerText != null) waveTimerText.color = Color.white;
        }
        if (updateWaveCountandCounterCoroutine != null) StopRoutine(updateWaveCountandCounterCoroutine);
    }

    internal void OnButtonUpgrade()
    {
        var roster = UnitManager.Instance;
        if (CurrentEnergyCount < NeedEnergyToSummon || roster == null) return;
        if (!roster.HasFreeCell())
        {
            // Otherwise an affordable tap on a full board does nothing and says nothing.
            ShowPopup("Board Full");
            return;
        }
        if (!roster.SpawnRandomUnit()) return;
        State.Summons++;
        var cost = NeedEnergyToSummon;
        CurrentEnergyCount -= cost;
        NeedEnergyToSummon = cost + needEnergyIncrease;
    }

    internal void NotEnoughEnergy()
    {
        if (buttonCanvasGroup != null && buttonCanvasGroup.interactable) return;
        ShowPopup("Not Enough Energy");
    }

    void ShowPopup(string message)
    {
        if (RewardAnimation.Instance != null) RewardAnimation.Instance.ShowPopupText(message, spawnButton != null ? spawnButton.Transform : null, null);
    }

    internal void UpdateXPBar()
    {
        // Only a disabled HUD cannot run routines; the bar then waits for the next update.
        if (!IsActiveAndEnabled) return;
        updateXpBarCoroutine = StartRoutine(UpdateXPBarRoutine());
    }

    IEnumerator<Wait> UpdateXPBarRoutine()
    {
        if (XPBar != null && XPBar.FillAmount == 1f && currentXP != 0) yield break;
        tempXp = currentXP / maxXP;
        if (XPBar != null)
        {
            // Kills come faster than a fill takes, so fills overlap: each plays a copy of its own, made once.
            if (_xpFills == null || !ReferenceEquals(_xpFillsBar, XPBar)) (_xpFills, _xpFillsBar) = (NewXPFills(XPBar), XPBar);
            _xpFills.Play().ChangeEndValue(MathEx.Clamp01(tempXp));
        }
    }

    TweenPool<Tweener<float>>? _xpFills;
    Image? _xpFillsBar;

    /// <summary>
    /// Each play sets its own target with ChangeEndValue, so the 0 given here does not decide where
    /// a fill ends.
    /// </summary>
    TweenPool<Tweener<float>> NewXPFills(Image bar) => new(() => bar.TweenFillAmount(0f, 0.2f).SetRealTime().OnComplete(XpTweenDone));

    void XpTweenDone() => State.BarDrawn(xpIncreasePercentage);

    internal void StartWaveCountandCounter(float totalTime, int totalwaveCount, int currentWave)
    {
        if (updateWaveCountandCounterCoroutine != null) StopRoutine(updateWaveCountandCounterCoroutine);
        updateWaveCountandCounterCoroutine = StartRoutine(WaveCountdown(totalTime, totalwaveCount, currentWave));
    }

    IEnumerator<Wait> WaveCountdown(float remaining, int totalwaveCount, int currentWave)
    {
        if (waveCountText != null) waveCountText.Value = NumberText.Of(currentWave) + " / " + NumberText.Of(totalwaveCount);
        ShowNoMoreWaves(false);
        var quarter = 0.25f * remaining;
        var flashed = false;
        if (colorTween != null) colorTween.Kill();
        if (waveTimerText != null) waveTimerText.color = Color.white;
        while (remaining > 0)
        {
            remaining -= Game.Time.DeltaTime;
            if (remaining <= quarter && !flashed && waveTimerText != null)
            {
                flashed = true;
                var label = waveTimerText;
                colorTween = label.TweenColor(Color.red, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
            if (remaining >= 0 && waveTimerText != null) waveTimerText.Value = NumberText.Clock(remaining);
            if (remaining <= 0 && currentWave >= totalwaveCount) ShowNoMoreWaves(true);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// After the last wave a flashing 00:00 would read as time running out; nothing more is coming, so
    /// the countdown's place says so. The countdown text keeps its text and flashing underneath.
    /// </summary>
    void ShowNoMoreWaves(bool show)
    {
        if (noMoreWavesObj == null) return;
        noMoreWavesObj.SetActive(show);
        if (waveTimerText != null) waveTimerText.GameObject.SetActive(!show);
        if (waveClockIcon != null) waveClockIcon.SetActive(!show);
    }
}
