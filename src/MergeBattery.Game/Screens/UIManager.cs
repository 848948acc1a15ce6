/// <summary>Holds the camera that draws the UI.</summary>
public class UIManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<UIManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static UIManager? Instance => S.Instance.Value;

    /// <summary>
    /// Not set in this class: GetUICamera returns null until other code assigns it.
    /// </summary>
    internal Camera? uiCamera;

    /// <summary>
    /// Instance reads the slot claimed here, so it cannot yield this object any earlier.
    /// </summary>
    protected override void Awake() => S.Instance.Claim(this);

    internal Camera? GetUICamera() => uiCamera;
}
