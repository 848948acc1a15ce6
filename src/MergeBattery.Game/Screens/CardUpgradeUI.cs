using System.Numerics;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;
using PowerUpSystem;

/// <summary>
/// One card of the power-up panel: the power-up it offers, its parts, its authored position in the row
/// (<see cref="index"/>) and where it slides to when chosen (<see cref="movePosition"/>). Its animations run on
/// real time, since the game clock stands still while the panel is up.
/// </summary>
public sealed class CardUpgradeUI
{
    /// <summary>Where a card waits, above its place, before it drops in.</summary>
    internal static readonly Vector2 RestPosition = new(0, 150);

    internal const float ChosenScale = 1.25f;

    internal PowerUpSO? powerUpSO;
    internal UIRect? cardUpgradeParent;
    internal CanvasGroup? canvasGroup;
    internal Text? cardNameText;
    internal Image? cardImage;
    internal Text? cardDescriptionText;
    internal Button? upgradeButton;
    public int index;
    public float movePosition;

    Action? _grow;

    internal void SetCardUpgradeUI(PowerUpSO powerUp)
    {
        powerUpSO = powerUp;
        if (cardNameText != null) cardNameText.Value = powerUp.powerUpName ?? "";
        if (cardDescriptionText != null) cardDescriptionText.Value = powerUp.description ?? "";
        if (cardImage != null) cardImage.sprite = powerUp.icon;
    }

    /// <summary>
    /// A tap notes this card as the one chosen (on the match state), tells the panel, then applies the card's
    /// power-up at once. <paramref name="accepts"/>, when given, refuses a tap before any of that (a choice
    /// already made).
    /// </summary>
    internal void ButtonUpgrade(MatchState state, Action onUpgrade, Func<bool>? accepts = null)
    {
        if (upgradeButton == null) return;
        upgradeButton.onClick.AddListener(() =>
        {
            if (accepts != null && !accepts()) return;
            state.ChosenCard = index;
            state.CardsPicked++;
            onUpgrade();
            if (powerUpSO != null) PowerUpManager.Instance.ApplyPowerUp(powerUpSO);
        });
    }

    /// <summary>Back above its place, unseen, at its own size; animations still running on it stop first.</summary>
    internal void ResetAnimationProperties()
    {
        if (cardUpgradeParent != null)
        {
            var tweens = cardUpgradeParent.Game.Tweens;
            tweens.Kill(cardUpgradeParent);
            tweens.Kill(cardUpgradeParent.Transform);
            cardUpgradeParent.anchoredPosition = RestPosition;
            cardUpgradeParent.Transform.LocalScale = Vector3.One;
        }
        if (canvasGroup != null)
        {
            canvasGroup.Game.Tweens.Kill(canvasGroup);
            canvasGroup.alpha = 0;
        }
    }

    /// <summary>Drops into place and shows, after <paramref name="delay"/> seconds.</summary>
    internal void StartCardUpgradeAnimation(float delay)
    {
        var host = cardUpgradeParent != null ? cardUpgradeParent.Game : canvasGroup?.Game;
        var time = host != null ? AccessSettings.AnimationTime(host, 0.25f) : 0.25f;
        if (cardUpgradeParent != null) cardUpgradeParent.TweenAnchorPosY(0, time).SetEase(Ease.OutBack).SetDelay(delay).SetRealTime();
        if (canvasGroup != null) canvasGroup.TweenFade(1, time).SetEase(Ease.Flash).SetDelay(delay).SetRealTime();
    }

    /// <summary>The chosen card slides to <see cref="movePosition"/>, then grows.</summary>
    internal void SetMovePosition()
    {
        if (cardUpgradeParent == null) return;
        _grow ??= Grow;
        cardUpgradeParent.TweenAnchorPosX(movePosition, 0.2f).SetEase(Ease.InOutSine).SetDelay(0.1f).SetRealTime().OnComplete(_grow);
    }

    void Grow()
    {
        if (cardUpgradeParent == null) return;
        cardUpgradeParent.Transform.TweenScale(ChosenScale, 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f).SetRealTime();
    }

    /// <summary>Every card but the chosen one fades away.</summary>
    internal void SetScaleDown()
    {
        if (canvasGroup != null) canvasGroup.TweenFade(0, 0.25f).SetEase(Ease.Flash).SetRealTime();
    }
}
