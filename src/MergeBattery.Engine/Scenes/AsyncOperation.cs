namespace MergeBattery.Engine.Scenes;

/// <summary>
/// A scene load in the background. <see cref="Progress"/> climbs to 0.9 while the set-ups run and
/// stays there while <see cref="AllowSceneActivation"/> is false; activation swaps the scenes at the
/// end of a frame and sets <see cref="IsDone"/> (progress 1). A load replaced by a newer one before it
/// finished is <see cref="Cancelled"/> and never becomes done.
/// </summary>
public sealed class AsyncOperation
{
    internal readonly Scene _scene;
    internal readonly SceneBuilder _builder;
    internal int _stepsDone;

    internal AsyncOperation(Scene scene, SceneBuilder builder)
    {
        _scene = scene;
        _builder = builder;
    }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public bool Cancelled { get; internal set; }

    // Exactly 0.9 once prepared: 0.9f * 6 / 6 rounds to just under it, and loaders wait for 0.9.
    public float Progress => IsDone ? 1f : Prepared ? 0.9f : 0.9f * _stepsDone / _builder.Count;

    /// <summary>The scene being loaded.</summary>
    public Scene Scene => _scene;

    internal bool Prepared => _stepsDone >= _builder.Count;

    /// <summary>Raised once, right after activation.</summary>
    internal event Action<AsyncOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
