using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Screens;

/// <summary>
/// Lays out the settings and pause panel on the main canvas, over the HUD, the home screen, the end
/// screens and the coin overlay, under the flying coins: a dark backdrop and a cream card with a navy
/// ribbon title, one row per control (music, sound, haptics, reduced motion, relaxed mode), the privacy policy, and the pause
/// buttons along the bottom. It gives the HUD's pause button and the overlay's gear their action.
/// </summary>
public static class SettingsSetup
{
    /// <summary>
    /// What Build hands back. Body is a child of Backdrop, so switching the backdrop's object off
    /// hides the card too; Settings scales Body and fades Backdrop.
    /// </summary>
    public sealed class SettingsRefs
    {
        public required Settings Panel;
        public required Image Backdrop;
        public required UIRect Body;
    }

    internal const float PanelWidth = 940;
    const float RowHeight = 136;
    const float RoundSize = 124;

    static readonly Color Backdrop = new(0.02f, 0.03f, 0.09f, 0f);
    static readonly Color TitleOutline = Color.FromHex(0x1B2347);
    static readonly Color RowShade = GameSprites.PanelNavy.WithAlpha(0.08f);
    static readonly Color TrackShade = GameSprites.PanelNavy.WithAlpha(0.22f);
    static readonly Color CloseRed = Color.FromHex(0xE8453C);
    static readonly Color ResumeGreen = Color.FromHex(0x3CC25B);
    static readonly Color SwitchOff = Color.FromHex(0xB9BFCC);
    static readonly Sprite RoundBlue = new(SpriteKind.Circle) { Tint = GameSprites.ButtonBlue, Gradient = 0.3f, Depth = 8, DropShadow = true };
    static readonly Sprite RoundRed = new(SpriteKind.Circle) { Tint = CloseRed, Gradient = 0.3f, Depth = 8, DropShadow = true };
    static readonly Sprite Knob = new(SpriteKind.Circle) { Tint = Color.white, Gradient = 0.12f, DropShadow = true };

