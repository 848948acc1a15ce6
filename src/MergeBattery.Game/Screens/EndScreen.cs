using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// What the win and lose screens share: opening on the end of a match with their own outcome, the
/// timed grow-in, the claim (ten coins fly while the counter counts up), the closing, and the two
/// follow-ups. Each screen says which outcome is its own and what it does on opening. The component
/// stays on an object that is always active, so it keeps hearing the end of the match; only its root
/// is shown and hidden. All tweens run on game time.
/// </summary>
public abstract class EndScreen : Behaviour
{
    internal GameObject? rewardContainer;
    internal GameObject? buttonContainer;
    internal GameObject? cannonTransform;
    internal GameObject? titleTransform;
    internal Text? rewardText;
    internal int rewardCount;
    internal EndFigures? figures;

    /// <summary>The screen's root.</summary>
    protected abstract GameObject? Root { get; }
    protected abstract CanvasGroup? Background { get; }
    /// <summary>Next level on the win screen, retry on the lose screen.</summary>
    public abstract Button? FirstButton { get; }
    protected abstract Button? SecondButton { get; }
    protected abstract bool Open { get; set; }

    /// <summary>The outcome's own steps: analytics, the saved level, the sound.</summary>
    protected abstract void OnOpening();

    /// <summary>Follow-up of the first button.</summary>
    protected abstract void FirstFollowUp();

    protected override void OnEnable() => GameManager.OnGameEnd += Opening;

    protected override void OnDisable() => GameManager.OnGameEnd -= Opening;

    protected abstract void Opening(bool isWin);

    protected override void Start()
    {
        if (FirstButton != null) FirstButton.onClick.AddListener(() => ClaimReward(FirstFollowUp));
        if (SecondButton != null) SecondButton.onClick.AddListener(() => ClaimReward(Home));
        ResetAnimationProperties(null);
    }

    /// <summary>Steps 2 to 9 of the opening, once the outcome is known to be this screen's.</summary>
    protected void OpenScreen()
    {
        // A closing still under way (a match ended right after the scene came up) must not hide the screen now opening.
        StopAnimations();
        Open = true;
        // Before the opening steps: the win raises the saved level, and the figures are the level just played's.
        ShowFigures();
        OnOpening();
        // Closing the panel also puts the clock back, so the fades below can run.
        var cards = CardUpgradeUIManager.Instance;
        if (cards != null) cards.ClosePopUp();
        var screen = PersistantScreen.Instance;
        if (screen != null && screen.CoinContainer != null) screen.CoinContainer.SetActive(true);
        if (Root != null) Root.SetActive(true);
        if (Background == null) return;
        Background.TweenFade(1f, AccessSettings.AnimationTime(Game, 0.25f)).SetEase(Ease.OutBack).OnComplete(GrowPanels);
    }

    void ShowFigures()
    {
        var state = MatchState.Instance;
        if (figures == null || state == null) return;
        var player = Game.FindObjectOfType<TestPlayer>();
        var left = player != null && player.maxHealth > 0 ? player.currentHealth / player.maxHealth : 0f;
        figures.Show(state, GameUsedValues.GetCurrentLevel(), state.Outcome == MatchOutcome.Win, left);
    }

    void GrowPanels()
    {
        Grow(buttonContainer);
        Grow(titleTransform);
        Grow(cannonTransform);
        if (rewardContainer == null) return;
        rewardContainer.transform.TweenScale(1f, AccessSettings.AnimationTime(Game, 0.25f)).SetEase(Ease.OutBack).OnComplete(OnRewardShown);
    }

    static void Grow(GameObject? part)
    {
        if (part != null) part.transform.TweenScale(1f, AccessSettings.AnimationTime(part.Game, 0.25f)).SetEase(Ease.OutBack);
    }

    void OnRewardShown()
    {
        var rewards = RewardAnimation.Instance;
        if (rewards != null && rewardText != null) rewards.StartRewardTextAnimation(rewardCount, rewardText);
        SetButtons(true);
    }

    void SetButtons(bool on)
    {
        if (FirstButton != null) FirstButton.Enabled = on;
        if (SecondButton != null) SecondButton.Enabled = on;
    }

    /// <summary>Pays the reward; when the coins have landed, closes the screen with <paramref name="onComplete"/> as follow-up.</summary>
    internal void ClaimReward(Action? onComplete)
    {
        SetButtons(false);
        var rewards = RewardAnimation.Instance;
        if (rewards != null && rewardContainer != null)
        {
            rewards.Acitve_Multi_RandomCoin_State_Animation(rewardContainer.transform, 10, () => ResetAnimationProperties(onComplete));
        }
        else
        {
            ResetAnimationProperties(onComplete);
        }
        // The whole reward is saved now, once: the reload 2.9 s on would cut a long count-up short.
        var screen = PersistantScreen.Instance;
        if (screen != null) screen.PayCoins(rewardCount, true);
        else GameUsedValues.AddMoneyCount(rewardCount);
    }

    /// <summary>Runs the follow-up first, then animates the screen out.</summary>
    internal void ResetAnimationProperties(Action? onComplete)
    {
        onComplete?.Invoke();
        // A claim during the opening: its grow-in must not finish and switch the buttons back on.
        StopAnimations();
        Shrink(rewardContainer);
        Shrink(buttonContainer);
        Shrink(titleTransform);
        Shrink(cannonTransform);
        if (Background == null)
        {
            Closed();
            return;
        }
        Background.TweenFade(0f, AccessSettings.AnimationTime(Game, 0.25f)).SetEase(Ease.Flash).SetDelay(AccessSettings.AnimationTime(Game, 0.22f)).OnComplete(Closed);
    }

    void StopAnimations()
    {
        var tweens = Game.Tweens;
        if (Background != null) tweens.Kill(Background);
        foreach (var part in new[] { rewardContainer, buttonContainer, titleTransform, cannonTransform })
        {
            if (part != null) tweens.Kill(part.transform);
        }
    }

    static void Shrink(GameObject? part)
    {
        if (part != null) part.transform.TweenScale(0f, AccessSettings.AnimationTime(part.Game, 0.25f)).SetEase(Ease.InBack);
    }

    void Closed()
    {
        if (Root != null) Root.SetActive(false);
        Open = false;
    }

    /// <summary>Back to the home screen: the overlay and home show at once, the scene reloads behind the loading screen.</summary>
    public void Home()
    {
        var screen = PersistantScreen.Instance;
        if (screen != null) screen.ShowPersistantUI(true);
        var home = HomeScreenManager.Instance;
        if (home != null) home.ShowHomeScreen();
        var loader = SceneLoader.instance;
        if (loader != null) loader.LoadGameSceneWithBar(null);
    }

    /// <summary>The next match: the overlay hides, the scene reloads, and a match starts once it is up.</summary>
    protected static void ReloadAndPlay()
    {
        var screen = PersistantScreen.Instance;
        if (screen != null) screen.ShowPersistantUI(false);
        var loader = SceneLoader.instance;
        if (loader == null) return;
        HomeScreenManager.MatchFollows();
        // The reloaded scene's home screen has shown itself by then: the match starts through it.
        loader.LoadGameSceneWithBar(HomeScreenManager.StartMatch);
    }
}
