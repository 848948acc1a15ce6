/// <summary>A unit's level; the next level is the value plus one.</summary>
public enum SequenceLevel
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
}
