/*
 * Builds the key and pad binding screen once, in code, and hands its live parts to a
 * ControlsPanel. Build makes the tree back to front, since later siblings draw over earlier ones,
 * then hides the backdrop and adds the panel to the holder, which stays active. Cells and labels
 * go over as two flat arrays sharing one index, row by row in the order of InputActions.All. The
 * button that opens the screen is parented to the settings card instead, so it shows and hides
 * with that card.
 */
using System.Numerics;
using MergeBattery.Controls;
using MergeBattery.Engine.UI;

namespace MergeBattery.Screens;

/// <summary>
/// Lays out the controls list over the settings panel: a backdrop, a cream card with a navy ribbon, a row
/// per action (its name, its two keys, its pad button), a line for what happened, and RESET and BACK. The
/// button that opens it sits in the settings card's top left corner.
/// </summary>
public static class ControlsSetup
{
    const float Width = 1000, Height = 1800;
    /// <summary>
    /// Offsets run down from the card's top edge, so they are negative: row r is centred at -290 -
    /// 84r, which puts row 2 at -458.
    /// </summary>
    const float RowHeight = 84, FirstRow = -290;
    const float CellHeight = 70;
    /// <summary>
    /// Centres from the card's left edge, paired by index with CellWidth. The cells span 400 to
    /// 580, 590 to 770 and 780 to 970, leaving gaps of 10. Both arrays need an entry for each slot
    /// in a row.
    /// </summary>
    static readonly float[] CellX = { 490, 680, 875 };
    static readonly float[] CellWidth = { 180, 180, 190 };

    static readonly Color TitleOutline = Color.FromHex(0x1B2347);
    static readonly Color RowShade = GameSprites.PanelNavy.WithAlpha(0.07f);
    static readonly Sprite RoundBlue = new(SpriteKind.Circle) { Tint = GameSprites.ButtonBlue, Gradient = 0.3f, Depth = 8, DropShadow = true };

