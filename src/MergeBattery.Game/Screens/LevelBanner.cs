using System.Numerics;
using MergeBattery.Engine.UI;

/// <summary>
/// The level's number and name over the field as a match starts: in from the left with a fade, a moment
/// held, out to the right with a fade, under two seconds in all. It runs on game time, so it waits under a
/// pause or the cards; it catches no taps and lies under every panel. With reduced motion it only fades.
/// </summary>
public sealed class LevelBanner : Behaviour
{
    internal const float InTime = 0.3f;
    internal const float HoldTime = 1.2f;
    internal const float OutTime = 0.4f;
    internal const float ShowTime = InTime + HoldTime + OutTime;
    /// <summary>How far the ribbon slides in and on out, in canvas pixels.</summary>
    internal const float Slide = 240f;

    internal UIRect? ribbon;
    internal CanvasGroup? group;
    internal Text? numberText;
    internal Text? nameText;

    Vector2 _restsAt;
    float _t;
    bool _showing;
    bool _still;

    internal bool IsShowing => _showing;

    protected override void OnEnable()
    {
        GameManager.OnGameStart += Show;
        Hide();
    }

    protected override void OnDisable() => GameManager.OnGameStart -= Show;

    /// <summary>Shows the level about to be played: its number as the home screen counts it, and its name.</summary>
    internal void Show()
    {
        if (ribbon == null) return;
        var levels = LevelManager.Instance;
        var level = levels != null ? levels.GetLevelCurrentData() : null;
        if (numberText != null) numberText.Value = "Level " + NumberText.Of(GameUsedValues.GetCurrentLevel() + 1);
        if (nameText != null) nameText.Value = level?.name ?? "";
        _still = AccessSettings.ReducedMotion(Game);
        _t = 0;
        _showing = true;
        ribbon.GameObject.SetActive(true);
        Pose(0);
    }

    protected override void Update()
    {
        if (!_showing) return;
        _t += Game.Time.DeltaTime;
        if (_t >= ShowTime) Hide();
        else Pose(_t);
    }

    void Hide()
    {
        _showing = false;
        if (ribbon != null && ribbon.GameObject.ActiveSelf) ribbon.GameObject.SetActive(false);
    }

    void Pose(float t)
    {
        float alpha, x;
        if (t < InTime)
        {
            var k = t / InTime;
            var ease = 1f - (1f - k) * (1f - k) * (1f - k);
            (alpha, x) = (k, -Slide * (1f - ease));
        }
        else if (t < InTime + HoldTime)
        {
            (alpha, x) = (1f, 0f);
        }
        else
        {
            var k = MathEx.Clamp01((t - InTime - HoldTime) / OutTime);
            (alpha, x) = (1f - k, Slide * 0.5f * k * k);
        }
        if (group != null) group.alpha = alpha;
        if (ribbon != null) ribbon.anchoredPosition = _restsAt + new Vector2(_still ? 0f : x, 0f);
    }

    static readonly Sprite Ribbon = new(SpriteKind.RoundedRect) { Tint = new Color(0.06f, 0.08f, 0.2f, 0.72f), CornerRadius = 40, DropShadow = true };
    static readonly Color NumberGold = Color.FromHex(0xFFE08A);

    /// <summary>A layer of its own on the canvas, the ribbon over the far field: under the HUD's counters, clear of the board and its units' tops.</summary>
    internal static LevelBanner Build(Canvas canvas)
    {
        var layer = UIFactory.CreateStretched("LevelBanner", canvas);
        var image = UIFactory.CreateImage("Ribbon", layer, new Vector2(880, 220), Ribbon, Color.white, new Vector2(0, 485));
        image.raycastTarget = false;
        var group = image.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var number = UIFactory.CreateText("LevelNumber", image, new Vector2(800, 70), "", 54, NumberGold);
        number.RectTransform.anchoredPosition = new Vector2(0, 58);
        var name = UIFactory.CreateText("LevelName", image, new Vector2(840, 120), "", 92, Color.white);
        name.RectTransform.anchoredPosition = new Vector2(0, -30);
        name.outline = true;
        name.bestFit = true;
        name.wrap = false;
        name.minFontSize = 48;
        var banner = layer.GameObject.AddComponent<LevelBanner>();
        banner.ribbon = image.RectTransform;
        banner.group = group;
        banner.numberText = number;
        banner.nameText = name;
        banner._restsAt = image.RectTransform.anchoredPosition;
        return banner;
    }
}
