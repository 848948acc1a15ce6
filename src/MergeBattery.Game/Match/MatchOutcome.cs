/// <summary>How a match ended; the first end of a match decides it.</summary>
public enum MatchOutcome
{
    None,
    Win,
    Lose,
}
