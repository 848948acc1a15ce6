using System.Globalization;
using MergeBattery.Engine.UI;

namespace MergeBattery.Screens;

/// <summary>
/// The end screens' account of the match: how long it took, the kills, the base's health left and the cards
/// picked, and the best result on the level so far, which this match may just have set (and saves).
/// </summary>
public sealed class EndFigures : Behaviour
{
    internal Text? time;
    internal Text? kills;
    internal Text? baseHealth;
    internal Text? cards;
    internal Text? best;

    internal const string NewBest = "NEW BEST!";

    /// <summary>Fills the figures for a match on level index <paramref name="level"/> that ended as <paramref name="won"/> says, and notes the result.</summary>
    internal void Show(MatchState state, int level, bool won, float baseLeft)
    {
        var seconds = state.MatchSeconds;
        if (time != null) time.Value = NumberText.Clock(seconds);
        if (kills != null) kills.Value = NumberText.Of(state.Kills);
        if (baseHealth != null) baseHealth.Value = Percent(baseLeft);
        if (cards != null) cards.Value = NumberText.Of(state.CardsPicked);
        var isBest = GameUsedValues.RecordResult(level, won, seconds, state.Kills);
        if (best != null) best.Value = isBest ? NewBest : BestLine(level);
    }

    /// <summary>A share of health as the player reads it: a whole percentage, and never 0 % for a base still standing.</summary>
    internal static string Percent(float share)
    {
        var p = share <= 0 ? 0 : Math.Max(1, (int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f));
        return p.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The level's best so far: its fastest win, or with none its most kills.</summary>
    internal static string BestLine(int level)
    {
        var win = GameUsedValues.GetBestWinSeconds(level);
        return win >= 0 ? "BEST: WON IN " + NumberText.Clock(win) : "BEST: " + NumberText.Of(GameUsedValues.GetBestKills(level)) + " KILLS";
    }
}
