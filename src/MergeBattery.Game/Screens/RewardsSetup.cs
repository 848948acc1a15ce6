using System.Numerics;
using MergeBattery.Engine.UI;

/// <summary>
/// The reward animation on the main canvas: the coins' flight to the counter of the coin overlay,
/// their trails and bursts, the curves of the curved flights, and the popup texts.
/// </summary>
public static class RewardsSetup
{
    static readonly Color Gold = GameSprites.CoinGold;
    static readonly Color PaleGold = Color.FromHex(0xFFF1A8);
    static readonly Color Amber = Color.FromHex(0xFF8A00);
    static readonly Sprite GoldStar = GameSprites.Icon(GameIcon.Star, Color.white);
    static readonly Sprite GoldRing = new(SpriteKind.Ring) { OutlineWidth = 10 };

    /// <summary>
    /// Builds it after the coin overlay: its own layer (where trails fly) goes right under the flying
    /// coins, over everything else on the canvas. The popup texts answer taps in the match, so they go
    /// right over <paramref name="hud"/> when given: under every panel, which dims them with the field.
    /// </summary>
    public static RewardAnimation Build(Canvas canvas, Camera? uiCamera, HomeSetup.CoinOverlayRefs overlay, UIRect? hud = null)
    {
        var root = UIFactory.CreateStretched("RewardAnimation", canvas);
        var popups = UIFactory.CreateStretched("PopupLayer", canvas);
        var coinLayer = overlay.Pool.parentTransform != null ? overlay.Pool.parentTransform.GameObject.GetComponent<UIRect>() : null;
        if (coinLayer != null)
        {
            var at = coinLayer.GetSiblingIndex();
            root.SetSiblingIndex(at);
            popups.SetSiblingIndex(at + 1);
        }
        if (hud != null && ReferenceEquals(hud.Transform.Parent, canvas.Transform)) popups.SetSiblingIndex(hud.GetSiblingIndex() + 1);

        var rewards = root.GameObject.AddComponent<RewardAnimation>();
        rewards.MainCanvas = canvas.RectTransform;
        rewards._currencyPoolManager = overlay.Pool;
        rewards.UICam = uiCamera;
        rewards.CoinRectTransform = overlay.CoinIcon.RectTransform;
        Curves(rewards);
        rewards.Singlereward_Partical = BuildBurst();
        rewards.Singlereward_Partical_Prefab = BuildTrail();
        // A touch bigger than the counter's coin while they gather, so the payout reads as plenty.
        rewards.Singlereward_Scale = 1.2f;
        rewards.Singlereward_Count = 1;
        rewards.Multi_Singlereward_Count = 10;
        // Where the board's tools would sit along the bottom edge.
        rewards.UndoEndPos = new Vector3(-330, -780, 0);
        rewards.ShuffleEndPos = new Vector3(0, -780, 0);
        rewards.MoverEndPos = new Vector3(330, -780, 0);
        rewards.spawnParent = popups;
        rewards.popupTextPrefab = BuildPopup();
        rewards.testString = "Test";
        return rewards;
    }

    /// <summary>
    /// A curved flight swings out to the right and hops up before it sweeps into the counter, slowly
    /// at first and then faster. The last key of each curve is the one the runs move to the flight's end.
    /// </summary>
    static void Curves(RewardAnimation rewards)
    {
        rewards.X_Axis = AnimationCurve.Through(CurveInterpolation.Smooth, (0f, 0f), (0.45f, 1.6f), (1f, 0f));
        rewards.Y_Axis = AnimationCurve.Through(CurveInterpolation.Smooth, (0f, 0f), (0.3f, 1.1f), (1f, 0f));
        rewards.Ease = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
    }

