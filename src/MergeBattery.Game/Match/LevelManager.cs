using MergeBattery.Engine;

/// <summary>Holds whether a match is being played.</summary>
public class LevelManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<LevelManager> Instance = new();
    }

    static Statics S => Game.Current.ClassWide<Statics>();

    public static LevelManager? Instance => S.Instance.Value;

    public bool isPlaying;

    protected override void Awake() => S.Instance.Claim(this);
}
