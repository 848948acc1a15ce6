/*
 * Builds the whole match HUD in code and hands its live pieces to the components that run it.
 * Build makes the canvas, a GamePlayScreenManager and a hidden root, then hangs the pills, texts,
 * bar and buttons under that root, storing those that change in the manager's fields. BuildBoosts
 * and BuildHints add the power-up row and the first-match pointer in the same way. The parts
 * object must already hold State and PowerUps when Build starts, and it gets PauseButton and
 * MainCanvas back. At play time NotEnoughEnergyTap passes presses on the summon button to the
 * manager.
 */
using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Screens;

/// <summary>Lays out the match HUD on the 1080 x 1920 canvas, phone-game style.</summary>
public static class HudSetup
{
    /// <summary>
    /// Pins a rect to one point of its parent, (0, 0) being bottom left and (1, 1) top right, with
    /// pos as the offset of the rect's centre from there. The wave pill, 330 x 110 at (0, 1) with
    /// offset (205, -95), so covers 40 to 370 from the left edge and 40 to 150 below the top. The
    /// pivot is overwritten, so a rect that needs another one must set it afterwards or not come
    /// through here.
    /// </summary>
    static UIRect Anchor(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = pos;
        return r;
    }

    static readonly Color WaveGold = Color.FromHex(0xFFE08A);
    static readonly Color EnemyRed = Color.FromHex(0xE0483C);

    /// <summary>In the countdown's place once the last wave is out.</summary>
    internal const string NoMoreWavesLine = "NO MORE\nWAVES";

    static readonly Sprite PauseFace = new(SpriteKind.Circle) { Tint = GameSprites.ButtonBlue, Gradient = 0.3f, Depth = 8, DropShadow = true };

