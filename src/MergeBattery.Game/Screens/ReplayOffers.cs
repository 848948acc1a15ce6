using System.Globalization;
using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Replays;

namespace MergeBattery.Screens;

/// <summary>
/// What the screens offer of the replays, in a game that records them (elsewhere they show nothing):
/// under the end screens' two buttons a small button to watch the match just played, and on the home
/// screen a small button that lists the recent replays, each one tap from being watched.
/// </summary>
public static class ReplayOffers
{
    /// <summary>Rows the home screen's list shows: the newest replays.</summary>
    internal const int ListRows = 6;

    static readonly Color Face = Color.FromHex(0x2A3358).WithAlpha(0.9f);
    static readonly Color Ink = Color.FromHex(0xE8ECF8);

    /// <summary>A small WATCH REPLAY button under an end screen's button row, which grows in with it.</summary>
    internal static Button AddToEndScreen(UIRect buttons)
    {
        var watch = UIFactory.CreateButton("WatchReplayButton", buttons, new Vector2(440, 84), GameSprites.Button(Face, 40), Color.white, "WATCH REPLAY", 44).WithPressFeedback();
        Anchor(watch.RectTransform, 0.5f, 0.5f, new Vector2(0, -170));
        var offer = buttons.GameObject.AddComponent<WatchReplayOffer>();
        offer.button = watch;
        watch.onClick.AddListener(offer.Watch);
        return watch;
    }

    /// <summary>A small REPLAYS button under PLAY, and the list it opens.</summary>
    internal static ReplayList AddToHome(UIRect main, Component screen)
    {
        var open = UIFactory.CreateButton("ReplaysButton", main, new Vector2(360, 96), GameSprites.Button(Face, 40), Color.white, "REPLAYS", 48).WithPressFeedback();
        Anchor(open.RectTransform, 0.5f, 0, new Vector2(0, 420));

        var panel = UIFactory.CreateStretched("ReplayList", screen);
        var shade = UIFactory.CreateImage("Shade", panel, Vector2.Zero, Sprite.Square, Color.black.WithAlpha(0.7f));
        shade.RectTransform.Stretch();
        var title = UIFactory.CreateText("Title", panel, new Vector2(900, 120), "RECENT MATCHES", 76, Color.white);
        Anchor(title.RectTransform, 0.5f, 1, new Vector2(0, -380));
        title.outline = true;
        var list = panel.GameObject.AddComponent<ReplayList>();
        list.rows = new Button[ListRows];
        list.labels = new Text[ListRows];
        for (var i = 0; i < ListRows; i++)
        {
            var row = UIFactory.CreateButton("Row" + i, panel, new Vector2(920, 130), GameSprites.Button(Face, 36), Color.white).WithPressFeedback();
            Anchor(row.RectTransform, 0.5f, 1, new Vector2(0, -560 - i * 160));
            var label = UIFactory.CreateText("Label", row, new Vector2(860, 110), "", 46, Ink);
            label.raycastTarget = false;
            var index = i;
            row.onClick.AddListener(() => list.Watch(index));
            list.rows[i] = row;
            list.labels[i] = label;
        }
        list.empty = UIFactory.CreateText("Empty", panel, new Vector2(900, 110), "No replays yet: play a match", 50, Ink);
        Anchor(list.empty.RectTransform, 0.5f, 1, new Vector2(0, -600));
        var close = UIFactory.CreateButton("CloseButton", panel, new Vector2(360, 120), GameSprites.Button(GameSprites.ButtonBlue, 44), Color.white, "CLOSE", 60).WithPressFeedback();
        Anchor(close.RectTransform, 0.5f, 0, new Vector2(0, 260));
        close.onClick.AddListener(list.Close);
        list.openButton = open;
        open.onClick.AddListener(list.Open);
        panel.GameObject.SetActive(false);
        // The opener is only there in a game that records.
        open.GameObject.AddComponent<ShownWhenRecording>();
        return list;
    }

    static void Anchor(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = pos;
    }
}

/// <summary>Shows the end screen's WATCH REPLAY button while there is a replay of the match just played.</summary>
public sealed class WatchReplayOffer : Behaviour
{
    public Button? button;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Show()
    {
        if (button == null) return;
        var there = ReplayDesk.Of(Game).LastMatch != null;
        if (button.GameObject.ActiveSelf != there) button.GameObject.SetActive(there);
    }

    internal void Watch()
    {
        var desk = ReplayDesk.Of(Game);
        if (desk.LastMatch is { } file) desk.Request(file);
    }
}

/// <summary>Hides its object in a game that keeps no replays.</summary>
public sealed class ShownWhenRecording : Behaviour
{
    protected override void Start()
    {
        if (ReplayDesk.Of(Game).Shelf == null) GameObject.SetActive(false);
    }
}

/// <summary>The home screen's list of recent replays: read from the shelf each time it opens.</summary>
public sealed class ReplayList : Behaviour
{
    internal Button[] rows = [];
    internal Text[] labels = [];
    public Text? empty;
    internal Button? openButton;
    readonly List<ReplayEntry> _shown = new();

    internal bool IsOpen => GameObject.ActiveSelf;

    internal void Open()
    {
        _shown.Clear();
        if (ReplayDesk.Of(Game).Shelf is { } shelf) _shown.AddRange(shelf.Recent(rows.Length));
        for (var i = 0; i < rows.Length; i++)
        {
            var on = i < _shown.Count;
            rows[i].GameObject.SetActive(on);
            if (on) labels[i].Value = Line(_shown[i]);
        }
        if (empty != null) empty.GameObject.SetActive(_shown.Count == 0);
        GameObject.SetActive(true);
    }

    internal void Close() => GameObject.SetActive(false);

    internal void Watch(int row)
    {
        if (row >= _shown.Count) return;
        ReplayDesk.Of(Game).Request(_shown[row].Path);
    }

    /// <summary>"Level 3 · WIN · 1:38 · 05-01 10:00" (the date from the file's name, which begins with it).</summary>
    static string Line(ReplayEntry e)
    {
        var s = (int)e.MatchSeconds;
        var name = e.Name;
        var when = name.Length >= 15 && name[8] == '-' ? $"{name[4..6]}-{name[6..8]} {name[9..11]}:{name[11..13]}" : "";
        var outcome = e.Outcome == ReplayOutcome.Crash ? "CRASH" : ReplayPlayback.Name(e.Outcome).ToUpperInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"Level {e.Level}  {outcome}  {s / 60}:{s % 60:00}  {when}");
    }
}
