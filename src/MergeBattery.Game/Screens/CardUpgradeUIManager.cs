using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;
using PowerUpSystem;

/// <summary>
/// The power-up card panel. A full XP bar opens it (the match state says so): the game clock stops, a backdrop
/// fades in and the cards, each dealt a power-up, drop in one after another. A tap notes the card on the state and
/// applies its power-up at once; the chosen card slides and grows, the others fade, and the panel fades out,
/// starts the clock again and empties the state's XP. The end screens close it without a choice. Everything here
/// runs on real time.
/// </summary>
public class CardUpgradeUIManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<CardUpgradeUIManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static CardUpgradeUIManager? Instance => S.Instance.Value;

    /// <summary>Seconds after a tap before the panel catches taps again.</summary>
    internal const float TapLock = 1.2f;
    internal const float BackdropAlpha = 0.85f;

    internal GameObject? mainObject;
    internal Image? cardUpgardeBGImage;
    internal CanvasGroup? mainCanvasGroup;
    internal CardUpgradeUI[] cardUpgradeUI = Array.Empty<CardUpgradeUI>();
    internal Image? pauseIcon;
    /// <summary>The match's numbers: a full bar there opens this panel. Handed in by the set-up, or the running scene's own.</summary>
    internal MatchState? matchState;

    Tween? _panelFade;
    Tween? _tapLock;
    bool _chosen;
    Action? _close;
    Action? _catchTaps;

    /// <summary>True from the moment the panel opens until its closing steps have run.</summary>
    internal bool IsOpen => mainObject != null && mainObject.ActiveSelf;

    /// <summary>Open, and no card chosen yet.</summary>
    internal bool AcceptsChoice => IsOpen && !_chosen;

    protected override void Awake()
    {
        if (!S.Instance.Claim(this)) return;
        _close = ClosingSteps;
        _catchTaps = CatchTaps;
    }

    MatchState State => matchState ??= MatchState.Instance ?? throw new InvalidOperationException("the card panel has no match state");

    protected override void OnEnable() => State.BarFilled += StartPopUpAnimation;

    protected override void OnDisable() => State.BarFilled -= StartPopUpAnimation;

    protected override void Start()
    {
        SetButtonListener();
        if (mainCanvasGroup != null) mainCanvasGroup.alpha = 1;
        if (mainObject != null) mainObject.SetActive(false);
        SetBackdropHidden();
    }

    void SetButtonListener()
    {
        // One choice per opening: a tap that gets through after it (the panel catches taps again shortly before
        // it has faded) would apply a second power-up.
        Func<bool> accepts = () => AcceptsChoice;
        var state = State;
        foreach (var card in cardUpgradeUI)
        {
            card.ResetAnimationProperties();
            card.ButtonUpgrade(state, OnButtonUpgrade, accepts);
        }
    }

    /// <summary>Opens the panel, while a match is being played and there is something to deal.</summary>
    internal void StartPopUpAnimation()
    {
        var level = LevelManager.Instance;
        if (level != null && !level.isPlaying) return;
        // With no power-up authored at all there is nothing to offer: the bar stays full.
        if (!PowerUpManager.Instance.CanDeal) return;
        if (pauseIcon != null) pauseIcon.raycastTarget = false;
        Game.Time.timeScale = 0;
        SetCardUpgradeUI();
        _chosen = false;
        if (mainObject != null) mainObject.SetActive(true);
        if (cardUpgardeBGImage != null) cardUpgardeBGImage.TweenFade(BackdropAlpha, AccessSettings.AnimationTime(Game, 0.25f)).SetEase(Ease.Flash).SetRealTime();
        for (var i = 0; i < cardUpgradeUI.Length; i++) cardUpgradeUI[i].StartCardUpgradeAnimation(AccessSettings.AnimationTime(Game, 0.2f * i));
    }

    void SetCardUpgradeUI()
    {
        var manager = PowerUpManager.Instance;
        foreach (var card in cardUpgradeUI)
        {
            var powerUp = manager.GetPowerUp();
            if (powerUp != null) card.SetCardUpgradeUI(powerUp);
        }
    }

    void OnButtonUpgrade()
    {
        _chosen = true;
        if (mainCanvasGroup != null) mainCanvasGroup.blocksRaycasts = false;
        _tapLock?.Kill();
        _tapLock = Game.Tweens.DelayedCall(TapLock, _catchTaps!, realTime: true);
        var chosen = State.ChosenCard;
        for (var i = 0; i < cardUpgradeUI.Length; i++)
        {
            if (i == chosen) cardUpgradeUI[i].SetMovePosition();
            else cardUpgradeUI[i].SetScaleDown();
        }
        FadeOut(delay: 1f);
    }

    void CatchTaps()
    {
        _tapLock = null;
        if (mainCanvasGroup != null) mainCanvasGroup.blocksRaycasts = true;
    }

    /// <summary>Fades the panel out with no choice (a match ending while it is open); the closing steps follow.</summary>
    internal void ClosePopUp() => FadeOut(delay: 0f);

    void FadeOut(float delay)
    {
        // One fade, so the closing steps run once: a close during a pick's wait takes the pick's place.
        _panelFade?.Kill();
        if (mainCanvasGroup == null)
        {
            ClosingSteps();
            return;
        }
        _panelFade = mainCanvasGroup.TweenFade(0, AccessSettings.AnimationTime(Game, 0.25f)).SetEase(Ease.Flash).SetDelay(delay).SetRealTime().OnComplete(_close);
    }

    void ClosingSteps()
    {
        _panelFade = null;
        if (mainObject != null) mainObject.SetActive(false);
        if (mainCanvasGroup != null) mainCanvasGroup.alpha = 1;
        SetBackdropHidden();
        Game.Time.timeScale = 1;
        ClosePopUpAnimation();
        _tapLock?.Kill();
        CatchTaps();
        _chosen = false;
        // The HUD hears it from the state and empties its bar.
        State.XP = 0;
    }

    /// <summary>Puts every card back and gives the pause button its taps back.</summary>
    internal void ClosePopUpAnimation()
    {
        foreach (var card in cardUpgradeUI) card.ResetAnimationProperties();
        if (pauseIcon != null) pauseIcon.raycastTarget = true;
    }

    void SetBackdropHidden()
    {
        if (cardUpgardeBGImage == null) return;
        Game.Tweens.Kill(cardUpgardeBGImage);
        cardUpgardeBGImage.Alpha = 0;
    }
}
