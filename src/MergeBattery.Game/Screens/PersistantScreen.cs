using MergeBattery.Engine.UI;

/// <summary>
/// The overlay outside a match: the coin counter and the settings button. It pays rewards with a
/// count-up that shows the coins arriving one by one and banks the whole amount at the end.
/// </summary>
public class PersistantScreen : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<PersistantScreen> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static PersistantScreen? Instance => S.Instance.Value;

    public GameObject? SettingBConatiner;
    public GameObject? CoinContainer;
    internal Text? coinCountText;

    const float CountStartDelay = 0.75f;
    const float CountStepTime = 0.04f;

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start() => SetCoinText(GameUsedValues.GetMoneyCount());

    internal void ShowPersistantUI(bool value)
    {
        ShowCoinContainer(value);
        ShowSettingContainer(value);
    }

    internal void ShowCoinContainer(bool value)
    {
        if (CoinContainer != null) CoinContainer.SetActive(value);
    }

    internal void ShowSettingContainer(bool value)
    {
        if (SettingBConatiner != null) SettingBConatiner.SetActive(value);
    }

    internal void SetCoinText(int value)
    {
        if (coinCountText != null) coinCountText.Value = NumberText.Of(value);
    }

    /// <summary>Counts the text up (down when negative) one coin per step, then banks <paramref name="coinCount"/>.</summary>
    internal void StartCoinCounterAnimation(int coinCount, bool delay)
    {
        // An inactive screen cannot run routines; nothing would stop one started now.
        if (!IsActiveAndEnabled) return;
        StartRoutine(StartCoinAnimation(coinCount, delay));
    }

    /// <summary>
    /// Banks <paramref name="coinCount"/> at once, then shows the number climbing to the new balance as
    /// the count-up does. A reload that stops the count part-way loses nothing.
    /// </summary>
    internal void PayCoins(int coinCount, bool delay)
    {
        var before = GameUsedValues.GetMoneyCount();
        GameUsedValues.AddMoneyCount(coinCount);
        // Rewards are rare and must outlive a crash: straight to disk.
        Game.Prefs.Save();
        if (!IsActiveAndEnabled) return;
        // At the balance's end only part of the amount was kept: count what arrived.
        var arrived = (int)((long)GameUsedValues.GetMoneyCount() - before);
        StartRoutine(StartCoinAnimation(arrived, delay, banked: true));
    }

    IEnumerator<Wait> StartCoinAnimation(int coinCount, bool delay, bool banked = false)
    {
        if (delay) yield return Wait.Seconds(CountStartDelay);
        // From the balance now, not the text: an overlapping count may have banked meanwhile.
        var currentCoin = banked ? GameUsedValues.SaturatingAdd(GameUsedValues.GetMoneyCount(), -(long)coinCount) : GameUsedValues.GetMoneyCount();
        var temp = 0;
        var step = coinCount < 0 ? -1 : 1;
        // As long, so the most negative amount has a size too.
        var steps = Math.Abs((long)coinCount);
        while (temp < steps)
        {
            // The number shown stops where the balance does.
            currentCoin = GameUsedValues.SaturatingAdd(currentCoin, step);
            temp++;
            SetCoinText(currentCoin);
            yield return Wait.Seconds(CountStepTime);
        }
        if (!banked) GameUsedValues.AddMoneyCount(coinCount);
    }
}
