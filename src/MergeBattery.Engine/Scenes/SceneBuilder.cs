namespace MergeBattery.Engine.Scenes;

/// <summary>
/// What a registered scene builder fills: the scene's set-ups, in order. A background load runs one
/// set-up per frame; a load at once runs them all. Objects a set-up makes stay asleep (no callbacks,
/// not drawn, not in physics) until the scene is activated.
/// </summary>
public sealed class SceneBuilder
{
    internal readonly List<(string name, Action run)> _steps = new();

    internal SceneBuilder(Scene scene) => this.Scene = scene;

    public Scene Scene { get; }

    /// <summary>Adds a set-up; <paramref name="name"/> shows in errors.</summary>
    public SceneBuilder Add(string name, Action setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        _steps.Add((name, setup));
        return this;
    }

    public int Count => _steps.Count;
}
