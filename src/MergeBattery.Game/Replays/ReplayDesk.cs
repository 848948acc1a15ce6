using MergeBattery.Engine;

namespace MergeBattery.Replays;

/// <summary>
/// Where a game's screens find its replays and ask for one to be watched: the shelf and the recorder
/// of a session that records (none: the screens offer nothing), and the one replay asked for, which the
/// host takes after the frame.
/// </summary>
public sealed class ReplayDesk
{
    internal ReplayShelf? Shelf;
    internal ReplayRecorder? Recorder;
    string? _requested;

    public static ReplayDesk Of(Game game) => ClassWide<ReplayDesk>.Of(game);

    /// <summary>The replay of the match just played, or null when there is none to watch.</summary>
    internal string? LastMatch => Recorder?.LastFile;

    internal void Request(string path) => _requested = path;

    /// <summary>The replay asked for since the last take, if any.</summary>
    public string? TakeRequest()
    {
        var r = _requested;
        _requested = null;
        return r;
    }
}
