/*
 * Fills in EndScreen for a lost match: Opening passes the result to OnLose, which opens the
 * screen, and the overrides supply its objects, its sound and the retry step.
 */
using MergeBattery.Engine.UI;

/// <summary>Closes a lost match: pays its reward, then retry (the same level) or home.</summary>
public class LoseScreenManager : EndScreen
{
    internal GameObject? loseScreenMainonj;
    internal CanvasGroup? loseBackground;
    internal Button? retryButton;
    internal Button? homeButton;
    internal bool isOpen;

    protected override GameObject? Root => loseScreenMainonj;
    protected override CanvasGroup? Background => loseBackground;
    public override Button? FirstButton => retryButton;
    protected override Button? SecondButton => homeButton;
    protected override bool Open { get => isOpen; set => isOpen = value; }

    protected override void Opening(bool isWin) => OnLose(isWin);

    internal void OnLose(bool isWin)
    {
        // A win leaves this screen shut, and a second loss reported while it is open must not run
        // OpenScreen again.
        if (isWin || isOpen) return;
        OpenScreen();
    }

    protected override void OnOpening()
    {
        AnalyticsScript.LevelFailProgressionEvent("");
        var audio = AudioManager.instance;
        if (audio != null) audio.PlaySFXClip(audio.lose);
    }

    protected override void FirstFollowUp() => Retry();

    internal void Retry() => ReloadAndPlay();
}
