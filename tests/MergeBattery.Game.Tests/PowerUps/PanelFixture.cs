using PowerUpSystem;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

/// <summary>The game scene in a match, with a pool of test power-ups and a unit on the board to feel them.</summary>
public sealed class PanelFixture
{
    public readonly MatchFixture f = new();
    public readonly UnitBase unit;
    /// <summary>Three damage cards (+10, +20, +30 %), so the damage shows which one was applied.</summary>
    public readonly List<PowerUpSO> pool;

    public PanelFixture()
    {
        pool = new List<PowerUpSO> { Cards.Damage(10), Cards.Damage(20), Cards.Damage(30) };
        Manager.powerUps.AddRange(pool);
        // As Play does: the home screen and the coin overlay go, the match starts.
        f.game.Run(static () => HomeScreenManager.Instance!.StartGame());
        unit = f.Place(f.s1, 0, 0);
        f.Frame();
    }

    public CardUpgradeUIManager Panel => f.scene.Cards;
    public PowerUpManager Manager => f.scene.PowerUps;
    public GamePlayScreenManager Hud => f.scene.Hud;
    public MatchState State => f.scene.State;
    public Engine.Game Game => f.game;
    public float TimeScale => Game.Time.timeScale;
    public float RealTime => Game.Time.UnscaledTime;

    /// <summary>Fills the XP bar as kills do and steps until the panel is up.</summary>
    public void Open()
    {
        Game.Run(() => Hud.CurrentXP += Hud.maxXP);
        f.StepUntil(() => Panel.IsOpen, 60, "the card panel opens");
    }

    public CardUpgradeUI Card(int position) => Panel.cardUpgradeUI[position];

    /// <summary>Taps card <paramref name="position"/> as a finger would: down and up over it, through the event system.</summary>
    public void Tap(int position) => TapAt(Card(position).upgradeButton!.RectTransform.ScreenPosition);

    public void TapAt(System.Numerics.Vector2 screen)
    {
        f.Press(screen);
        f.Release();
    }

    /// <summary>The extra damage percent the unit has now (the three cards add 10, 20 or 30).</summary>
    public float Bonus => MathF.Round((unit.modifiedDamage / unit.currentStats!.damage - 1) * 100);

    public static StatType Stat => StatType.Damage;
}
