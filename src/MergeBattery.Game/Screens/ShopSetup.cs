using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Screens;

/// <summary>
/// Lays out the shop over the home screen, under the coin overlay (whose counter stays in view): a backdrop, a cream
/// card with a navy ribbon, two shelves of tiles three to a row (themes, skins), a line for what happened and BACK.
/// Each tile shows a small picture drawn from its colours (a theme's sky, field, road and tree; a skin on a unit),
/// its name, and its price or OWNED or IN USE. The SHOP button that opens it sits under the home screen's play button.
/// </summary>
public static class ShopSetup
{
    const float Width = 1000, Height = 1640;
    const float TileWidth = 296, TileHeight = 250, TileGap = 20;
    const float PictureWidth = 256, PictureHeight = 124;
    const int Columns = 3;

    static readonly Color TitleOutline = Color.FromHex(0x1B2347);
    static readonly Color TileFace = Color.FromHex(0xF4F6FB);
    static readonly Color InUseGold = Color.FromHex(0xFFC21A);
    static readonly Color ShopPurple = Color.FromHex(0x8E5CF0);
    static readonly Color SkinBackdrop = Color.FromHex(0xDCE6D2);

    /// <summary>The shop for <paramref name="home"/>; none when that home screen is a second copy, gone at once.</summary>
    public static ShopPanel? Build(Canvas canvas, HomeSetup.HomeScreenRefs home)
    {
        if (home.Home.mainHomeScreenObj is not { IsDestroyed: false } mainObject || mainObject.GetComponent<UIRect>() is not { } main) return null;
        var holder = UIFactory.CreateStretched("Shop", canvas);
        var back = UIFactory.CreateImage("ShopBg", holder, Vector2.Zero, Sprite.Square, new Color(0.02f, 0.03f, 0.09f, 0.6f));
        back.RectTransform.Stretch();
        var body = UIFactory.CreateImage("ShopCard", back, new Vector2(Width, Height), GameSprites.Panel, Color.white);
        // Under the coin counter, which stays in view over the backdrop.
        body.RectTransform.anchoredPosition = new Vector2(0, -80);

        var ribbon = UIFactory.CreateImage("TitleRibbon", body, new Vector2(640, 170), GameSprites.Button(GameSprites.PanelNavy, 44), Color.white);
        Place(ribbon.RectTransform, 0.5f, 1, new Vector2(0, -10));
        ribbon.raycastTarget = false;
        var title = UIFactory.CreateText("Title", ribbon, new Vector2(600, 150), "Shop", 96, Color.white);
        title.outline = true;
        title.outlineColor = TitleOutline;

        var panel = holder.GameObject.AddComponent<ShopPanel>();
        var items = ShopItem.All;
        panel.tiles = new Button[items.Count];
        panel.statuses = new Text[items.Count];
        panel.frames = new GameObject[items.Count];

        Heading(body, "THEMES", -215);
        // The themes' shelf: "Level's own" first, then the catalogue's.
        var (own, ownStatus, ownFrame) = Tile(body, "LevelsOwn", "Level's own", TileAt(0, -385));
        LevelsOwnPicture(own);
        panel.levelsOwnTile = own;
        panel.levelsOwnStatus = ownStatus;
        panel.levelsOwnFrame = ownFrame;
        own.focusFirst = true;
        var slot = 1;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Shelf != ShopShelf.Theme) continue;
            var (tile, status, frame) = Tile(body, "Theme" + (ThemeId)items[i].Index, items[i].Name, TileAt(slot, -385));
            ThemePicture(tile, Cosmetics.Themes[items[i].Index]);
            (panel.tiles[i], panel.statuses[i], panel.frames[i]) = (tile, status, frame);
            slot++;
        }

        Heading(body, "SKINS", -830);
        slot = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Shelf != ShopShelf.Skin) continue;
            var (tile, status, frame) = Tile(body, "Skin" + (SkinId)items[i].Index, items[i].Name, TileAt(slot, -1000));
            SkinPicture(tile, Cosmetics.Skins[items[i].Index]);
            (panel.tiles[i], panel.statuses[i], panel.frames[i]) = (tile, status, frame);
            slot++;
        }

        var message = UIFactory.CreateText("Message", body, new Vector2(Width - 80, 64), "", 38, ShopPanel.Ink);
        Place(message.RectTransform, 0.5f, 0, new Vector2(0, 190));
        message.shadow = false;
        message.bestFit = true;
        message.minFontSize = 30;

        var done = UIFactory.CreateButton("BackButton", body, new Vector2(400, 130), GameSprites.Button(GameSprites.ButtonBlue, 40), Color.white, "BACK", 60).WithPressFeedback();
        Place(done.RectTransform, 0.5f, 0, new Vector2(0, 95));
        var doneLabel = done.GetComponentInChildren<Text>()!;
        doneLabel.outline = true;
        doneLabel.outlineColor = TitleOutline;

        // The way in: under PLAY, clear of the replays button.
        var open = UIFactory.CreateButton("ShopButton", main, new Vector2(360, 110), GameSprites.Button(ShopPurple, 40), Color.white).WithPressFeedback();
        Place(open.RectTransform, 0.5f, 0, new Vector2(0, 270));
        var coin = UIFactory.CreateImage("Coin", open, new Vector2(70, 70), GameSprites.Coin, Color.white);
        Place(coin.RectTransform, 0, 0.5f, new Vector2(70, 4));
        coin.raycastTarget = false;
        var openLabel = UIFactory.CreateText("Label", open, new Vector2(220, 90), "SHOP", 60, Color.white);
        Place(openLabel.RectTransform, 0.5f, 0.5f, new Vector2(35, 4));
        openLabel.outline = true;
        openLabel.outlineColor = TitleOutline;

        back.GameObject.SetActive(false);
        panel.backdrop = back.GameObject;
        panel.message = message;
        panel.openButton = open;
        panel.backButton = done;
        return panel;
    }

    /// <summary>The card-top position of the tile in <paramref name="slot"/> of a shelf whose first row is at <paramref name="firstRow"/>.</summary>
    static Vector2 TileAt(int slot, float firstRow)
    {
        var column = slot % Columns;
        var row = slot / Columns;
        return new Vector2((column - 1) * (TileWidth + TileGap), firstRow - row * (TileHeight + TileGap));
    }

    static void Heading(Component body, string text, float y)
    {
        var h = UIFactory.CreateText(text, body, new Vector2(Width - 100, 60), text, 44, GameSprites.PanelNavy.WithAlpha(0.75f), TextAnchor.MiddleLeft);
        Place(h.RectTransform, 0.5f, 1, new Vector2(0, y));
        h.shadow = false;
    }

    /// <summary>A tile: its gold in-use frame behind it, the face (the button), the picture's place, the name and the status line.</summary>
    static (Button tile, Text status, GameObject frame) Tile(Component body, string name, string label, Vector2 at)
    {
        var frame = UIFactory.CreateImage(name + "InUse", body, new Vector2(TileWidth + 16, TileHeight + 16), GameSprites.Rounded(InUseGold, 34), Color.white);
        Place(frame.RectTransform, 0.5f, 1, at);
        frame.raycastTarget = false;
        frame.GameObject.SetActive(false);
        var tile = UIFactory.CreateButton(name, body, new Vector2(TileWidth, TileHeight), GameSprites.Button(TileFace, 28), Color.white).WithPressFeedback();
        Place(tile.RectTransform, 0.5f, 1, at);
        var text = UIFactory.CreateText("Name", tile, new Vector2(TileWidth - 16, 48), label, 40, GameSprites.PanelNavy);
        Place(text.RectTransform, 0.5f, 1, new Vector2(0, -172));
        text.shadow = false;
        text.bestFit = true;
        text.wrap = false;
        text.minFontSize = 30;
        var status = UIFactory.CreateText("Status", tile, new Vector2(TileWidth - 16, 44), "", 36, GameSprites.PanelNavy);
        Place(status.RectTransform, 0.5f, 1, new Vector2(0, -218));
        status.shadow = false;
        return (tile, status, frame.GameObject);
    }

    static UIRect Picture(Button tile)
    {
        var box = UIFactory.CreateRect("Picture", tile, new Vector2(PictureWidth, PictureHeight));
        Place(box, 0.5f, 1, new Vector2(0, -82));
        return box;
    }

    /// <summary>A piece of a picture, placed from the picture's centre.</summary>
    static Image Piece(Component parent, string name, Sprite sprite, Vector2 size, Vector2 at, float turn = 0)
    {
        var image = UIFactory.CreateImage(name, parent, size, sprite, Color.white);
        image.RectTransform.anchoredPosition = at;
        if (turn != 0) image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A theme at a glance: its sky with its light, its grass, the road through it and a tree.</summary>
    static void ThemePicture(Button tile, ThemePalette p)
    {
        Field(Picture(tile), p, PictureWidth, 0);
    }

    static void Field(UIRect box, ThemePalette p, float width, float x)
    {
        Piece(box, "Sky", GameSprites.Rounded(p.Sky, 14), new Vector2(width, PictureHeight), new Vector2(x, 0));
        Piece(box, "Light", new Sprite(SpriteKind.Circle) { Tint = p.Light }, new Vector2(30, 30), new Vector2(x + width * 0.3f, 34));
        Piece(box, "Grass", GameSprites.Rounded(p.Grass, 14), new Vector2(width, 56), new Vector2(x, -34));
        Piece(box, "GrassEdge", new Sprite(SpriteKind.Rect) { Tint = p.GrassDark }, new Vector2(width, 6), new Vector2(x, -6));
        Piece(box, "Road", new Sprite(SpriteKind.Rect) { Tint = p.Path }, new Vector2(width * 0.16f, 50), new Vector2(x + width * 0.12f, -36));
        Piece(box, "Trunk", new Sprite(SpriteKind.Rect) { Tint = p.TreeTrunk }, new Vector2(10, 30), new Vector2(x - width * 0.26f, -8));
        Piece(box, "Crown", new Sprite(SpriteKind.Circle) { Tint = p.TreeCrown }, new Vector2(46, 46), new Vector2(x - width * 0.26f, 22));
    }

    /// <summary>"Level's own": three of the levels' fields side by side.</summary>
    static void LevelsOwnPicture(Button tile)
    {
        var box = Picture(tile);
        ThemeId[] shown = [ThemeId.Day, ThemeId.Night, ThemeId.Desert];
        var part = PictureWidth / shown.Length;
        for (var i = 0; i < shown.Length; i++) Field(box, Cosmetics.Palette(shown[i]), part - 6, (i - 1) * part);
    }

    /// <summary>A skin on a unit: a stone plinth, the body and dome in the skin's body colour, the barrel in its trim.</summary>
    static void SkinPicture(Button tile, SkinInfo skin)
    {
        var box = Picture(tile);
        Piece(box, "Back", GameSprites.Rounded(SkinBackdrop, 14), new Vector2(PictureWidth, PictureHeight), Vector2.Zero);
        Piece(box, "Barrel", GameSprites.Rounded(skin.Trim, 8), new Vector2(86, 24), new Vector2(44, 20), 28);
        Piece(box, "Plinth", new Sprite(SpriteKind.Pill) { Tint = Looks.StoneDark }, new Vector2(150, 28), new Vector2(0, -44));
        Piece(box, "Dome", new Sprite(SpriteKind.Circle) { Tint = skin.Body.Scaled(1.1f), Gradient = 0.25f }, new Vector2(78, 78), new Vector2(0, 6));
        Piece(box, "Body", GameSprites.Rounded(skin.Body, 12, 0.2f), new Vector2(112, 52), new Vector2(0, -16));
        Piece(box, "Band", new Sprite(SpriteKind.Rect) { Tint = skin.Trim }, new Vector2(112, 8), new Vector2(0, -10));
    }

    static void Place(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = pos;
    }
}