    public static SettingsRefs Build(GameSceneParts parts, GameConfig? config)
    {
        var canvas = parts.MainCanvas ?? throw new InvalidOperationException("the settings panel goes on the HUD's canvas");
        // The component's object stays active: it must hear every match start and end.
        var holder = UIFactory.CreateStretched("Settings", canvas);
        var overlay = parts.Home?.Overlay.Screen.GetComponent<UIRect>();
        if (overlay != null) holder.SetSiblingIndex(overlay.GetSiblingIndex() + 1);

        // The backdrop takes every tap the panel does not, so nothing under it can be touched.
        var back = UIFactory.CreateImage("SettingsBg", holder, Vector2.Zero, Sprite.Square, Backdrop);
        back.RectTransform.Stretch();

        var body = UIFactory.CreateImage("SettingsMainContainer", back, new Vector2(PanelWidth, Settings.SettingsHeight), GameSprites.Panel, Color.white);
        var bodyRect = body.RectTransform;

        var ribbon = UIFactory.CreateImage("TitleRibbon", body, new Vector2(640, 170), GameSprites.Button(GameSprites.PanelNavy, 44), Color.white);
        Place(ribbon.RectTransform, 0.5f, 1, new Vector2(0, -10));
        ribbon.raycastTarget = false;
        var title = UIFactory.CreateText("Title", ribbon, new Vector2(600, 150), "Settings", 100, Color.white);
        title.outline = true;
        title.outlineColor = TitleOutline;
        title.outlineWidth = 4;

        var close = UIFactory.CreateButton("CloseButton", body, new Vector2(130, 130), RoundRed, Color.white).WithPressFeedback();
        Place(close.RectTransform, 1, 1, new Vector2(-30, -30));
        Icon(close, GameSprites.Close, 72);

        // Five rows between the ribbon and the privacy policy, within the card's height in either mode.
        var music = VolumeRow(body, "Music", GameSprites.Music, -245);
        var sound = VolumeRow(body, "Sound", GameSprites.Sound, -395);
        var haptics = SwitchRow(body, "Haptics", "HapticImpactToggle", GameSprites.Vibration, "HAPTICS", 62, -545);
        var motion = SwitchRow(body, "ReducedMotion", "ReducedMotionToggle", GameSprites.Pause, "REDUCED\nMOTION", 50, -695);
        var relaxed = SwitchRow(body, "Relaxed", "RelaxedModeToggle", GameSprites.Icon(GameIcon.Shield), "RELAXED\nMODE", 50, -845);

        var privacy = UIFactory.CreateButton("PrivacyPolicyButton", body, new Vector2(600, 120), GameSprites.Button(GameSprites.ButtonBlue, 40), Color.white).WithPressFeedback();
        Place(privacy.RectTransform, 0.5f, 1, new Vector2(0, -995));
        var lockIcon = Icon(privacy, GameSprites.Lock, 70);
        Place(lockIcon.RectTransform, 0, 0.5f, new Vector2(75, 4));
        // Centred between the lock and the right edge, and on the face (its lip is under it): all capitals
        // sit above the middle of their line, so no lift. Fitted, so a wider font cannot run off the face.
        var privacyLabel = Label(privacy, "PRIVACY POLICY", 50, new Vector2(45, 0));
        privacyLabel.wrap = false;
        privacyLabel.bestFit = true;
        privacyLabel.minFontSize = 36;

        // Settings mode: the game's name at the foot of the card.
        var settingsButtons = UIFactory.CreateRect("settingsButtonsConatiner", body, new Vector2(PanelWidth, 150));
        Place(settingsButtons, 0.5f, 0, new Vector2(0, 110));
        var name = UIFactory.CreateText("GameName", settingsButtons, new Vector2(800, 80), "MERGE BATTERY", 50, GameSprites.PanelNavy.WithAlpha(0.45f));
        name.shadow = false;

        // Pause mode: resume big and first, retry and home under it.
        var pausedButtons = UIFactory.CreateRect("pausedButtonsConatiner", body, new Vector2(PanelWidth, 450));
        Place(pausedButtons, 0.5f, 0, new Vector2(0, 290));
        var resume = BigButton(pausedButtons, "ResumeButton", "RESUME", GameSprites.Play, ResumeGreen, new Vector2(700, 180), new Vector2(0, 150));
        resume.focusFirst = true;
        var replay = BigButton(pausedButtons, "ReplayButton", "RETRY", GameSprites.Retry, GameSprites.ButtonOrange, new Vector2(335, 160), new Vector2(-182, -95));
        var home = BigButton(pausedButtons, "HomeButton", "HOME", GameSprites.Home, GameSprites.ButtonBlue, new Vector2(335, 160), new Vector2(182, -95));

        // Closed: popped out and clear, and off, so it catches no taps until it opens.
        bodyRect.Transform.LocalScale = Vector3.Zero;
        back.GameObject.SetActive(false);

        // Added once its tree is built, as on an authored scene object.
        var panel = holder.GameObject.AddComponent<Settings>();
        panel.SettingsButton = parts.Home?.Overlay.SettingsButton;
        panel.CloseButton = close;
        panel.PausedButton = parts.PauseButton;
        panel.HomeButton = home;
        panel.ResumeButton = resume;
        panel.ReplayButton = replay;
        panel.SettingsMainContainer = bodyRect;
        panel.SettingsBg = back;
        panel.pausedButtonsConatiner = pausedButtons.GameObject;
        panel.settingsButtonsConatiner = settingsButtons.GameObject;
        panel.titleText = title;
        panel.MusicVolumeSlider = music.slider;
        panel.MusicButton = music.button;
        panel.MusicRedLine = music.redLine;
        panel.SoundVolumeSlider = sound.slider;
        panel.SoundButton = sound.button;
        panel.SoundRedLine = sound.redLine;
        panel.HapticImpactToggle = haptics;
        panel.ReducedMotionToggle = motion;
        panel.RelaxedModeToggle = relaxed;
        panel.PrivacyPolicyButton = privacy;
        panel.PrivacyPolicy = (config ?? GameConfig.None).PrivacyPolicy;
        ControlsSetup.Build(canvas, panel, body);
        return new SettingsRefs { Panel = panel, Backdrop = back, Body = bodyRect };
    }

    /// <summary>A row: the mute button with its red line on the left, the slider on the right.</summary>
    static (Slider slider, Button button, Image redLine) VolumeRow(Component body, string name, Sprite icon, float y)
    {
        var row = Row(body, name + "Row", y);
        var button = UIFactory.CreateButton(name + "Button", row, new Vector2(RoundSize, RoundSize), RoundBlue, Color.white).WithPressFeedback();
        Place(button.RectTransform, 0, 0.5f, new Vector2(100, 0));
        Icon(button, icon, 76);
        var line = UIFactory.CreateImage(name + "RedLine", button, new Vector2(150, 18), GameSprites.Rounded(CloseRed, 9), Color.white);
        line.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        line.raycastTarget = false;
        line.Alpha = 0;

        var track = UIFactory.CreateImage(name + "VolumeSlider", row, new Vector2(590, 52), new Sprite(SpriteKind.Pill) { Tint = TrackShade }, Color.white);
        Place(track.RectTransform, 1, 0.5f, new Vector2(-345, 0));
        var slider = track.GameObject.AddComponent<Slider>();
        // The knob's centre runs between the track's ends, so the pointer maps onto the track inset by its radius.
        const float radius = 44;
        var fillArea = UIFactory.CreateStretched("FillArea", track);
        fillArea.sizeDelta = new Vector2(-2 * radius, 0);
        var fill = UIFactory.CreateImage("Fill", fillArea, Vector2.Zero, new Sprite(SpriteKind.Pill) { Tint = GameSprites.ButtonBlue, Gradient = 0.35f }, Color.white);
        fill.raycastTarget = false;
        var fillRect = fill.RectTransform;
        fillRect.anchorMin = new Vector2(0, 0);
        fillRect.anchorMax = new Vector2(1, 1);
        fillRect.pivot = new Vector2(0, 0.5f);
        fillRect.sizeDelta = new Vector2(radius, 0);
        fillRect.anchoredPosition = new Vector2(-radius, 0);
        var handleArea = UIFactory.CreateStretched("HandleArea", track);
        handleArea.sizeDelta = new Vector2(-2 * radius, 0);
        var handle = UIFactory.CreateImage("Handle", handleArea, new Vector2(2 * radius, 2 * radius), Knob, Color.white);
        handle.RectTransform.anchorMin = handle.RectTransform.anchorMax = new Vector2(0, 0.5f);
        slider.fillRect = fillRect;
        slider.handleRect = handle.RectTransform;
        slider.targetGraphic = handle;
        return (slider, button, line);
    }