    public static ControlsPanel Build(Component canvas, Settings settings, Component settingsBody)
    {
        var holder = UIFactory.CreateStretched("Controls", canvas);
        // Right over the settings panel, under the coin overlay's flights.
        var settingsHolder = settings.GetComponent<UIRect>();
        // Sibling order is draw order. Without a UIRect on the settings object the holder stays
        // where it was created.
        if (settingsHolder != null) holder.SetSiblingIndex(settingsHolder.GetSiblingIndex() + 1);
        var back = UIFactory.CreateImage("ControlsBg", holder, Vector2.Zero, Sprite.Square, new Color(0.02f, 0.03f, 0.09f, 0.6f));
        back.RectTransform.Stretch();
        var body = UIFactory.CreateImage("ControlsCard", back, new Vector2(Width, Height), GameSprites.Panel, Color.white);

        var ribbon = UIFactory.CreateImage("TitleRibbon", body, new Vector2(640, 170), GameSprites.Button(GameSprites.PanelNavy, 44), Color.white);
        Place(ribbon.RectTransform, 0.5f, 1, new Vector2(0, -10));
        ribbon.raycastTarget = false;
        var title = UIFactory.CreateText("Title", ribbon, new Vector2(600, 150), "Controls", 96, Color.white);
        title.outline = true;
        title.outlineColor = TitleOutline;

        string[] heads = { "KEY", "KEY 2", "PAD" };
        for (var c = 0; c < heads.Length; c++)
        {
            var h = UIFactory.CreateText("Head" + c, body, new Vector2(CellWidth[c], 60), heads[c], 36, GameSprites.PanelNavy.WithAlpha(0.7f));
            Place(h.RectTransform, 0, 1, new Vector2(CellX[c], -210));
            h.shadow = false;
        }

        var actions = InputActions.All;
        // Row r, slot c sits at r * SlotsPerRow + c; with three slots a row, row 2 slot 1 is index
        // 7.
        var cells = new Button[actions.Count * ControlsPanel.SlotsPerRow];
        var labels = new Text[cells.Length];
        for (var r = 0; r < actions.Count; r++)
        {
            var y = FirstRow - r * RowHeight;
            // Even rows get a faint band, made before the row's name and cells so that it lies
            // behind them. It takes no raycasts, so it cannot catch a tap meant for a cell.
            if (r % 2 == 0)
            {
                var shade = UIFactory.CreateImage("Row" + r, body, new Vector2(Width - 40, RowHeight), GameSprites.Rounded(RowShade, 20), Color.white);
                Place(shade.RectTransform, 0.5f, 1, new Vector2(0, y));
                shade.raycastTarget = false;
            }
            var name = UIFactory.CreateText("Action" + r, body, new Vector2(370, RowHeight), actions[r].Name, 36, GameSprites.PanelNavy, TextAnchor.MiddleLeft);
            // 40 is the left margin and 185 half the text's width of 370, because positions are
            // centres.
            Place(name.RectTransform, 0, 1, new Vector2(40 + 185, y));
            name.shadow = false;
            name.bestFit = true;
            name.minFontSize = 28;
            for (var c = 0; c < ControlsPanel.SlotsPerRow; c++)
            {
                var i = r * ControlsPanel.SlotsPerRow + c;
                var cell = UIFactory.CreateButton(actions[r].Action + "Slot" + c, body, new Vector2(CellWidth[c], CellHeight), GameSprites.Button(Color.white, 20), ControlsPanel.CellFace).WithPressFeedback();
                Place(cell.RectTransform, 0, 1, new Vector2(CellX[c], y));
                // Starts empty; the panel receives the label to write into. Best fit lets a long
                // key name shrink from 32 to 28 to stay inside the cell.
                var label = UIFactory.CreateText("Label", cell, Vector2.Zero, "", 32, GameSprites.PanelNavy);
                label.RectTransform.Stretch(6);
                label.shadow = false;
                label.bestFit = true;
                label.minFontSize = 28;
                cells[i] = cell;
                labels[i] = label;
            }
        }
        // Needs at least one action, since the first cell is taken unchecked.
        cells[0].focusFirst = true;

        var message = UIFactory.CreateText("Message", body, new Vector2(Width - 80, 70), "", 36, GameSprites.PanelNavy);
        // Follows the last row, so it moves down as actions are added: with 10 actions it is
        // centred at -1150. The buttons hang from the bottom edge and do not move, so the card's
        // height limits the number of rows.
        Place(message.RectTransform, 0.5f, 1, new Vector2(0, FirstRow - actions.Count * RowHeight - 20));
        message.shadow = false;
        message.bestFit = true;
        message.minFontSize = 28;

        var reset = UIFactory.CreateButton("ResetButton", body, new Vector2(400, 140), GameSprites.Button(GameSprites.ButtonOrange, 40), Color.white, "RESET", 60).WithPressFeedback();
        Place(reset.RectTransform, 0.5f, 0, new Vector2(-220, 110));
        var done = UIFactory.CreateButton("BackButton", body, new Vector2(400, 140), GameSprites.Button(GameSprites.ButtonBlue, 40), Color.white, "BACK", 60).WithPressFeedback();
        Place(done.RectTransform, 0.5f, 0, new Vector2(220, 110));
        foreach (var b in new[] { reset, done })
        {
            // Both buttons were created with a caption, so the Text child exists.
            var t = b.GetComponentInChildren<Text>()!;
            t.outline = true;
            t.outlineColor = TitleOutline;
        }

        // The way in: a round button in the settings card's top left corner, the close button's twin.
        var open = UIFactory.CreateButton("ControlsButton", settingsBody, new Vector2(130, 130), RoundBlue, Color.white).WithPressFeedback();
        Place(open.RectTransform, 0, 1, new Vector2(30, -30));
        var icon = UIFactory.CreateImage("Icon", open, new Vector2(84, 84), GameSprites.Gamepad, Color.white);
        icon.raycastTarget = false;

        back.GameObject.SetActive(false);
        // The fields are filled after the component is added, so code that runs during the add
        // cannot rely on them.
        var panel = holder.GameObject.AddComponent<ControlsPanel>();
        panel.backdrop = back.GameObject;
        panel.cells = cells;
        panel.cellLabels = labels;
        panel.message = message;
        panel.openButton = open;
        panel.resetButton = reset;
        panel.backButton = done;
        panel.settings = settings;
        return panel;
    }

    /// <summary>
    /// Equal anchors pin the rect to one point of its parent, so it keeps its own size. (0, 1) is
    /// the top left corner and (0.5, 0) the middle of the bottom edge.
    /// </summary>
    static void Place(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = pos;
    }
}