    /// <summary>The main canvas with the HUD; the canvas goes to the later screens.</summary>
    public static GamePlayScreenManager Build(GameSceneParts parts, MatchSettings? settings)
    {
        var canvas = UIFactory.CreateCanvas("MainCanvas", 10);
        // The manager lives on an object outside the canvas root, so hiding the root below does
        // not switch the manager off with it.
        var hudObj = new GameObject("GamePlayScreen");
        var hud = hudObj.AddComponent<GamePlayScreenManager>();
        // Fails during set-up, with a message that names the wrong order, rather than later when
        // the HUD first reads the state.
        hud.matchState = parts.State ?? throw new InvalidOperationException("the HUD shows the match state: the match set-up comes first");
        var root = UIFactory.CreateStretched("GamePlayScreenMain", canvas);
        hud.gamePlayScreenMainObj = root.GameObject;
        // The game opens on the home screen; the HUD shows when a match starts.
        root.GameObject.SetActive(false);

        // Top: wave counter on the left, countdown on the right, the XP bar under them.
        var wavePill = UIFactory.CreateImage("WavePill", root, new Vector2(330, 110), GameSprites.HudPill, Color.white);
        Anchor(wavePill.RectTransform, 0, 1, new Vector2(205, -95));
        var waveCaption = UIFactory.CreateText("WaveCaption", wavePill, new Vector2(150, 90), "WAVE", 38, WaveGold);
        Anchor(waveCaption.RectTransform, 0, 0.5f, new Vector2(95, 0));
        hud.waveCountText = UIFactory.CreateText("WaveCount", wavePill, new Vector2(170, 90), "1 / 1", 50, Color.white);
        Anchor(hud.waveCountText.RectTransform, 1, 0.5f, new Vector2(-95, 0));

        var timerPill = UIFactory.CreateImage("TimerPill", root, new Vector2(290, 110), GameSprites.HudPill, Color.white);
        // Covers 190 to 480 from the right edge. The pause button ends 157 from that edge, so
        // widening either by more than the 33 between them makes them touch.
        Anchor(timerPill.RectTransform, 1, 1, new Vector2(-335, -95));
        var clock = UIFactory.CreateImage("ClockIcon", timerPill, new Vector2(62, 62), new Sprite(SpriteKind.Ring) { Tint = Color.white }, Color.white);
        Anchor(clock.RectTransform, 0, 0.5f, new Vector2(55, 0));
        clock.raycastTarget = false;
        hud.waveClockIcon = clock.GameObject;
        hud.waveTimerText = UIFactory.CreateText("WaveTimer", timerPill, new Vector2(190, 90), "00:00", 54, Color.white);
        Anchor(hud.waveTimerText.RectTransform, 1, 0.5f, new Vector2(-100, 0));
        // Shares the pill with the clock and the digits: 260 wide and centred in 290, it lies
        // across both. It therefore starts hidden, and the manager gets its object as well as the
        // clock's so that they can be swapped.
        var noMoreWaves = UIFactory.CreateText("NoMoreWaves", timerPill, new Vector2(260, 100), NoMoreWavesLine, 40, WaveGold);
        Anchor(noMoreWaves.RectTransform, 0.5f, 0.5f, Vector2.Zero);
        noMoreWaves.lineSpacing = 0.85f;
        noMoreWaves.GameObject.SetActive(false);
        hud.noMoreWavesObj = noMoreWaves.GameObject;

        // At the right edge, clear of the road: the enemies still to beat, which is what decides the win.
        var foesPill = UIFactory.CreateImage("EnemiesLeftPill", root, new Vector2(290, 96), GameSprites.HudPill, Color.white);
        Anchor(foesPill.RectTransform, 1, 1, new Vector2(-165, -300));
        var foeIcon = UIFactory.CreateImage("EnemiesLeftIcon", foesPill, new Vector2(76, 76), GameSprites.Icon(GameIcon.Enemy, EnemyRed), Color.white);
        Anchor(foeIcon.RectTransform, 0, 0.5f, new Vector2(52, 0));
        foeIcon.raycastTarget = false;
        // Right-aligned in a box that ends 194 into the pill, while the caption is left-aligned
        // from 204. The number grows to the left, and the gap of 10 before "LEFT" stays the same
        // for one digit or three.
        var foeCount = UIFactory.CreateText("EnemiesLeftCount", foesPill, new Vector2(100, 80), "0", 50, Color.white, TextAnchor.MiddleRight);
        Anchor(foeCount.RectTransform, 0, 0.5f, new Vector2(144, 0));
        var foeCaption = UIFactory.CreateText("EnemiesLeftCaption", foesPill, new Vector2(100, 80), "LEFT", 34, WaveGold, TextAnchor.MiddleLeft);
        Anchor(foeCaption.RectTransform, 0, 0.5f, new Vector2(254, 0));
        foesPill.GameObject.AddComponent<EnemiesLeftLabel>().label = foeCount;

        // Across from it, while relaxed mode is on: this match is the gentler one.
        var relaxedPill = UIFactory.CreateImage("RelaxedPill", root, new Vector2(290, 96), GameSprites.HudPill, Color.white);
        Anchor(relaxedPill.RectTransform, 0, 1, new Vector2(165, -300));
        var shield = UIFactory.CreateImage("RelaxedIcon", relaxedPill, new Vector2(70, 70), GameSprites.Icon(GameIcon.Shield, WaveGold), Color.white);
        Anchor(shield.RectTransform, 0, 0.5f, new Vector2(52, 0));
        shield.raycastTarget = false;
        var relaxedCaption = UIFactory.CreateText("RelaxedCaption", relaxedPill, new Vector2(200, 80), RelaxedModeTag.Caption, 40, WaveGold, TextAnchor.MiddleLeft);
        Anchor(relaxedCaption.RectTransform, 0, 0.5f, new Vector2(190, 0));
        // Added to the root and not to the pill it controls: on the pill, hiding the pill would
        // make the component inactive too, and it could not bring the pill back from its own
        // updates.
        root.GameObject.AddComponent<RelaxedModeTag>().pill = relaxedPill.GameObject;

        // The pause button in the top right corner; the pause panel gives it its action.
        var pause = UIFactory.CreateButton("PausedButton", root, new Vector2(124, 124), PauseFace, Color.white).WithPressFeedback();
        Anchor(pause.RectTransform, 1, 1, new Vector2(-95, -95));
        var pauseGlyph = UIFactory.CreateImage("PauseIcon", pause, new Vector2(64, 64), GameSprites.Pause, Color.white);
        // Leaves the press to the button under the glyph, as the other icons here leave theirs to
        // what they lie on.
        pauseGlyph.raycastTarget = false;
        parts.PauseButton = pause;

        var xpBack = UIFactory.CreateImage("XPBack", root, new Vector2(900, 64), GameSprites.HudPill, Color.white);
        // Shifted 30 right of the middle, so the bar runs from 120 to 1020 on the 1080 canvas.
        // That leaves room at its left end for the star, which covers 45 to 155.
        Anchor(xpBack.RectTransform, 0.5f, 1, new Vector2(30, -205));
        hud.XPBar = UIFactory.CreateBar("XPBar", xpBack, Vector2.Zero, new Sprite(SpriteKind.Pill) { Tint = GameSprites.XpPurple, Gradient = 0.45f }, Color.white, 0f);
        // The bar was created with zero size because its size comes from here, following the back
        // with a margin of 8.
        hud.XPBar.RectTransform.Stretch(8);
        var star = UIFactory.CreateImage("XPStar", xpBack, new Vector2(110, 110), GameSprites.Star, Color.white);
        Anchor(star.RectTransform, 0, 0.5f, new Vector2(-20, 0));
        star.raycastTarget = false;

        BuildBoosts(root, parts);

        // Bottom: energy on the left, the summon button in the middle.
        var energyPill = UIFactory.CreateImage("EnergyPill", root, new Vector2(270, 120), GameSprites.HudPill, Color.white);
        Anchor(energyPill.RectTransform, 0, 0, new Vector2(190, 135));
        var bolt = UIFactory.CreateImage("EnergyIcon", energyPill, new Vector2(96, 96), GameSprites.Energy, Color.white);
        Anchor(bolt.RectTransform, 0, 0.5f, new Vector2(40, 0));
        bolt.raycastTarget = false;
        hud.currentEnergyCountText = UIFactory.CreateText("EnergyCount", energyPill, new Vector2(160, 100), "0", 64, Color.white);
        Anchor(hud.currentEnergyCountText.RectTransform, 1, 0.5f, new Vector2(-95, 0));

        var buttonGroupRect = UIFactory.CreateRect("SummonGroup", root, new Vector2(430, 190));
        // Sits 90 right of the middle to clear the energy pill: the group covers 415 to 845 from
        // the left, the pill 55 to 325.
        Anchor(buttonGroupRect, 0.5f, 0, new Vector2(90, 150));
        // Placed on the group above the button, so one alpha value fades the button, its label and
        // its cost together.
        hud.buttonCanvasGroup = buttonGroupRect.GameObject.AddComponent<CanvasGroup>();
        var summon = UIFactory.CreateButton("SummonButton", buttonGroupRect, new Vector2(430, 190), GameSprites.Button(GameSprites.ButtonOrange, 48), Color.white).WithPressFeedback();
        hud.spawnButton = summon;
        var caption = UIFactory.CreateText("SummonLabel", summon, new Vector2(400, 80), "SUMMON", 62, Color.white);
        Anchor(caption.RectTransform, 0.5f, 0.5f, new Vector2(0, 30));
        var costRow = UIFactory.CreateRect("Cost", summon, new Vector2(220, 70));
        Anchor(costRow, 0.5f, 0.5f, new Vector2(0, -45));
        var costIcon = UIFactory.CreateImage("CostIcon", costRow, new Vector2(60, 60), GameSprites.Energy, Color.white);
        Anchor(costIcon.RectTransform, 0, 0.5f, new Vector2(45, 0));
        costIcon.raycastTarget = false;
        hud.needEnergyToSummonText = UIFactory.CreateText("CostText", costRow, new Vector2(140, 70), "0", 54, Color.white, TextAnchor.MiddleLeft);
        Anchor(hud.needEnergyToSummonText.RectTransform, 1, 0.5f, new Vector2(-60, 0));
        // A press on the dimmed button still reaches it: tell the player why nothing happened.
        summon.GameObject.AddComponent<NotEnoughEnergyTap>().hud = hud;

        BuildHints(root, buttonGroupRect);
        UnitCardSetup.Build(root);

        // Without settings the manager keeps the starting values it was created with.
        if (settings is not null)
        {
            hud.GameStartEnergyCount = settings.StartEnergy;
            hud.GameStartNeedEnergyToSummon = settings.StartSummonCost;
            hud.needEnergyIncrease = settings.NeedEnergyIncrease;
            hud.xpIncreasePercentage = settings.XpIncreasePercentage;
        }
        // Copies the starting values into the running ones. This must follow the block above, or
        // the match would begin with the manager's defaults instead of the settings, and it stays
        // outside the block so that it also happens when settings is null.
        hud.NeedEnergyToSummon = hud.GameStartNeedEnergyToSummon;
        hud.CurrentEnergyCount = hud.GameStartEnergyCount;

        // Set last, so the helpers called above cannot count on finding this canvas in parts.
        parts.MainCanvas = canvas;
        return hud;
    }

