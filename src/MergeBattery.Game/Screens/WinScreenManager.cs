using MergeBattery.Engine.UI;

/// <summary>Closes a won match: raises the saved level at once, pays its reward, then next level or home.</summary>
public class WinScreenManager : EndScreen
{
    internal GameObject? winScreenMainonj;
    internal CanvasGroup? winBackground;
    internal Button? nextButton;
    internal Button? homeButton;
    internal bool isOpen;

    protected override GameObject? Root => winScreenMainonj;
    protected override CanvasGroup? Background => winBackground;
    public override Button? FirstButton => nextButton;
    protected override Button? SecondButton => homeButton;
    protected override bool Open { get => isOpen; set => isOpen = value; }

    protected override void Opening(bool isWin) => OnWin(isWin);

    internal void OnWin(bool isWin)
    {
        if (!isWin || isOpen) return;
        OpenScreen();
    }

    protected override void OnOpening()
    {
        AnalyticsScript.LevelCompleteProgressionEvent();
        // Before any button: next level and home both lead to the following level.
        GameUsedValues.IncrementCurrentLevel();
        var audio = AudioManager.instance;
        if (audio != null) audio.PlaySFXClip(audio.win);
    }

    protected override void FirstFollowUp() => NextLevel();

    internal void NextLevel() => ReloadAndPlay();
}
