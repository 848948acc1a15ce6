using MergeBattery.Engine;

/// <summary>The first scene's analytics object: once the SDK is ready it reports the main menu.</summary>
public static class AnalyticsSetup
{
    public static VeltoController Build()
    {
        var go = new GameObject("VeltoController");
        // Authored while inactive, so the actions are in place when it wakes.
        go.SetActive(false);
        go.AddComponent<DDOL>();
        var velto = go.AddComponent<VeltoController>();
        velto.OnInitializedEvent.AddListener(AnalyticsScript.MainMenuOpenEvent);
        go.SetActive(true);
        return velto;
    }
}
