/// <summary>
/// The first scene's analytics object, which waits for the SDK and then runs its authored actions. The
/// game authors none: the main menu is reported by the home screen when the player sees it, since
/// a match can start before the SDK is ready and the menu must come first.
/// </summary>
public static class AnalyticsSetup
{
    public static VeltoController Build(Action? onReady = null)
    {
        var go = new GameObject("VeltoController");
        // Authored while inactive, so the actions are in place when it wakes.
        go.SetActive(false);
        go.AddComponent<DDOL>();
        var velto = go.AddComponent<VeltoController>();
        if (onReady != null) velto.OnInitializedEvent.AddListener(onReady);
        go.SetActive(true);
        return velto;
    }
}
