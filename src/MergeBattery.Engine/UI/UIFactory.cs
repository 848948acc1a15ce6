using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>Shortcuts for building UI trees in code (the scene builders' equivalent of laying out a canvas).</summary>
public static class UIFactory
{
    /// <summary>An event system; make it before the other scene objects so it routes taps first.</summary>
    public static EventSystem CreateEventSystem(string name = "EventSystem") => CreateEventSystem(Game.Current, name);

    /// <summary>An event system of <paramref name="game"/>.</summary>
    internal static EventSystem CreateEventSystem(Game game, string name = "EventSystem") => new GameObject(game, name).AddComponent<EventSystem>();

    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0) => CreateCanvas(Game.Current, name, sortingOrder);

    /// <summary>A canvas of <paramref name="game"/>.</summary>
    internal static Canvas CreateCanvas(Game game, string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(game, name);
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>, centred, of the given size.</summary>
    public static UIRect CreateRect(string name, Component parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var go = new GameObject(parent.GameObject.Game, name);
        go.transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<UIRect>();
        r.sizeDelta = size;
        r.anchoredPosition = anchoredPosition;
        return r;
    }

    /// <summary>An empty UI object that fills <paramref name="parent"/>.</summary>
    public static UIRect CreateStretched(string name, Component parent, float inset = 0)
    {
        var r = CreateRect(name, parent, Vector2.Zero);
        r.Stretch(inset);
        return r;
    }

    public static Image CreateImage(string name, Component parent, Vector2 size, Sprite? sprite, Color color, Vector2 anchoredPosition = default)
    {
        var r = CreateRect(name, parent, size, anchoredPosition);
        var img = r.GameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    /// <summary>A horizontal bar fill (health, XP): a filled image growing from the left.</summary>
    public static Image CreateBar(string name, Component parent, Vector2 size, Sprite? sprite, Color color, float fillAmount = 1f)
    {
        var img = CreateImage(name, parent, size, sprite, color);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = (int)OriginHorizontal.Left;
        img.FillAmount = fillAmount;
        img.raycastTarget = false;
        return img;
    }

    public static Text CreateText(string name, Component parent, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2 anchoredPosition = default)
    {
        var r = CreateRect(name, parent, size, anchoredPosition);
        var t = r.GameObject.AddComponent<Text>();
        t.Value = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button face (an image, the button's target graphic) with an optional centred label.</summary>
    public static Button CreateButton(string name, Component parent, Vector2 size, Sprite? face, Color color, string? label = null,
        float fontSize = 56, Vector2 anchoredPosition = default)
    {
        var img = CreateImage(name, parent, size, face, color, anchoredPosition);
        var b = img.GameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label is not null)
        {
            var t = CreateText("Label", img, Vector2.Zero, label, fontSize, Color.white);
            t.RectTransform.Stretch(8);
        }
        return b;
    }
}
