/// <summary>The kind of reward whose icons fly; it picks only where they land.</summary>
public enum RewardAnimationType
{
    Coin = 0,
    Undo = 1,
    Shuffle = 2,
    Mover = 3,
}
