namespace MergeBattery.Engine.Scenes;

/// <summary>
/// A scene load in the background. <see cref="progress"/> climbs to 0.9 while the set-ups run and
/// stays there while <see cref="allowSceneActivation"/> is false; activation swaps the scenes at the
/// end of a frame and sets <see cref="isDone"/> (progress 1). A load replaced by a newer one before it
/// finished is <see cref="cancelled"/> and never becomes done.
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

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    public bool cancelled { get; internal set; }

    // Exactly 0.9 once prepared: 0.9f * 6 / 6 rounds to just under it, and loaders wait for 0.9.
    public float progress => isDone ? 1f : prepared ? 0.9f : 0.9f * _stepsDone / _builder.count;

    /// <summary>The scene being loaded.</summary>
    public Scene scene => _scene;

    internal bool prepared => _stepsDone >= _builder.count;

    /// <summary>Raised once, right after activation.</summary>
    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
