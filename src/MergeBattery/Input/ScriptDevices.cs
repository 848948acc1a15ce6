
namespace MergeBattery.Input;

/// <summary>
/// A script's keys and pad, on top of the machine's own devices when there are any (a window run): both
/// reach the game as one frame, the way a player and the script would press together.
/// </summary>
internal sealed class ScriptDevices(PointerScript script, IInputBackend? machine) : IInputBackend
{
    /// <summary>The script's frame for the next read; below 0 while the script has not started (the loading screen).</summary>
    public int frame = -1;

    public void Read(DeviceFrame into)
    {
        machine?.Read(into);
        if (frame >= 0) script.ReadDevices(frame, into);
    }
}
