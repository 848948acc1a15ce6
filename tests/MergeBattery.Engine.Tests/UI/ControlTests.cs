/*
 * Drives sliders, toggles and instantiated buttons through simulated pointer input and through
 * code, checking both the resulting value and the notifications sent. Listeners append to a list
 * or raise a counter, so a missing, extra or misordered call fails the test. Pointer positions go
 * through UIFixture.Screen, which takes offsets from the canvas centre.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds a 600-wide slider centred on the canvas, so an x offset maps to (x + 300) / 600. The
    /// handle's anchors span the full height of the area, which is why its own height is 0.
    /// </summary>
    static Slider MakeSlider(UIFixture f)
    {
        var bg = UIFactory.CreateImage("slider", f.canvas, new Vector2(600, 60), Sprite.Pill, Color.white);
        var s = bg.GameObject.AddComponent<Slider>();
        var area = UIFactory.CreateStretched("fillArea", bg);
        var fill = UIFactory.CreateImage("fill", area, Vector2.Zero, Sprite.Pill, Color.green);
        fill.RectTransform.Stretch();
        var handle = UIFactory.CreateImage("handle", area, new Vector2(80, 0), Sprite.Circle, Color.white);
        handle.RectTransform.anchorMin = new Vector2(0, 0);
        handle.RectTransform.anchorMax = new Vector2(0, 1);
        s.fillRect = fill.RectTransform;
        s.handleRect = handle.RectTransform;
        s.targetGraphic = handle;
        return s;
    }

    [Fact]
    public void Slider_JumpsToThePress_FollowsTheDrag_AndNotifiesEachChange()
    {
        var f = new UIFixture();
        var s = MakeSlider(f);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        f.Down(UIFixture.Screen(-150, 0)); // a quarter of the way along
        Assert.Equal(0.25f, s.Value, 3);
        // (150 + 300) / 600 is 0.75; the 10 units of vertical movement play no part.
        f.Move(UIFixture.Screen(150, 10));
        Assert.Equal(0.75f, s.Value, 3);
        f.Move(UIFixture.Screen(900, 10)); // past the end clamps
        f.Up(UIFixture.Screen(900, 10));
        Assert.Equal(1f, s.Value);
        // The release happens where the last move ended, so it adds no fourth entry.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        // The value is shown through anchors: the fill's right edge and the handle both sit at the
        // value's fraction of the area.
        Assert.Equal(new Vector2(1, 1), s.fillRect!.anchorMax);
        Assert.Equal(1f, s.handleRect!.anchorMin.X);

        f.Move(UIFixture.Screen(0, 300));
        f.Move(UIFixture.Screen(-300, 0)); // moving without a press does nothing
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void SliderValueSetByCode_NotifiesOnlyWhenItChanges()
    {
        var f = new UIFixture();
        var s = MakeSlider(f);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.Value = 0.6f;
        s.Value = 0.6f;
        s.SetValueWithoutNotify(0.2f);
        s.Value = 7f;
        // The repeated 0.6 and the silent 0.2 leave no entry, and 7 is clamped before listeners
        // hear it, so they get 1.
        Assert.Equal(new[] { 0.6f, 1f }, seen);
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void NotInteractableSlider_IgnoresDrags()
    {
        var f = new UIFixture();
        var s = MakeSlider(f);
        // Set from code before interaction is switched off; a drag that got through would leave
        // about 0.833, from (200 + 300) / 600.
        s.Value = 0.5f;
        s.interactable = false;
        f.Down(UIFixture.Screen(-300, 0));
        f.Move(UIFixture.Screen(200, 0));
        f.Up(UIFixture.Screen(200, 0));
        Assert.Equal(0.5f, s.Value);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndShowsItsGraphicOnlyWhileOn()
    {
        var f = new UIFixture();
        var bg = UIFactory.CreateImage("toggle", f.canvas, new Vector2(160, 80), Sprite.Pill, Color.white);
        var on = UIFactory.CreateImage("on", bg, new Vector2(160, 80), Sprite.Pill, Color.green);
        var t = bg.GameObject.AddComponent<Toggle>();
        t.graphic = on;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);

        // A new toggle starts on, so the first tap turns it off.
        f.Tap(UIFixture.Screen(0, 0));
        Assert.False(t.IsOn);
        Assert.False(on.Enabled);
        f.Tap(UIFixture.Screen(0, 0));
        Assert.True(t.IsOn);
        Assert.True(on.Enabled);
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { false, true }, seen);
        // The silent setter skips the listeners but still updates the graphic.
        Assert.False(on.Enabled);
    }

    [Fact]
    public void CopyOfATemplate_HasItsOwnListenersAndText()
    {
        var f = new UIFixture();
        var template = GameObject.CreateTemplate(f.game, "popup");
        template.AddComponent<UIRect>().sizeDelta = new Vector2(300, 100);
        template.AddComponent<Image>();
        var b = template.AddComponent<Button>();
        var templateClicks = 0;
        b.onClick.AddListener(() => templateClicks++);
        var label = template.AddComponent<Text>();
        label.Value = "<color=#ff0000>Not Enough Energy</color>";
        // Reading Parsed makes the template parse its text before it is copied, so the copy is
        // made from a label already in use.
        _ = label.Parsed.Length;

        var copy = GameObject.Instantiate(template, f.canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        var copyText = copy.GetComponent<Text>()!;
        var copyClicks = 0;
        copyButton.onClick.AddListener(() => copyClicks++);
        f.Tap(UIFixture.Screen(0, 0));
        // The listener added to the template is not carried over to the copy.
        Assert.Equal((0, 1), (templateClicks, copyClicks));

        copyText.Value = "+10 <sprite=0>";
        Assert.Equal(5, copyText.Parsed.Length);
        // "Not Enough Energy" has 17 characters and its tags add no glyphs; changing the copy's
        // text must leave this count alone.
        Assert.Equal(17, label.Parsed.Length);
        Assert.Same(copy.GetComponent<UIRect>(), copyText.RectTransform);
    }
}
