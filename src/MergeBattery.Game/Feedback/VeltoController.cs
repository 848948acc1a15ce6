using MergeBattery.Engine.UI;

/// <summary>
/// Waits for the publisher's SDK and then runs its authored actions, so whatever needs the SDK starts
/// only once it is ready. The handler is added at creation only and removed when disabled.
/// </summary>
public class VeltoController : Behaviour
{
    internal UIEvent OnInitializedEvent = new();

    // The SDK the handler went to, so it is removed from the same one even if the host swaps it.
    IPublisherSdk? _sdk;

    protected override void Awake()
    {
        var sdk = Game.Publisher;
        if (sdk.IsInitialized)
        {
            OnInitializedEvent.Invoke();
            return;
        }
        _sdk = sdk;
        sdk.Initialized += OnVeltoQuillInitialized;
    }

    protected override void OnDisable()
    {
        if (_sdk == null) return;
        _sdk.Initialized -= OnVeltoQuillInitialized;
        _sdk = null;
    }

    // The SDK raises its event from outside the game's frames: the actions run as this game's code.
    internal void OnVeltoQuillInitialized() => Game.Run(OnInitializedEvent, static e => e.Invoke());
}
