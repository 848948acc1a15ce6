using MergeBattery.Engine;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// The in-match HUD and the owner of the match's currencies: energy pays for summons and its cost
/// rises with each; XP fills a bar that opens the power-up cards; the wave counter and countdown.
/// </summary>
public class GamePlayScreenManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<GamePlayScreenManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static GamePlayScreenManager? Instance => S.Instance.Value;

    public GameObject? gamePlayScreenMainObj;
    public Text? waveCountText;
    public Text? waveTimerText;
    public Image? XPBar;
    public Button? spawnButton;
    public CanvasGroup? buttonCanvasGroup;
    public float currentXP;
    public float maxXP = 100f;
    public float xpIncreasePercentage = 10f;
    public int GameStartEnergyCount;
    public int GameStartNeedEnergyToSummon;
    int _currentEnergyCount;
    public Text? currentEnergyCountText;
    int needEnergyToSummon;
    public Text? needEnergyToSummonText;
    public int needEnergyIncrease = 2;
    public Routine? updateXpBarCoroutine;
    public float tempXp;
    public Routine? updateWaveCountandCounterCoroutine;
    public Tween? colorTween;
    /// <summary>Shown in the countdown's place once the last wave's countdown has run out.</summary>
    public GameObject? noMoreWavesObj;
    /// <summary>Hidden with the countdown text while <see cref="noMoreWavesObj"/> shows.</summary>
    public GameObject? waveClockIcon;

    /// <summary>Summons paid for with the button this match.</summary>
    public int summonCount { get; private set; }

    public int CurrentEnergyCount
    {
        get => _currentEnergyCount;
        set
        {
            _currentEnergyCount = Math.Max(value, 0);
            if (currentEnergyCountText != null) currentEnergyCountText.text = NumberText.Of(_currentEnergyCount);
            if (buttonCanvasGroup == null) return;
            var affordable = _currentEnergyCount >= needEnergyToSummon;
            buttonCanvasGroup.alpha = affordable ? 1f : 0.75f;
            buttonCanvasGroup.interactable = affordable;
        }
    }

    public int NeedEnergyToSummon
    {
        get => needEnergyToSummon;
        set
        {
            needEnergyToSummon = value;
            if (needEnergyToSummonText != null) needEnergyToSummonText.text = NumberText.Of(value);
        }
    }

    public float CurrentXP
    {
        get => currentXP;
        set
        {
            currentXP = value;
            UpdateXPBar();
        }
    }

    protected override void Awake() => S.Instance.Claim(this);

    protected override void OnEnable()
    {
        GameManager.OnGameStart += OnGameStart;
        GameManager.OnGameEnd += OnGameEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStart -= OnGameStart;
        GameManager.OnGameEnd -= OnGameEnd;
    }

    protected override void Start()
    {
        if (spawnButton != null) spawnButton.onClick.AddListener(OnButtonUpgrade);
    }

    public void OnGameStart()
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

    public void OnGameEnd(bool isWin)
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

    public void OnButtonUpgrade()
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
        summonCount++;
        var cost = NeedEnergyToSummon;
        CurrentEnergyCount -= cost;
        NeedEnergyToSummon = cost + needEnergyIncrease;
    }

    public void NotEnoughEnergy()
    {
        if (buttonCanvasGroup != null && buttonCanvasGroup.interactable) return;
        ShowPopup("Not Enough Energy");
    }

    void ShowPopup(string message)
    {
        if (RewardAnimation.Instance != null) RewardAnimation.Instance.ShowPopupText(message, spawnButton != null ? spawnButton.transform : null, null);
    }

    public void UpdateXPBar()
    {
        // Only a disabled HUD cannot run routines; the bar then waits for the next update.
        if (!isActiveAndEnabled) return;
        updateXpBarCoroutine = StartRoutine(UpdateXPBarRoutine());
    }

    IEnumerator<Wait> UpdateXPBarRoutine()
    {
        if (XPBar != null && XPBar.fillAmount == 1f && currentXP != 0) yield break;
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

    TweenPool<Tweener<float>> NewXPFills(Image bar) => new(() => bar.TweenFillAmount(0f, 0.2f).SetRealTime().OnComplete(XpTweenDone));

    void XpTweenDone()
    {
        if (currentXP == -1f) return;
        if (currentXP < maxXP) return;
        currentXP = -1f;
        maxXP *= 1f + xpIncreasePercentage / 100f;
        var cards = CardUpgradeUIManager.Instance;
        if (cards != null) cards.StartPopUpAnimation();
    }

    public void StartWaveCountandCounter(float totalTime, int totalwaveCount, int currentWave)
    {
        if (updateWaveCountandCounterCoroutine != null) StopRoutine(updateWaveCountandCounterCoroutine);
        updateWaveCountandCounterCoroutine = StartRoutine(WaveCountdown(totalTime, totalwaveCount, currentWave));
    }

    IEnumerator<Wait> WaveCountdown(float remaining, int totalwaveCount, int currentWave)
    {
        if (waveCountText != null) waveCountText.text = NumberText.Of(currentWave) + " / " + NumberText.Of(totalwaveCount);
        ShowNoMoreWaves(false);
        var quarter = 0.25f * remaining;
        var flashed = false;
        if (colorTween != null) colorTween.Kill();
        if (waveTimerText != null) waveTimerText.color = Color.white;
        while (remaining > 0)
        {
            remaining -= game.Time.deltaTime;
            if (remaining <= quarter && !flashed && waveTimerText != null)
            {
                flashed = true;
                var label = waveTimerText;
                colorTween = label.TweenColor(Color.red, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
            if (remaining >= 0 && waveTimerText != null) waveTimerText.text = NumberText.Clock(remaining);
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
        if (waveTimerText != null) waveTimerText.gameObject.SetActive(!show);
        if (waveClockIcon != null) waveClockIcon.SetActive(!show);
    }
}