    /// <summary>
    /// The row's width, the slot array and the loop all follow this number: 8 slots at 104 each
    /// make a row 832 wide.
    /// </summary>
    internal const int BoostSlots = 8;
    static readonly Sprite BoostDisc = new(SpriteKind.Circle) { Tint = new Color(0.08f, 0.1f, 0.2f, 0.75f) };
    /// <summary>
    /// A full disc, not a ring: the smaller dark disc laid over it leaves only the rim in clear
    /// gold.
    /// </summary>
    static readonly Sprite BoostRing = new(SpriteKind.Circle) { Tint = Color.FromHex(0xFFE08A) };
    static readonly Sprite StackBadge = new(SpriteKind.Pill) { Tint = GameSprites.ButtonOrange };

    /// <summary>
    /// The power-ups in force, a row of small medals under the XP bar on the left, clear of the road: a gold ring
    /// round each timed one runs down, a badge counts the stacks.
    /// </summary>
    static ActiveBoosts BuildBoosts(UIRect root, GameSceneParts parts)
    {
        var row = UIFactory.CreateRect("ActiveBoosts", root, new Vector2(BoostSlots * 104, 110));
        row.anchorMin = row.anchorMax = new Vector2(0, 1);
        // Pivot at the left end, unlike Anchor's centre, so the position below is where the row
        // starts whatever BoostSlots is. The 96 high discs then cover 352 to 448 below the top,
        // just under the relaxed pill, which ends at 348.
        row.pivot = new Vector2(0, 0.5f);
        row.anchoredPosition = new Vector2(40, -400);
        var boosts = row.GameObject.AddComponent<ActiveBoosts>();
        // Read once: a PowerUps put into parts after this does not reach the row.
        boosts.manager = parts.PowerUps;
        boosts.slots = new ActiveBoosts.Slot[BoostSlots];
        for (var i = 0; i < BoostSlots; i++)
        {
            var disc = UIFactory.CreateImage("Boost" + i, row, new Vector2(96, 96), BoostDisc, Color.white);
            // A step of 104 is the disc's 96 plus a gap of 8. Slot 0 covers 2 to 98 and slot 7
            // covers 730 to 826, inside the 832 of the row.
            Anchor(disc.RectTransform, 0, 0.5f, new Vector2(50 + i * 104, 0));
            disc.raycastTarget = false;
            var ring = UIFactory.CreateImage("BoostTime", disc, new Vector2(96, 96), BoostRing, Color.white);
            ring.type = ImageType.Filled;
            ring.fillMethod = FillMethod.Radial360;
            ring.fillOrigin = (int)Origin360.Top;
            ring.raycastTarget = false;
            // 82 over 96 leaves a rim 7 wide, the part of the timer that is read.
            var inner = UIFactory.CreateImage("BoostBack", disc, new Vector2(82, 82), BoostDisc, Color.white);
            inner.raycastTarget = false;
            var icon = UIFactory.CreateImage("BoostIcon", disc, new Vector2(78, 78), null, Color.white);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            var badge = UIFactory.CreateImage("BoostStacks", disc, new Vector2(58, 38), StackBadge, Color.white);
            Anchor(badge.RectTransform, 1, 0, new Vector2(-6, 6));
            badge.raycastTarget = false;
            var count = UIFactory.CreateText("BoostStackCount", badge, new Vector2(58, 38), "", 28, Color.white);
            count.RectTransform.Stretch();
            // Hidden apart from the disc, so a slot can be shown without its badge.
            badge.GameObject.SetActive(false);
            disc.GameObject.SetActive(false);
            boosts.slots[i] = new ActiveBoosts.Slot { root = disc.GameObject, icon = icon, ring = ring, stackBadge = badge.GameObject, stackText = count };
        }
        return boosts;
    }