    /// <summary>A glowing gold streak with a few pale sparks falling off it.</summary>
    static GameObject BuildTrail()
    {
        var t = GameObject.CreateTemplate("CoinTrail");
        t.AddComponent<UIRect>().sizeDelta = new Vector2(10, 10);
        var glow = t.AddComponent<UIParticles>();
        glow.leaveBehind = true;
        glow.sprite = Sprite.Glow;
        glow.rate = 110;
        glow.maxParticles = 32;
        glow.lifeMin = 0.18f;
        glow.lifeMax = 0.26f;
        glow.speedMin = 10;
        glow.speedMax = 40;
        glow.sizeStart = 86;
        glow.sizeEnd = 18;
        glow.colorStart = Gold.WithAlpha(0.75f);
        glow.colorEnd = Amber.WithAlpha(0f);
        var sparks = t.AddComponent<UIParticles>();
        sparks.leaveBehind = true;
        sparks.sprite = Sprite.Circle;
        sparks.rate = 45;
        sparks.maxParticles = 20;
        sparks.lifeMin = 0.25f;
        sparks.lifeMax = 0.4f;
        sparks.speedMin = 40;
        sparks.speedMax = 140;
        sparks.spawnRadius = 18;
        sparks.gravity = 200;
        sparks.sizeStart = 14;
        sparks.sizeEnd = 2;
        sparks.colorStart = Color.white;
        sparks.colorEnd = PaleGold.WithAlpha(0f);
        return t;
    }

    /// <summary>A flash, a ring and gold stars thrown off the counter's coin.</summary>
    static GameObject BuildBurst()
    {
        var t = GameObject.CreateTemplate("CoinBurst");
        t.AddComponent<UIRect>().sizeDelta = new Vector2(10, 10);
        var flash = t.AddComponent<UIParticles>();
        flash.sprite = Sprite.Glow;
        flash.burstCount = 1;
        flash.maxParticles = 1;
        flash.lifeMin = flash.lifeMax = 0.25f;
        flash.sizeStart = 110;
        flash.sizeEnd = 280;
        flash.colorStart = Color.white;
        flash.colorEnd = Gold.WithAlpha(0f);
        var ring = t.AddComponent<UIParticles>();
        ring.sprite = GoldRing;
        ring.burstCount = 1;
        ring.maxParticles = 1;
        ring.lifeMin = ring.lifeMax = 0.28f;
        ring.sizeStart = 100;
        ring.sizeEnd = 250;
        ring.colorStart = Color.white;
        ring.colorEnd = Gold.WithAlpha(0f);
        var stars = t.AddComponent<UIParticles>();
        stars.sprite = GoldStar;
        stars.burstCount = 8;
        stars.maxParticles = 8;
        stars.lifeMin = 0.35f;
        stars.lifeMax = 0.55f;
        stars.speedMin = 320;
        stars.speedMax = 620;
        stars.drag = 4.5f;
        stars.gravity = 260;
        stars.spawnRadius = 20;
        stars.sizeStart = 40;
        stars.sizeEnd = 10;
        stars.spinSpeed = 400;
        stars.colorStart = Gold;
        stars.colorEnd = Amber.WithAlpha(0f);
        var dots = t.AddComponent<UIParticles>();
        dots.sprite = Sprite.Circle;
        dots.burstCount = 8;
        dots.maxParticles = 8;
        dots.lifeMin = 0.25f;
        dots.lifeMax = 0.45f;
        dots.speedMin = 180;
        dots.speedMax = 460;
        dots.drag = 3f;
        dots.spawnRadius = 30;
        dots.sizeStart = 14;
        dots.sizeEnd = 0;
        dots.colorStart = Color.white;
        dots.colorEnd = PaleGold.WithAlpha(0f);
        return t;
    }

    /// <summary>One popup: a bold outlined line on a rectangle the clamp keeps inside the canvas.</summary>
    static GameObject BuildPopup()
    {
        var template = GameObject.CreateTemplate("PopupText");
        var rect = template.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(700, 90);
        var text = template.AddComponent<Text>();
        text.fontSize = 58;
        text.outline = true;
        text.Value = "";
        return template;
    }
}