    /// <summary>A row with an icon and a name, and an on/off switch.</summary>
    static Toggle SwitchRow(Component body, string name, string switchName, Sprite icon, string text, float textSize, float y)
    {
        var row = Row(body, name + "Row", y);
        var badge = UIFactory.CreateImage(name + "Icon", row, new Vector2(RoundSize, RoundSize), RoundBlue, Color.white);
        Place(badge.RectTransform, 0, 0.5f, new Vector2(100, 0));
        badge.raycastTarget = false;
        Icon(badge, icon, 76);
        var label = UIFactory.CreateText(name + "Label", row, new Vector2(360, RowHeight), text, textSize, GameSprites.PanelNavy, TextAnchor.MiddleLeft);
        Place(label.RectTransform, 0, 0.5f, new Vector2(390, 0));
        label.shadow = false;
        label.lineSpacing = 0.9f;

        var track = UIFactory.CreateImage(switchName, row, new Vector2(220, 110), new Sprite(SpriteKind.Pill) { Tint = SwitchOff }, Color.white);
        Place(track.RectTransform, 1, 0.5f, new Vector2(-160, 0));
        var on = UIFactory.CreateImage("On", track, Vector2.Zero, new Sprite(SpriteKind.Pill) { Tint = GameSprites.GoodGreen, Gradient = 0.3f }, Color.white);
        on.RectTransform.Stretch();
        on.raycastTarget = false;
        var knob = UIFactory.CreateImage("Knob", track, new Vector2(94, 94), Knob, Color.white);
        knob.raycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.graphic = on;
        toggle.WithPressFeedback();
        var look = track.GameObject.AddComponent<ToggleSwitch>();
        look.toggle = toggle;
        look.knob = knob.RectTransform;
        return toggle;
    }

    static UIRect Row(Component body, string name, float y)
    {
        var shade = UIFactory.CreateImage(name, body, new Vector2(PanelWidth - 80, RowHeight), GameSprites.Rounded(RowShade, 40), Color.white);
        Place(shade.RectTransform, 0.5f, 1, new Vector2(0, y));
        shade.raycastTarget = false;
        return shade.RectTransform;
    }

    static Button BigButton(UIRect parent, string name, string label, Sprite icon, Color color, Vector2 size, Vector2 at)
    {
        var b = UIFactory.CreateButton(name, parent, size, GameSprites.Button(color, 44), Color.white).WithPressFeedback();
        Place(b.RectTransform, 0.5f, 0.5f, at);
        var i = Icon(b, icon, 80);
        Place(i.RectTransform, 0, 0.5f, new Vector2(size.X > 500 ? 170 : 70, 4));
        Label(b, label, size.X > 500 ? 84 : 64, new Vector2(size.X > 500 ? 40 : 45, 4));
        return b;
    }

    /// <summary>
    /// Takes no taps, so they reach the button beneath. The image is returned for callers that move
    /// it off the middle.
    /// </summary>
    static Image Icon(Component parent, Sprite icon, float size)
    {
        var i = UIFactory.CreateImage("Icon", parent, new Vector2(size, size), icon, Color.white);
        i.raycastTarget = false;
        return i;
    }

    static Text Label(Component parent, string text, float size, Vector2 at)
    {
        var t = UIFactory.CreateText("Label", parent, new Vector2(440, 120), text, size, Color.white);
        Place(t.RectTransform, 0.5f, 0.5f, at);
        t.outline = true;
        t.outlineColor = TitleOutline;
        return t;
    }

    /// <summary>
    /// Both anchors share one point, given as fractions of the parent (0.5, 1 is the middle of the
    /// top edge), so the rectangle keeps its own size and its distance from that point when the
    /// parent is resized. The switch between the two card heights relies on this.
    /// </summary>
    static void Place(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = pos;
    }
}