    /// <summary>The first match's pointing hand and its line, over the rest of the HUD; none of it catches taps.</summary>
    static FirstMatchHints BuildHints(UIRect root, UIRect summon)
    {
        var layer = UIFactory.CreateStretched("FirstMatchHints", root);
        // Added before the bubble is made, since the bubble takes its width from this component.
        var hints = layer.GameObject.AddComponent<FirstMatchHints>();
        hints.summonTarget = summon;

        var bubble = UIFactory.CreateImage("HintBubble", layer, new Vector2(hints.bubbleWidth, 110), HintBubble, Color.white);
        bubble.raycastTarget = false;
        // A speech bubble's tail, pointing down at what the line is about.
        var tail = UIFactory.CreateImage("HintTail", bubble, new Vector2(46, 46), GameSprites.Rounded(GameSprites.PanelCream.Scaled(0.95f), 6), Color.white);
        Anchor(tail.RectTransform, 0.5f, 0, new Vector2(0, -4));
        // A 46 square turned by 45 degrees is about 65 from corner to corner. With its centre 4
        // below the bubble's edge, the lower corner reaches roughly 36 below it, before rounding.
        tail.Transform.LocalRotation = MathEx.Euler(0, 0, 45);
        tail.raycastTarget = false;
        hints.tail = tail.RectTransform;
        var line = UIFactory.CreateText("HintLine", bubble, Vector2.Zero, "", 50, GameSprites.PanelNavy);
        line.RectTransform.Stretch(16);
        line.shadow = false;
        hints.bubble = bubble;
        hints.line = line;

        hints.trail = new Image[5];
        // Runs to the array's length, so changing the number of dots takes only the line above.
        for (var i = 0; i < hints.trail.Length; i++)
        {
            var dot = UIFactory.CreateImage("HintTrail", layer, new Vector2(26, 26), Sprite.Circle, Color.white);
            dot.raycastTarget = false;
            hints.trail[i] = dot;
        }

        var ring = UIFactory.CreateImage("HintPress", layer, new Vector2(150, 150), new Sprite(SpriteKind.Ring) { Tint = Color.white, OutlineWidth = 10 }, Color.white);
        ring.raycastTarget = false;
        hints.pressRing = ring;

        // With the pivot set below, the fingertip lies about 76 from the left and 6 from the top
        // of this 210 square. A change to the hand's drawing needs new pivot fractions, or the
        // hand will point beside its target.
        var hand = UIFactory.CreateImage("HintHand", layer, new Vector2(210, 210), new Sprite(GameIcon.Hand.Id()) { Tint = Color.white, Secondary = GameSprites.ButtonBlue }, Color.white);
        hand.raycastTarget = false;
        // Turned and moved about the fingertip.
        hand.RectTransform.pivot = new Vector2(0.36f, 0.97f);
        hints.hand = hand;
        return hints;
    }

    static readonly Sprite HintBubble = new(SpriteKind.RoundedRect) { Tint = GameSprites.PanelCream, CornerRadius = 40, Gradient = 0.1f, Depth = 8, DropShadow = true, Secondary = GameSprites.ButtonOrange };
}

/// <summary>Sends a press on the summon control to the HUD's not-enough-energy check.</summary>
public sealed class NotEnoughEnergyTap : Behaviour, IPointerDownHandler
{
    /// <summary>
    /// Null until Build assigns it just after adding the component; a press before that does
    /// nothing.
    /// </summary>
    internal GamePlayScreenManager? hud;

    /// <summary>
    /// Fires as the pointer goes down, apart from the button's own click, and on affordable presses
    /// too. Whether energy is really short is therefore left to NotEnoughEnergy.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (hud != null) hud.NotEnoughEnergy();
    }
}
