namespace MergeBattery.Engine.Browser;

/// <summary>
/// Opens a web address in the system browser. Called on the main thread; it must return at once,
/// never wait for the browser, and never hand the address to a shell.
/// </summary>
public interface IUrlOpener
{
    void Open(string address);
}

/// <summary>No browser: addresses go nowhere (headless runs, tests that do not look).</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    public void Open(string address) { }
}

/// <summary>Writes down every address instead of opening it, for tests and tools.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    internal readonly List<string> opened = new();

    public void Open(string address) => opened.Add(address);
}
