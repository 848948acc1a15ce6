using System.Globalization;

namespace MergeBattery.Replays;

/// <summary>How a recorded session began: everything a playback needs to start the same game.</summary>
public sealed class ReplayHeader
{
    internal string GameVersion = "";
    /// <summary>The commit the game was built from; null when the build did not know it.</summary>
    internal string? Commit;
    /// <summary>Hash of the game data the session read (the content library's hash).</summary>
    public string Content = "";
    public int Seed;
    /// <summary>True when the session went straight into a match (a given level); false when it opened on the home screen.</summary>
    internal bool DirectStart;
    /// <summary>The first-match hints were kept away (the built-in player is never taught).</summary>
    internal bool HintsSuppressed;
    /// <summary>Recorded without a window (informational: a match plays the same either way).</summary>
    internal bool Headless;
    public int CanvasWidth = 1080, CanvasHeight = 1920;
    /// <summary>When it was recorded, UTC, as text (informational).</summary>
    internal string Recorded = "";
    /// <summary>The saved values the session began with, by key: an int, a float or a string each.</summary>
    internal readonly SortedDictionary<string, object> Prefs = new(StringComparer.Ordinal);

    /// <summary>The version and commit as one line names them.</summary>
    public string Build => Commit is null ? GameVersion : $"{GameVersion} (commit {Commit})";
}

/// <summary>How a recording ended, and the state it ended in.</summary>
public enum ReplayOutcome { Win, Lose, Unfinished, Crash }

/// <summary>The end of a recording: which match, how it went, and what the state was at its last frame.</summary>
public sealed class ReplayFooter
{
    internal ReplayOutcome Outcome;
    /// <summary>The match of the session the recording ends with (1 is the first); 0 when none began.</summary>
    public int Match;
    /// <summary>The level that match was played on (1 is the first); 0 when none began.</summary>
    public int Level;
    /// <summary>The frame that match began in (its first frame of play); 0 when none began.</summary>
    public int MatchStartFrame;
    public MatchFigures Figures;
    /// <summary>For a crash: the exception's type and message, as one line.</summary>
    internal string? Crash;
}

/// <summary>A replay read from a file or taken from a recorder: header, recorded frames, footer.</summary>
public sealed class Replay
{
    public required ReplayHeader Header { get; init; }
    public required ReplayFooter Footer { get; init; }
    /// <summary>Each frame's time step, in frame order (<see cref="ReplayCodec"/>'s step coding).</summary>
    public required byte[] Steps { get; init; }
    /// <summary>The recorded inputs by frame (<see cref="ReplayCodec"/>'s event coding).</summary>
    public required byte[] Events { get; init; }
    public required int EventCount { get; init; }
    /// <summary>Frames recorded: the last one is the footer's.</summary>
    public int Frames => Footer.Figures.Frame;
}

/// <summary>A replay file that cannot be played: the message is one line saying why.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>A replay made by another build or from other game data: refused unless forced.</summary>
public sealed class ReplayMismatchException(string message) : Exception(message);

/// <summary>
/// What a match's end is checked by: the frame, the outcome, the energy, kills, base health and board;
/// and a hash of all of them.
/// </summary>
public struct MatchFigures : IEquatable<MatchFigures>
{
    public int Frame;
    public int Energy;
    public int Kills;
    public float BaseHealth;
    /// <summary>One byte per board cell in board order: 0 empty, else the unit's kind (from 1) times 4 plus its level.</summary>
    public ulong BoardLow, BoardHigh;
    public int Cells;

    public readonly ulong Hash
    {
        get
        {
            // FNV-1a over the figures' bits: the same on every system.
            var h = 14695981039346656037UL;
            void Mix(ulong v)
            {
                for (var i = 0; i < 8; i++)
                {
                    h ^= (byte)(v >> (8 * i));
                    h *= 1099511628211UL;
                }
            }
            Mix((ulong)Frame);
            Mix((ulong)(uint)Energy);
            Mix((ulong)(uint)Kills);
            Mix(BitConverter.SingleToUInt32Bits(BaseHealth));
            Mix((ulong)Cells);
            Mix(BoardLow);
            Mix(BoardHigh);
            return h;
        }
    }

    /// <summary>The board as text: a pair of hex digits per cell.</summary>
    public readonly string BoardText
    {
        get
        {
            var chars = new char[Cells * 2];
            for (var i = 0; i < Cells; i++)
            {
                var b = i < 8 ? (byte)(BoardLow >> (8 * i)) : (byte)(BoardHigh >> (8 * (i - 8)));
                chars[2 * i] = "0123456789abcdef"[b >> 4];
                chars[2 * i + 1] = "0123456789abcdef"[b & 15];
            }
            return new string(chars);
        }
    }

    internal static bool TryParseBoard(string text, out ulong low, out ulong high, out int cells)
    {
        low = high = 0;
        cells = text.Length / 2;
        if (text.Length % 2 != 0 || cells > 16) return false;
        for (var i = 0; i < cells; i++)
        {
            if (!byte.TryParse(text.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)) return false;
            if (i < 8) low |= (ulong)b << (8 * i);
            else high |= (ulong)b << (8 * (i - 8));
        }
        return true;
    }

    /// <summary>What differs from <paramref name="played"/>, as "name recorded → played" parts; empty when nothing does.</summary>
    internal readonly List<string> Differences(in MatchFigures played)
    {
        var d = new List<string>();
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        if (Frame != played.Frame) d.Add($"frame {Frame} recorded, {played.Frame} played");
        if (Energy != played.Energy) d.Add($"energy {Energy} recorded, {played.Energy} played");
        if (Kills != played.Kills) d.Add($"kills {Kills} recorded, {played.Kills} played");
        if (BitConverter.SingleToUInt32Bits(BaseHealth) != BitConverter.SingleToUInt32Bits(played.BaseHealth)) d.Add($"base health {F(BaseHealth)} recorded, {F(played.BaseHealth)} played");
        if (Cells != played.Cells || BoardLow != played.BoardLow || BoardHigh != played.BoardHigh) d.Add($"board {BoardText} recorded, {played.BoardText} played");
        return d;
    }

    public readonly bool Equals(MatchFigures o) => Differences(o).Count == 0;

    public override readonly bool Equals(object? obj) => obj is MatchFigures o && Equals(o);

    public override readonly int GetHashCode() => (int)Hash;

    public static bool operator ==(MatchFigures a, MatchFigures b) => a.Equals(b);

    public static bool operator !=(MatchFigures a, MatchFigures b) => !a.Equals(b);
}
